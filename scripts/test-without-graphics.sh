#!/usr/bin/env bash
# Runs the game tests on a machine that, as far as they can tell, has no OpenGL, X11, EGL, GLFW or raylib:
# in a private mount namespace every such library file is covered by /dev/null, so loading one would fail.
# Needs root (for unshare -m); nothing outside the namespace changes. Build first (Release).
set -euo pipefail
cd "$(dirname "$0")/.."
project=${1:-tests/Tidewire.Game.Tests}

if [ "$(id -u)" != 0 ]; then
  echo "test-without-graphics: needs root for a private mount namespace (unshare -m)" >&2
  exit 1
fi

exec unshare -m --propagation private bash -s "$project" <<'INNER'
set -euo pipefail
hidden=0
while IFS= read -r -d '' lib; do
  mount --bind /dev/null "$lib"
  hidden=$((hidden + 1))
done < <(find /usr/lib /usr/local/lib /root/.nuget/packages "$PWD/src" "$PWD/tests" \
           -type f \( -name 'libGL*' -o -name 'libX11*' -o -name 'libEGL*' -o -name 'libglfw*' -o -name 'libraylib*' \) \
           -print0 2>/dev/null)
echo "test-without-graphics: $hidden library files hidden behind /dev/null"
dotnet test "$1" -c Release --no-build -nologo
INNER
