#!/usr/bin/env bash
# The studio server under load: 200 posting clients and 50 readers for 30 s (SECONDS_OF_LOAD), on SQLite,
# on PostgreSQL, on two instances sharing one PostgreSQL, and each of SQLite and two-instance PostgreSQL
# again with a server killed by SIGKILL mid-run and started again. Each run ends with the acknowledged
# reports checked against the database's counts (exit code 1 if any run disagrees).
#   scripts/server-load.sh [sqlite|postgres|two|kill-sqlite|kill-postgres|outage ...]   (default: all but outage)
# outage: one server on PostgreSQL, the database stopped at once a third of the way in and started again 6 s later;
# besides the counts it prints how many lines the server's log got (failures, and the access log's one per request).
set -uo pipefail
cd "$(dirname "$0")/.."
source scripts/test-postgres.sh

seconds=${SECONDS_OF_LOAD:-30}
program=(dotnet src/Tidewire/bin/Release/net10.0/tidewire.dll)
dotnet build src/Tidewire/Tidewire.csproj -c Release -nologo -v quiet >/dev/null || exit 1

# Every client comes from 127.0.0.1: the per-address limits are raised for the run.
export TIDEWIRE_SERVER_Studio__Limits__ReportsPerMinute=1000000000
export TIDEWIRE_SERVER_Studio__Limits__ReadsPerMinute=1000000000
work=$(mktemp -d /tmp/tidewire-load.XXXXXX)
pids=()
status=0

free_port() {
  local port
  for _ in $(seq 1 20); do
    port=$((40000 + RANDOM % 20000))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || { echo "$port"; return; }
  done
  return 1
}

# start_server PORT DB-ARGS... : a server in the background; its pid is the last of $pids.
start_server() {
  local port=$1; shift
  "${program[@]}" serve --port "$port" "$@" >>"$work/server-$port.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 1 200); do
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && return 0
    sleep 0.1
  done
  echo "server-load: the server on $port did not start:" >&2
  cat "$work/server-$port.log" >&2
  return 1
}

stop_servers() {
  local pid
  for pid in "${pids[@]}"; do
    kill "$pid" 2>/dev/null && wait "$pid" 2>/dev/null
  done
  pids=()
}

load() {
  echo "== $1"
  shift
  "${program[@]}" loadtest --seconds "$seconds" "$@" || status=1
}

run_sqlite() {
  local port data
  port=$(free_port); data="$work/sqlite-$port"
  start_server "$port" --data "$data" || { status=1; return; }
  load "SQLite, one server" --url "http://127.0.0.1:$port" --data "$data"
  stop_servers
}

run_postgres() {
  local port
  port=$(free_port)
  start_server "$port" --db "$TIDEWIRE_TEST_POSTGRES" || { status=1; return; }
  load "PostgreSQL, one server" --url "http://127.0.0.1:$port" --db "$TIDEWIRE_TEST_POSTGRES"
  stop_servers
}

run_two() {
  local a b
  a=$(free_port); b=$(free_port)
  start_server "$a" --db "$TIDEWIRE_TEST_POSTGRES" || { status=1; return; }
  start_server "$b" --db "$TIDEWIRE_TEST_POSTGRES" || { status=1; return; }
  load "PostgreSQL, two servers on one database" --url "http://127.0.0.1:$a" --url "http://127.0.0.1:$b" --db "$TIDEWIRE_TEST_POSTGRES"
  stop_servers
}

# kill_mid_load LABEL DB-ARGS...: two servers if PostgreSQL, one if SQLite; the first is killed with SIGKILL
# a third of the way in and started again a second later on the same port and database.
kill_mid_load() {
  local label=$1; shift
  local a b urls=() victim
  a=$(free_port)
  start_server "$a" "$@" || { status=1; return; }
  victim=${pids[-1]}
  urls=(--url "http://127.0.0.1:$a")
  if [ "$1" = --db ]; then
    b=$(free_port)
    start_server "$b" "$@" || { status=1; return; }
    urls+=(--url "http://127.0.0.1:$b")
  fi
  echo "== $label, SIGKILL of the server on $a after $((seconds / 3)) s, started again 1 s later"
  "${program[@]}" loadtest --seconds "$seconds" "${urls[@]}" "$@" &
  local loader=$!
  sleep $((seconds / 3))
  kill -9 "$victim"
  wait "$victim" 2>/dev/null
  sleep 1
  start_server "$a" "$@" || status=1
  wait "$loader" || status=1
  stop_servers
}

outage() {
  local port log
  port=$(free_port); log="$work/server-$port.log"
  start_server "$port" --db "$TIDEWIRE_TEST_POSTGRES" || { status=1; return; }
  echo "== PostgreSQL, one server, the database stopped after $((seconds / 3)) s and started again 6 s later"
  "${program[@]}" loadtest --seconds "$seconds" --url "http://127.0.0.1:$port" --db "$TIDEWIRE_TEST_POSTGRES" &
  local loader=$!
  sleep $((seconds / 3))
  pause_test_postgres 6 || status=1
  wait "$loader" || status=1
  stop_servers
  echo "server log: $(grep -c . "$log") lines, $(wc -c <"$log") bytes; failure lines $(grep -c 'FailureLog' "$log"), access lines $(grep -c 'Tidewire.Server.Access' "$log"), stack-trace lines $(grep -c '^ *at ' "$log")"
}

scenarios=("$@")
[ ${#scenarios[@]} -eq 0 ] && scenarios=(sqlite postgres two kill-sqlite kill-postgres)
needs_postgres=0
for s in "${scenarios[@]}"; do
  case "$s" in postgres|two|kill-postgres|outage) needs_postgres=1 ;; esac
done
if [ "$needs_postgres" = 1 ]; then
  TEST_POSTGRES_FSYNC=on start_test_postgres || { echo "server-load: no PostgreSQL could be started" >&2; exit 1; }
fi

for s in "${scenarios[@]}"; do
  case "$s" in
    sqlite) run_sqlite ;;
    postgres) run_postgres ;;
    two) run_two ;;
    kill-sqlite) kill_mid_load "SQLite" --data "$work/kill-sqlite" ;;
    kill-postgres) kill_mid_load "PostgreSQL, two servers" --db "$TIDEWIRE_TEST_POSTGRES" ;;
    outage) outage ;;
    *) echo "server-load: unknown scenario '$s' (sqlite, postgres, two, kill-sqlite, kill-postgres, outage)" >&2; status=2 ;;
  esac
done

stop_servers
[ "$needs_postgres" = 1 ] && stop_test_postgres
rm -rf "$work"
exit $status
