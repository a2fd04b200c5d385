#!/usr/bin/env bash
# Builds everything with warnings as errors and runs every test project.
# It first installs what is missing (./install-deps.sh test); without a display it starts Xvfb.
set -uo pipefail
cd "$(dirname "$0")"

./install-deps.sh test || exit 1

started_xvfb=""
. tests/Quorvel.AdServer.Tests/postgres.sh
cleanup() {
  if [ -n "$started_xvfb" ]; then kill "$started_xvfb" 2>/dev/null; wait "$started_xvfb" 2>/dev/null; fi
  quorvel_pg_stop
  # Every test's temp folders (data folders with server files and music caches) go with the run, even a killed one's.
  if [ -n "${run_tmp:-}" ]; then rm -rf "$run_tmp"; fi
}
trap cleanup EXIT INT TERM
quorvel_pg_start

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  for n in $(seq 90 140); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      Xvfb ":$n" -screen 0 1280x2000x24 -nolisten tcp -noreset >/tmp/quorvel-xvfb.log 2>&1 &
      started_xvfb=$!
      export DISPLAY=":$n"
      break
    fi
  done
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${DISPLAY#:}" ] && break; sleep 0.1; done
fi
export LIBGL_ALWAYS_SOFTWARE=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build Quorvel.slnx -c Release -warnaserror -nologo -v quiet -clp:ErrorsOnly || { echo "build failed"; exit 1; }

run_tmp=$(mktemp -d /tmp/quorvel-test-run-XXXXXX)
# Open like /tmp itself: the PostgreSQL tests run initdb as the postgres user inside it.
chmod 1777 "$run_tmp"
export TMPDIR="$run_tmp"

passed=0; failed=0; skipped=0; status=0
for proj in tests/*/*.csproj; do
  name=$(basename "$proj" .csproj)
  log=$(mktemp)
  dotnet test "$proj" -c Release --no-build -nologo 2>&1 | tee "$log"
  rc=${PIPESTATUS[0]}
  line=$(grep -E "Failed: +[0-9]+, Passed: +[0-9]+" "$log" | tail -n 1)
  if [ -n "$line" ]; then
    f=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
    p=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
    s=$(sed -E 's/.*Skipped: +([0-9]+).*/\1/' <<<"$line")
    passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
  elif [ "$rc" -ne 0 ]; then
    failed=$((failed + 1))
  fi
  [ "$rc" -ne 0 ] && { echo "$name failed"; status=1; }
  rm -f "$log"
done

echo "$passed passed, $failed failed, $skipped skipped"
exit $status
