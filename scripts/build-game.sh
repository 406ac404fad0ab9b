#!/usr/bin/env bash
# Builds the tidewire program for running (./tidewire, run.sh) and prints the folder it is in.
# The program is compiled ahead of time (ReadyToRun), which starts it about a fifth sooner: the JIT
# has little left to do at start-up, while scene reading and the first frames of a level are cold.
# When that cannot be done (no runtime pack to be had, another processor), it falls back to a
# plain build. Output of the build goes to stderr only when it fails.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid= ;;
esac

log=$(mktemp)
trap 'rm -f "$log"' EXIT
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
