#!/usr/bin/env bash
# The studio server under a flood of idle connections: `tidewire serve` runs with an open-files limit of
# FILES (default 1024); a client opens IDLE (default 3 x FILES) connections that never send a request (half send
# nothing, half half a request), and opens a new one for each the server closes, for SECONDS (default 20).
# Meanwhile a player's requests go out one after another, each on a new connection. Then the flood closes
# and the requests go on. Prints the figures: connections opened, answers served, the server's memory.
#   scripts/server-flood.sh [FILES]
set -uo pipefail
cd "$(dirname "$0")/.."
files=${1:-1024}
idle=${IDLE:-$((files * 3))}
seconds=${SECONDS_OF_FLOOD:-20}
program=(dotnet src/Tidewire/bin/Release/net10.0/tidewire.dll)
dotnet build src/Tidewire/Tidewire.csproj -c Release -nologo -v quiet >/dev/null || exit 1
command -v python3 >/dev/null || { echo "server-flood: python3 is needed for the flooding client" >&2; exit 1; }

work=$(mktemp -d /tmp/tidewire-flood.XXXXXX)
port=$((40000 + RANDOM % 20000))
# Every request comes from 127.0.0.1: the per-address read limit is raised for the run.
export TIDEWIRE_SERVER_Studio__Limits__ReadsPerMinute=1000000000
(ulimit -n "$files" && exec "${program[@]}" serve --port "$port" --data "$work") >"$work/server.log" 2>&1 &
server=$!
for _ in $(seq 1 200); do
  (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
  sleep 0.1
done
head -n 1 "$work/server.log"
echo "server-flood: open-files limit of the server: $(awk '/Max open files/ { print $4 }' "/proc/$server/limits")"

rss() { awk '/VmRSS/ { print $2 }' "/proc/$server/status" 2>/dev/null; }
megabytes() { local r; r=$(rss); echo $(( ${r:-0} / 1024 )); }
fds() { ls "/proc/$server/fd" 2>/dev/null | wc -l; }

# requests SECONDS LABEL: one request after another, each on a new connection; counts the answers.
requests() {
  local until=$((SECONDS + $1)) ok=0 other=0 code
  while [ $SECONDS -lt $until ]; do
    code=$(curl -s -o /dev/null -w '%{http_code}' --max-time 5 -H 'Connection: close' "http://127.0.0.1:$port/tidewire/getlevel")
    if [ "$code" = 200 ]; then ok=$((ok + 1)); else other=$((other + 1)); fi
  done
  echo "server-flood: $2: $ok answered 200, $other not answered or not 200"
}

# memory SECONDS: the server's resident memory and open descriptors, every second.
memory() {
  local until=$((SECONDS + $1)) peak=0 peakfds=0 r f
  while [ $SECONDS -lt $until ]; do
    r=$(rss); f=$(fds)
    [ -n "$r" ] && [ "$r" -gt "$peak" ] && peak=$r
    [ "$f" -gt "$peakfds" ] && peakfds=$f
    sleep 1
  done
  echo "server-flood: during the flood: peak memory $((peak / 1024)) MB, peak open descriptors $peakfds"
}

echo "server-flood: memory before the flood: $(megabytes) MB, open descriptors $(fds)"
python3 - "$port" "$idle" "$seconds" >"$work/flood.log" 2>&1 <<'EOF' &
import resource, selectors, socket, sys, time
port, count, seconds = int(sys.argv[1]), int(sys.argv[2]), float(sys.argv[3])
soft, hard = resource.getrlimit(resource.RLIMIT_NOFILE)
resource.setrlimit(resource.RLIMIT_NOFILE, (hard, hard))
sel = selectors.DefaultSelector()
opened = closed_by_server = failed = 0
def open_one(i):
    global opened, failed
    s = socket.socket()
    try:
        s.connect(("127.0.0.1", port))
        if i % 2:
            s.sendall(b"GET /tidewire/getlevel HTTP/1.1\r\nHost: x\r\n")
        s.setblocking(False)
        sel.register(s, selectors.EVENT_READ, i)
        opened += 1
    except OSError:
        failed += 1
        s.close()
for i in range(count):
    open_one(i)
print(f"initially open: {len(sel.get_map())}", flush=True)
end = time.time() + seconds
peak = len(sel.get_map())
while time.time() < end:
    for key, _ in sel.select(timeout=0.2):
        s = key.fileobj
        try:
            data = s.recv(4096)
        except OSError:
            data = b""
        if not data:
            sel.unregister(s); s.close(); closed_by_server += 1
            open_one(key.data)
    peak = max(peak, len(sel.get_map()))
print(f"opened {opened} idle connections in all ({count} at once at the start), {closed_by_server} closed by the server, "
      f"{failed} could not connect, at most {peak} held open at one time", flush=True)
EOF
flood=$!
sleep 2
requests $((seconds - 3)) "while flooded" &
player=$!
memory $((seconds - 3))
wait $player
wait $flood
cat "$work/flood.log" | sed 's/^/server-flood: flood: /'
sleep 1
echo "server-flood: after the flood closed: open descriptors $(fds), memory $(megabytes) MB"
requests 5 "after the flood"
if kill -0 $server 2>/dev/null; then
  echo "server-flood: the server is still running"
  kill $server; wait $server 2>/dev/null
else
  wait $server; echo "server-flood: THE SERVER DIED (exit code $?)"
fi
grep -c . "$work/server.log" | sed 's/^/server-flood: server log lines: /'
rm -rf "$work"
