#!/usr/bin/env bash
# Plays every shipped level by taps on the beat, shifted by the audio delay, at every delay and frame
# rate of the table, straight through and with a revive at each crown, and prints the table.
# The test suite runs a slice of it; this runs it all (a few minutes).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tests/Tidewire.Game.Tests -c Release -nologo -v quiet >/dev/null
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
TIDEWIRE_DELAY_TABLE=full dotnet test tests/Tidewire.Game.Tests -c Release --no-build \
    --filter "FullyQualifiedName~ShippedLevelDelayTests" --logger "console;verbosity=normal" >"$log" 2>&1 || status=$?
# One line a case: passed or failed, level, crown (or -), delay, frame rate.
grep -E '^\s+(Passed|Failed) .*ShippedLevelDelayTests\.' "$log" | sed -E \
    -e 's/^\s+(Passed|Failed) .*\.(Taps_on_the_beat|After_a_revive)[a-z_]*\((.*)\) \[.*$/\1 \2 \3/' \
    -e 's/scene: "([A-Za-z]+)"/\1/; s/crown: ([0-9])/crown \1/; s/delay: (-?[0-9.e-]+)/delay \1/; s/fps: ([0-9]+)/\1 fps/' \
    -e 's/Taps_on_the_beat/start/; s/After_a_revive/revive/; s/0\.29999999999999999/0.3/g' | sort | awk '
    { n[$1]++; print }
    END { printf "passed %d, failed %d\n", n["Passed"], n["Failed"] }'
grep -E 'Passed!|Failed!' "$log" || true
exit "$status"
