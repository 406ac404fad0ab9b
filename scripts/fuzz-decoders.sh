#!/usr/bin/env bash
# A long fuzz run of the sound decoders through the commands a player's file reaches: `beats` and
# `import`. Makes damaged WAV, Ogg, mp3 and FLAC files (the same ones for the same count: the
# mutator and seed of the test suite's run), runs each through the program in its own process under
# a memory limit and a time-out, and counts what happened to each:
#   ran       exit 0
#   refused   exit 1 or 2 with one line on stderr
#   failures  anything else: a hang (time-out), a crash, out of memory, more than one line
#   scripts/fuzz-decoders.sh [--inputs N] [--program PATH] [--import-every K] [--jobs J] [--out DIR] [--inputs-from DIR]
# --program runs another build of the game (to compare with an older one); --import-every K sends
# every K-th input through `import` too (it plays the level it makes, so it is slower);
# --inputs-from runs the first N inputs of an earlier run's folder again (the same files through
# another build). The failed
# inputs are listed in DIR/failures.txt and kept in DIR/inputs.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
# Address space, not memory in use: .NET reserves more than it touches, and import's level check
# (a headless game) needs more than 3 GiB of it for any song, good or damaged.
inputs=20000 program= every=5 jobs=6 out= from= timeout=60 memory_kb=$((3 * 1024 * 1024)) import_memory_kb=$((4 * 1024 * 1024))
while [ $# -gt 0 ]; do
  case "$1" in
    --inputs) inputs=$2; shift 2 ;;
    --program) program=$2; shift 2 ;;
    --import-every) every=$2; shift 2 ;;
    --jobs) jobs=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --timeout) timeout=$2; shift 2 ;;
    --inputs-from) from=$2; shift 2 ;;
    *) echo "fuzz-decoders: unknown option '$1'" >&2; exit 2 ;;
  esac
done
out=${out:-$(mktemp -d /tmp/tidewire-fuzz-XXXXXX)}
mkdir -p "$out/inputs" "$out/runs"
if [ -z "$program" ]; then
  dotnet build "$root/src/Tidewire/Tidewire.csproj" -c Release -nologo -v quiet >/dev/null || exit 1
  program="$root/src/Tidewire/bin/Release/net10.0/tidewire"
fi

if [ -n "$from" ]; then
  ls "$from" | sort | head -n "$inputs" | while read -r f; do ln -sf "$from/$f" "$out/inputs/$f"; done
elif [ -z "$(ls -A "$out/inputs")" ]; then
  echo "fuzz-decoders: making $inputs inputs in $out/inputs" >&2
  dotnet build "$root/tests/Tidewire.Platform.Tests" -c Release -nologo -v quiet >/dev/null || exit 1
  TIDEWIRE_FUZZ_INPUTS=$inputs TIDEWIRE_FUZZ_KEEP="$out/inputs" dotnet test "$root/tests/Tidewire.Platform.Tests" -c Release \
    --no-build --filter "FullyQualifiedName~AudioDecoderFuzzTests" >"$out/make.log" 2>&1
fi

# One input through one command: prints "surface class exit seconds peak-KB file".
one() {
  local surface=$1 file=$2 base err code lines class
  base=$(basename "$file")
  err="$out/runs/$surface-$base.err"
  local library="$out/runs/lib-$base"
  if [ "$surface" = beats ]; then
    ( ulimit -v "$memory_kb"; exec /usr/bin/time -f "%e %M" -o "$err.time" timeout -s KILL "$timeout" "$program" beats "$file" ) >/dev/null 2>"$err"
  else
    ( ulimit -v "$import_memory_kb"; exec /usr/bin/time -f "%e %M" -o "$err.time" timeout -s KILL "$timeout" "$program" import "$file" --my-songs "$library" --content "$root/content" ) >/dev/null 2>"$err"
  fi
  code=$?
  rm -rf "$library"
  # Import's progress ("import: decoding 40%") is not a message.
  lines=$(grep -cvE '^import: .* [0-9]+%$' "$err")
  case "$code" in
    0) class=ran ;;
    1 | 2) if [ "$lines" -le 1 ]; then class=refused; else class=failure; fi ;;
    137) class=failure-hang-or-oom ;;
    *) class=failure ;;
  esac
  if grep -q 'OutOfMemory' "$err"; then class=failure; fi
  local t
  t=$(grep -v 'Command' "$err.time" 2>/dev/null | tail -1)
  echo "$surface $class $code ${t:-? ?} $base"
  [ "${class%%-*}" = failure ] || rm -f "$err" "$err.time"
}
export -f one
export out program timeout memory_kb import_memory_kb root

ls "$out/inputs" | sort | awk -v d="$out/inputs" -v k="$every" '{ print "beats " d "/" $0; if (k > 0 && NR % k == 0) print "import " d "/" $0 }' |
  xargs -P "$jobs" -n 2 bash -c 'one "$0" "$1"' >"$out/results.txt"

awk '
  { n[$1]++; c = $2; sub(/-.*/, "", c); k[$1 " " c]++; if ($5 > peak[$1]) peak[$1] = $5 }
  END {
    for (s in n) printf "%-7s inputs %6d  ran %6d  refused %6d  failures %5d  peak %d MB\n", s, n[s], k[s " ran"], k[s " refused"], k[s " failure"], peak[s] / 1024
  }' "$out/results.txt" | sort
grep ' failure' "$out/results.txt" >"$out/failures.txt"
echo "fuzz-decoders: results in $out/results.txt, failures in $out/failures.txt" >&2
