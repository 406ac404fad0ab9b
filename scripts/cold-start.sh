#!/usr/bin/env bash
# Cold start in fresh processes: each run is a new `tidewire bench load --runs 1 --no-minimum` in the
# window, timing the start key on the title menu to the level's first drawn frame, and the menu's first
# frame after launch. Prints every run and the medians.
#   scripts/cold-start.sh [RUNS] [PROGRAM...]    (default: 19 runs of ./tidewire)
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
runs=${1:-19}
shift || true
program=("$@")
[ ${#program[@]} -eq 0 ] && program=("$root/tidewire")
loads=() launches=()
for ((i = 0; i < runs; i++)); do
  line=$("${program[@]}" bench load --runs 1 --no-minimum 2>/dev/null | tail -1)
  load=$(sed -n 's/.*first load \([0-9.]*\) ms.*/\1/p' <<<"$line")
  launch=$(sed -n 's/.* \([0-9]*\) ms after launch.*/\1/p' <<<"$line")
  [ -z "$load" ] && { echo "cold-start: run $i printed: $line" >&2; exit 1; }
  loads+=("$load"); launches+=("$launch")
  echo "run $((i + 1)): level ready $load ms, first frame $launch ms after launch"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END{print a[int((NR+1)/2)]}'; }
echo "cold start over $runs fresh processes: level ready median $(median "${loads[@]}") ms (min $(median "$(printf '%s\n' "${loads[@]}" | sort -n | head -1)")), first frame after launch median $(median "${launches[@]}") ms"
