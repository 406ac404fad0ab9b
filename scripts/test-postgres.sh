#!/usr/bin/env bash
# Sourced by test.sh (and scripts/server-load.sh): a throwaway PostgreSQL for the server's tests, in a temp folder, on a loopback port,
# run by an unprivileged user (PostgreSQL refuses to run as root). It is gone after stop_test_postgres.
#   start_test_postgres   starts it and exports TIDEWIRE_TEST_POSTGRES (a connection string); returns 1 if it cannot
#   stop_test_postgres    stops it and removes its folder
#   pause_test_postgres S stops it at once (as a crash would) and starts it again S seconds later, same port and data
# Tests run it without fsync (nothing there outlives the run); TEST_POSTGRES_FSYNC=on makes it durable like a real one.

test_postgres_dir=""
test_postgres_user=""
test_postgres_port=""

# Debian keeps the server programs under /usr/lib/postgresql/VERSION/bin, off the PATH.
test_postgres_bin() {
  if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then
    dirname "$(command -v pg_ctl)"
    return 0
  fi
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -n "$bin" ] && [ -x "$bin/pg_ctl" ] && printf '%s' "$bin"
}

test_postgres_as() {
  if [ -n "$test_postgres_user" ]; then
    runuser -u "$test_postgres_user" -- "$@"
  else
    "$@"
  fi
}

start_test_postgres() {
  local bin port
  bin=$(test_postgres_bin) || return 1
  [ -n "$bin" ] || return 1
  if [ "$(id -u)" -eq 0 ]; then
    if id postgres >/dev/null 2>&1; then test_postgres_user=postgres; else test_postgres_user=nobody; fi
  fi
  test_postgres_dir=$(mktemp -d /tmp/tidewire-pg.XXXXXX) || return 1
  [ -n "$test_postgres_user" ] && chown "$test_postgres_user" "$test_postgres_dir"
  # A free port: the first of a few random ones that nothing listens on.
  for _ in 1 2 3 4 5 6 7 8; do
    port=$((20000 + RANDOM % 20000))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || break
  done
  # Only this machine's loopback reaches it, and it lives for one test run: trust needs no password.
  if ! test_postgres_as "$bin/initdb" -D "$test_postgres_dir/data" -U tidewire -A trust -E UTF8 --no-sync >"$test_postgres_dir/initdb.log" 2>&1; then
    cat "$test_postgres_dir/initdb.log" >&2
    stop_test_postgres
    return 1
  fi
  test_postgres_port=$port
  if ! test_postgres_run; then
    cat "$test_postgres_dir/server.log" >&2
    stop_test_postgres
    return 1
  fi
  export TIDEWIRE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=tidewire;Database=postgres;Maximum Pool Size=50"
  echo "tidewire: a throwaway PostgreSQL for the server tests listens on 127.0.0.1:$port"
}

test_postgres_run() {
  test_postgres_as "$(test_postgres_bin)/pg_ctl" -D "$test_postgres_dir/data" -l "$test_postgres_dir/server.log" -w -t 30 \
    -o "-h 127.0.0.1 -p $test_postgres_port -k $test_postgres_dir -c fsync=${TEST_POSTGRES_FSYNC:-off} -c max_connections=400" start >/dev/null
}

pause_test_postgres() {
  test_postgres_as "$(test_postgres_bin)/pg_ctl" -D "$test_postgres_dir/data" -m immediate -w stop >/dev/null 2>&1
  sleep "$1"
  test_postgres_run
}

stop_test_postgres() {
  local bin
  bin=$(test_postgres_bin)
  if [ -n "$test_postgres_dir" ] && [ -d "$test_postgres_dir/data" ] && [ -n "$bin" ]; then
    test_postgres_as "$bin/pg_ctl" -D "$test_postgres_dir/data" -m fast -w stop >/dev/null 2>&1 || true
  fi
  [ -n "$test_postgres_dir" ] && rm -rf "$test_postgres_dir"
  test_postgres_dir=""
  unset TIDEWIRE_TEST_POSTGRES
}
