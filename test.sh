#!/usr/bin/env bash
# Runs every test of Tidewire: installs what is missing, restores, builds, then
# runs the unit tests and the window tests (on a virtual screen when there is no display).
set -uo pipefail
cd "$(dirname "$0")"

bash scripts/system-packages.sh --tests || echo "tidewire: could not install system packages; window tests may skip" >&2

if ! command -v dotnet >/dev/null 2>&1; then
  echo "tidewire: the .NET 10 SDK is needed (dotnet on PATH)" >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Tidewire.slnx -c Release -nologo -v quiet || exit 1

log=$(mktemp)
status=0
run_tests() {
  dotnet test "$1" -c Release --no-build -nologo 2>&1 | tee -a "$log"
  return "${PIPESTATUS[0]}"
}

for project in tests/Tidewire.Platform.Tests tests/Tidewire.Game.Tests tests/Tidewire.Tests; do
  run_tests "$project" || status=1
done

# The server's tests run on SQLite and on a throwaway PostgreSQL; without one, its tests say so in one skipped line.
source scripts/test-postgres.sh
if ! start_test_postgres; then
  echo "tidewire: could not start a PostgreSQL for the server tests; they run on SQLite only" >&2
fi
run_tests tests/Tidewire.Server.Tests || status=1
stop_test_postgres

# The window tests also play through a sound card: a PulseAudio null sink stands in for one.
started_sound=0
if command -v pulseaudio >/dev/null 2>&1; then
  if [ -z "${XDG_RUNTIME_DIR:-}" ]; then
    XDG_RUNTIME_DIR=$(mktemp -d)
    export XDG_RUNTIME_DIR
  fi
  if ! pulseaudio --check >/dev/null 2>&1; then
    if pulseaudio -D --exit-idle-time=-1 -n --load=module-null-sink --load=module-native-protocol-unix >/dev/null 2>&1; then
      started_sound=1
    else
      echo "tidewire: could not start a sound server; the sound tests will skip" >&2
    fi
  fi
fi

if [ -d tests/Tidewire.Desktop.Tests ]; then
  # The GL driver would keep compiled shaders in the user's cache folder: tests leave the user's folders alone.
  export MESA_SHADER_CACHE_DISABLE=true
  if [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
    run_tests tests/Tidewire.Desktop.Tests || status=1
  elif command -v xvfb-run >/dev/null 2>&1; then
    echo "tidewire: no display; running the window tests on a virtual screen (xvfb-run)"
    xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f run_tests); log=$log; run_tests tests/Tidewire.Desktop.Tests" || status=1
  else
    echo "tidewire: no display and no xvfb-run: window tests skipped" >&2
  fi
fi

# The game program as ./tidewire and run.sh run it (native where it can be built).
bash scripts/native-check.sh || status=1
# The launcher's build step: switching kinds builds nothing, launches at once take turns.
bash scripts/launcher-check.sh || status=1

if [ "$started_sound" = 1 ]; then
  pulseaudio --kill >/dev/null 2>&1 || true
fi

# One closing line for the whole run.
count() { grep -Eo "$1: +[0-9]+" "$log" | awk '{ s += $2 } END { print s + 0 }'; }
passed=$(count Passed)
failed=$(count Failed)
skipped=$(count Skipped)
rm -f "$log"
echo "tests: ${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
if [ "${failed:-0}" != 0 ]; then
  status=1
fi
exit $status
