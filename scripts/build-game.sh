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
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid= ;;
esac

log=$(mktemp)
trap 'rm -f "$log"' EXIT
if [ -n "$rid" ] && [ "${1:-}" != --jit ]; then
  out="$root/src/Tidewire/bin/Release/net10.0/$rid/aot"
  if command -v cc >/dev/null 2>&1 && dotnet publish "$root/src/Tidewire/Tidewire.csproj" -c Release -r "$rid" \
      -p:TidewireAot=true -o "$out" -nologo -v quiet >"$log" 2>&1; then
    echo "$out"
    exit 0
  fi
  echo "tidewire: the native build failed; building the program for the .NET runtime" >&2
fi

if [ -n "$rid" ]; then
  out="$root/src/Tidewire/bin/Release/net10.0/$rid/ready"
  if dotnet publish "$root/src/Tidewire/Tidewire.csproj" -c Release -r "$rid" --self-contained false \
      -p:PublishReadyToRun=true -o "$out" -nologo -v quiet >"$log" 2>&1; then
    echo "$out"
    exit 0
  fi
  echo "tidewire: the ahead-of-time build failed; building without it" >&2
fi

out="$root/src/Tidewire/bin/Release/net10.0"
if ! dotnet build "$root/src/Tidewire/Tidewire.csproj" -c Release -nologo -v quiet >"$log" 2>&1; then
  cat "$log" >&2
  echo "tidewire: the build failed" >&2
  exit 1
fi
echo "$out"
