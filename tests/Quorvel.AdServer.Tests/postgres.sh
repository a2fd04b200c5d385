# Sourced by test.sh: a throwaway PostgreSQL cluster for the ad server's tests, on a free loopback
# port with a random password, in a temporary folder; stopped and removed on exit. Where PostgreSQL
# is missing it says so and the PostgreSQL tests skip themselves.
quorvel_pg_dir=""
quorvel_pg_ctl=""
quorvel_pg_as=()

quorvel_pg_start() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$bin" ] && command -v initdb >/dev/null 2>&1; then bin=$(dirname "$(readlink -f "$(command -v initdb)")"); fi
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "PostgreSQL is not installed (apt-get install postgresql): the ad server's PostgreSQL tests are skipped"
    return 0
  fi
  quorvel_pg_dir=$(mktemp -d "${TMPDIR:-/tmp}/quorvel-pg.XXXXXX")
  # initdb refuses to run as root: the cluster then belongs to the postgres user.
  if [ "$(id -u)" = "0" ]; then
    if ! id postgres >/dev/null 2>&1; then
      echo "No postgres user to run PostgreSQL as: the ad server's PostgreSQL tests are skipped"
      rm -rf "$quorvel_pg_dir"; quorvel_pg_dir=""; return 0
    fi
    chown postgres "$quorvel_pg_dir"
    quorvel_pg_as=(runuser -u postgres --)
  fi
  local password port
  password=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
  printf '%s\n' "$password" >"$quorvel_pg_dir/pw"
  [ "$(id -u)" = "0" ] && chown postgres "$quorvel_pg_dir/pw"
  if ! "${quorvel_pg_as[@]}" "$bin/initdb" -D "$quorvel_pg_dir/data" -U quorvel --pwfile="$quorvel_pg_dir/pw" \
       -A scram-sha-256 -E UTF8 --no-sync >"$quorvel_pg_dir/initdb.log" 2>&1; then
    echo "initdb failed (see $quorvel_pg_dir/initdb.log): the ad server's PostgreSQL tests are skipped"
    quorvel_pg_dir=""; return 0
  fi
  rm -f "$quorvel_pg_dir/pw"
  for _ in $(seq 20); do
    port=$((20000 + RANDOM % 40000))
    # A refused connection means nobody listens there.
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || break
  done
  if ! "${quorvel_pg_as[@]}" "$bin/pg_ctl" -D "$quorvel_pg_dir/data" -l "$quorvel_pg_dir/server.log" -w -t 60 \
       -o "-c listen_addresses=127.0.0.1 -p $port -k $quorvel_pg_dir -c fsync=off -c max_connections=300" start >/dev/null; then
    echo "PostgreSQL did not start (see $quorvel_pg_dir/server.log): the ad server's PostgreSQL tests are skipped"
    return 0
  fi
  quorvel_pg_ctl="$bin/pg_ctl"
  # Tests that stop and start a database of their own make one with the same programs.
  export QUORVEL_TEST_PG_BIN="$bin"
  export QUORVEL_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=quorvel;Password=$password;Database=postgres"
  echo "PostgreSQL for the tests on 127.0.0.1:$port"
}

quorvel_pg_stop() {
  if [ -n "$quorvel_pg_ctl" ]; then
    "${quorvel_pg_as[@]}" "$quorvel_pg_ctl" -D "$quorvel_pg_dir/data" -m fast -w stop >/dev/null 2>&1
  fi
  [ -n "$quorvel_pg_dir" ] && rm -rf "$quorvel_pg_dir"
  quorvel_pg_ctl=""; quorvel_pg_dir=""
}
