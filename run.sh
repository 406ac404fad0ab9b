#!/usr/bin/env bash
# Runs Tidewire: installs what is missing, restores, builds and opens the game.
# Extra arguments go to the game (for example: --scene 3, --screenshot-after 120 --screenshot shot.png --exit).
# With no display it starts the game on a virtual screen (xvfb-run) and says so.
set -uo pipefail
cd "$(dirname "$0")"

bash scripts/system-packages.sh || echo "tidewire: could not install system packages" >&2

if ! command -v dotnet >/dev/null 2>&1; then
  echo "tidewire: the .NET 10 SDK is needed (dotnet on PATH)" >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out=$(bash scripts/build-game.sh) || exit 1
game=("$out/tidewire")

# The studio server: the game's settings name one on this machine unless they are overridden. When
# nothing answers there, a server is started for this session (SQLite in the user's data folder, a
# first start seeds it) and stopped when the game exits.
source scripts/studio-server.sh
# The server runs on the .NET runtime: the native game program carries none.
server=$(bash scripts/build-game.sh --jit) || exit 1
start_studio_server "$server/tidewire"
trap stop_studio_server EXIT

if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then
    echo "tidewire: no display found; starting the game on a virtual screen (xvfb-run)."
    echo "tidewire: nothing will be visible: use --screenshot-after FRAMES --screenshot PATH --exit to see a frame."
    xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" play "$@"
    exit $?
  fi
  echo "tidewire: no display and no xvfb-run; run 'tidewire simulate SCENE' headless instead" >&2
  exit 3
fi
"${game[@]}" play "$@"
