#!/usr/bin/env bash
# Sourced by run.sh: makes sure the studio server the game's settings name answers, starting a
# local one when that address is on this machine and nothing listens there.
#   start_studio_server PROGRAM...   PROGRAM... runs the tidewire program (e.g. dotnet tidewire.dll)
#   stop_studio_server               stops the server start_studio_server started, if it did

studio_server_pid=""

# The API server's address: the environment's override, else the game's settings file.
studio_server_address() {
  local address="${TIDEWIRE_ApiServer:-${Tidewire__ApiServer:-}}"
  if [ -z "$address" ]; then
    address=$(sed -n 's/^ *"ApiServer": *"\([^"]*\)".*/\1/p' src/Tidewire/appsettings.json | head -n 1)
  fi
  printf '%s' "$address"
}

# True when something accepts connections on 127.0.0.1:$1.
studio_server_listening() {
  (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null
}

start_studio_server() {
  local address port log
  address=$(studio_server_address)
  if [[ ! "$address" =~ ^http://(127\.0\.0\.1|localhost)(:([0-9]+))?/?$ ]]; then
    # A server elsewhere (or none: an offline copy) is the settings' business.
    return 0
  fi

  port="${BASH_REMATCH[3]:-80}"
  if studio_server_listening "$port"; then
    return 0
  fi

  local data="${XDG_DATA_HOME:-$HOME/.local/share}"
  mkdir -p "$data/tidewire"
  log="$data/tidewire/studio-server.log"
  echo "tidewire: no studio server at $address; starting one for this session (log: $log)"
  "$@" serve --port "$port" >"$log" 2>&1 &
  studio_server_pid=$!

  # The game asks the server within its first second; give the server a moment to open its port.
  local i
  for i in $(seq 1 100); do
    if studio_server_listening "$port"; then
      return 0
    fi
    if ! kill -0 "$studio_server_pid" 2>/dev/null; then
      echo "tidewire: the studio server did not start (see $log); the game plays offline" >&2
      studio_server_pid=""
      return 0
    fi
    sleep 0.1
  done
  echo "tidewire: the studio server is not answering yet (see $log); the game goes on without it if need be" >&2
}

stop_studio_server() {
  if [ -n "$studio_server_pid" ] && kill -0 "$studio_server_pid" 2>/dev/null; then
    kill "$studio_server_pid" 2>/dev/null
    wait "$studio_server_pid" 2>/dev/null
  fi
  studio_server_pid=""
}
