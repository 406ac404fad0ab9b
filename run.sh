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
game=(dotnet "$out/tidewire.dll")

if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then
    echo "tidewire: no display found; starting the game on a virtual screen (xvfb-run)."
    echo "tidewire: nothing will be visible: use --screenshot-after FRAMES --screenshot PATH --exit to see a frame."
    exec xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" play "$@"
  fi
  echo "tidewire: no display and no xvfb-run; run 'tidewire simulate SCENE' headless instead" >&2
  exit 3
fi
exec "${game[@]}" play "$@"
