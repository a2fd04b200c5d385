#!/usr/bin/env bash
# Builds and runs Quorvel; arguments pass through (see README for the options). Quiet by default: the build
# shows only when it fails and the app prints its warnings and errors; --verbose shows everything.
set -euo pipefail
repo="$(cd "$(dirname "$0")" && pwd)"
verbose=""
for a in "$@"; do [ "$a" = "--verbose" ] && verbose=1; done
# Missing optional parts are installed (as root) or named with the command that installs them.
"$repo/install-deps.sh" || true
if [ -n "$verbose" ]; then
  dotnet build "$repo/src/Quorvel.App" -c Release -nologo
else
  log=$(mktemp)
  if ! dotnet build "$repo/src/Quorvel.App" -c Release -nologo -v quiet -clp:ErrorsOnly >"$log" 2>&1; then
    cat "$log"; rm -f "$log"; exit 1
  fi
  rm -f "$log"
fi
# The app runs in the caller's folder, so relative --script, --photo and --data-dir paths are the caller's.
exec dotnet "$repo/src/Quorvel.App/bin/Release/net10.0/Quorvel.dll" "$@"
