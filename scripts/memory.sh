#!/usr/bin/env bash
# Peak memory (maximum resident set size, from /usr/bin/time -v) of the runs the limits are set for:
#  1. simulate of the first level on a first run: the song synthesised, no cache;
#  2. play of the first level by autoplay in the window, with a screenshot near its end;
#  3. the same level with a song of three minutes (tests/Tidewire.Tests/Fixtures/three-minutes.song.json),
#     played from a copy of the program whose first-level song is swapped for it.
# Needs a display for 2 and 3 (run it under xvfb-run). Prints one line a run.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out=$(bash "$root/scripts/build-game.sh") || exit 1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export XDG_CACHE_HOME="$work/cache"

peak() { grep 'Maximum resident' "$1" | awk '{printf "%.1f MiB", $6 / 1024}'; }

TIDEWIRE_SONG_CACHE=off /usr/bin/time -v "$out/tidewire" simulate FirstLight --autoplay --seconds 80 >/dev/null 2>"$work/t"
echo "simulate FirstLight, first run (song synthesised): $(peak "$work/t")"

# The first run in the window synthesises the song and fills the cache; the one measured reads it.
"$out/tidewire" play --scene FirstLight --frames 30 >/dev/null 2>&1
/usr/bin/time -v "$out/tidewire" play --scene FirstLight --autoplay --frames 4700 \
  --screenshot-after 4500 --screenshot "$work/shot.png" >/dev/null 2>"$work/t"
echo "play FirstLight by autoplay to its end, screenshot at frame 4500: $(peak "$work/t")"

cp -r "$out" "$work/long"
cp "$root/tests/Tidewire.Tests/Fixtures/three-minutes.song.json" "$work/long/content/songs/first-light.song.json"
"$work/long/tidewire" play --scene FirstLight --frames 30 >/dev/null 2>&1
/usr/bin/time -v "$work/long/tidewire" play --scene FirstLight --autoplay --frames 4700 \
  --screenshot-after 4500 --screenshot "$work/shot.png" >/dev/null 2>"$work/t"
echo "play FirstLight with a three-minute song, screenshot at frame 4500: $(peak "$work/t")"
TIDEWIRE_SONG_CACHE=off /usr/bin/time -v "$work/long/tidewire" simulate FirstLight --autoplay --seconds 80 >/dev/null 2>"$work/t"
echo "simulate FirstLight with a three-minute song, first run: $(peak "$work/t")"
