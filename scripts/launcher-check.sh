#!/usr/bin/env bash
# Checks ./tidewire's build step on a copy of this checkout (so nobody's build here is touched):
# after a game command and serve have each been built once, switching between them builds nothing;
# a changed source builds again; and two launches at once, with a source changed, take turns and
# both run, after which the server program and the game program still start. Prints how long each
# launch took. Exit status 1 on a failure.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
command -v flock >/dev/null 2>&1 || { echo "launcher check: flock is needed (util-linux)" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
copy="$work/checkout"
mkdir -p "$copy"
# The projects' obj folders come along: the launcher's builds run in checkouts where the normal build
# (./test.sh, an editor) has left its generated sources there, and must not compile them.
(cd "$root" && tar -c --exclude=bin --exclude=./build --exclude=TestResults \
  tidewire Directory.Build.props src content scripts) | tar -x -C "$copy"
export XDG_DATA_HOME="$work/data" XDG_CACHE_HOME="$work/cache" XDG_CONFIG_HOME="$work/config"
status=0
fail() { echo "launcher check: $*" >&2; status=1; }

# One launch: its exit code must be 0; prints its time.
launch() {
  local start end
  start=$(date +%s.%N)
  local code=0
  "$copy/tidewire" "$@" >"$work/out" 2>"$work/err" || code=$?
  [ "$code" = 0 ] || fail "./tidewire $* exited $code: $(head -c 400 "$work/err")"
  end=$(date +%s.%N)
  printf 'launcher check: %-16s %6.1f s\n' "$1" "$(awk -v a="$start" -v b="$end" 'BEGIN { print b - a }')"
}

built() { find "$copy/build" -maxdepth 1 -name ".tidewire-built-$1" -printf '%T@' 2>/dev/null; }

launch simulate --help
launch serve --help
game=$(built game) jit=$(built jit)
[ -n "$game" ] && [ -n "$jit" ] || fail "the two launches left no build stamps"

# Switching kinds with no source changed: nothing is built.
launch simulate --help
launch serve --help
launch simulate --help
[ "$(built game)" = "$game" ] || fail "the game program was built again though no source changed"
[ "$(built jit)" = "$jit" ] || fail "the server program was built again though no source changed"

# A changed source builds the program of the command launched.
touch "$copy/src/Tidewire.Game/jumpgame/GameManager.cs"
launch simulate --help
[ "$(built game)" != "$game" ] || fail "a changed source did not build the game program again"

# Two launches at once with a source changed: they take turns, and both programs work after.
sleep 1
touch "$copy/src/Tidewire.Game/jumpgame/GameManager.cs"
start=$(date +%s.%N)
"$copy/tidewire" serve --help >"$work/a.out" 2>"$work/a.err" &
a=$!
"$copy/tidewire" simulate --help >"$work/b.out" 2>"$work/b.err" &
b=$!
code=0; wait "$a" || code=$?
[ "$code" = 0 ] || fail "serve, launched beside a game command, exited $code: $(head -c 400 "$work/a.err")"
code=0; wait "$b" || code=$?
[ "$code" = 0 ] || fail "a game command, launched beside serve, exited $code: $(head -c 400 "$work/b.err")"
printf 'launcher check: %-16s %6.1f s\n' "both at once" "$(awk -v a="$start" -v b="$(date +%s.%N)" 'BEGIN { print b - a }')"
launch serve --help
launch simulate --help
grep -q "usage" "$work/out" || fail "the game program printed no usage after the launches at once"

[ "$status" = 0 ] && echo "launcher check: switching kinds builds nothing; a changed source builds; launches at once take turns"
exit $status
