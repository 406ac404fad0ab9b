#!/usr/bin/env bash
# Checks the native game program (scripts/build-game.sh) where it can be built: the first level is won
# by autoplay headless at two odd frame rates, and played in the window to a screenshot. The tests run
# on the normal build; this is what catches a scene member or file format the native program cannot
# reach by reflection. Needs a display (or xvfb-run) for the window run. Exit status 1 on a failure.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out=$(bash "$root/scripts/build-game.sh" 2>/dev/null) || { echo "native check: the game program did not build" >&2; exit 1; }
if [ "$(basename "$(dirname "$out")")" != aot ]; then
  echo "native check: no native program on this machine (built: $out); skipped"
  exit 0
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export XDG_DATA_HOME="$work/data" XDG_CACHE_HOME="$work/cache" XDG_CONFIG_HOME="$work/config"
status=0
for fps in 25 55; do
  if ! "$out/tidewire" simulate FirstLight --autoplay --fps "$fps" --seconds 80 >"$work/report.json" 2>"$work/err" \
      || ! grep -q '"won": true' "$work/report.json"; then
    echo "native check: simulate FirstLight --autoplay --fps $fps did not win: $(head -c 400 "$work/err" "$work/report.json")" >&2
    status=1
  fi
done

window=("$out/tidewire")
[ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && window=(xvfb-run -a -s "-screen 0 1280x720x24" "$out/tidewire")
if ! "${window[@]}" play --scene FirstLight --autoplay --frames 300 --screenshot-after 250 --screenshot "$work/shot.png" \
    --no-dynamic-resolution >/dev/null 2>"$work/err" || [ ! -s "$work/shot.png" ]; then
  echo "native check: play FirstLight in the window failed: $(head -c 400 "$work/err")" >&2
  status=1
fi
[ "$status" = 0 ] && echo "native check: the native program wins the first level (25 and 55 fps) and plays it in the window"
exit $status
