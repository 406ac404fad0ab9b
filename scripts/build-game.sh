#!/usr/bin/env bash
# Builds the tidewire program for running (./tidewire, run.sh) and prints the folder it is in; the
# program there is "$folder/tidewire".
#   scripts/build-game.sh          the game program: compiled to native code ahead of time (Native AOT)
#   scripts/build-game.sh --jit    the program on the .NET runtime, for the studio server (serve, loadtest)
# The native program has no JIT: it starts sooner and holds less memory (docs/limits.md), but it
# carries no studio server (ASP.NET Core binds it by reflection). When it cannot be built (no C
# compiler or ILCompiler package to be had, another processor), the game falls back to the runtime
# program, compiled ahead of time as ReadyToRun, then to a plain build. Output of the build goes to
# stderr only when every try fails.
#
# Each kind of build (aot, ready, plain) has its own output and intermediate folders, build/KIND
# (Directory.Build.props), so building one kind leaves the others as they were. Builds in one
# checkout take turns on build/.lock: a second one waits for the first instead of writing over its
# files. A caller that holds the lock already (./tidewire) says so with TIDEWIRE_BUILD_LOCK_HELD=1.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid= ;;
esac

mkdir -p "$root/build"
if [ "${TIDEWIRE_BUILD_LOCK_HELD:-}" != 1 ] && command -v flock >/dev/null 2>&1; then
  exec 9>"$root/build/.lock"
  if ! flock -n 9; then
    echo "tidewire: another build of this checkout is running; waiting for it..." >&2
    flock 9
  fi
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
if [ -n "$rid" ] && [ "${1:-}" != --jit ]; then
  out="$root/build/aot/program"
  if command -v cc >/dev/null 2>&1 && dotnet publish "$root/src/Tidewire/Tidewire.csproj" -c Release -r "$rid" \
      -p:TidewireAot=true -p:TidewireBuildKind=aot -o "$out" -nologo -v quiet >"$log" 2>&1; then
    echo "$out"
    exit 0
  fi
  echo "tidewire: the native build failed; building the program for the .NET runtime" >&2
fi

if [ -n "$rid" ]; then
  out="$root/build/ready/program"
  if dotnet publish "$root/src/Tidewire/Tidewire.csproj" -c Release -r "$rid" --self-contained false \
      -p:PublishReadyToRun=true -p:TidewireBuildKind=ready -o "$out" -nologo -v quiet >"$log" 2>&1; then
    echo "$out"
    exit 0
  fi
  echo "tidewire: the ahead-of-time build failed; building without it" >&2
fi

out="$root/build/plain/bin/Tidewire/Release/net10.0"
if ! dotnet build "$root/src/Tidewire/Tidewire.csproj" -c Release -p:TidewireBuildKind=plain -nologo -v quiet >"$log" 2>&1; then
  cat "$log" >&2
  echo "tidewire: the build failed" >&2
  exit 1
fi
echo "$out"
