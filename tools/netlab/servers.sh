#!/bin/bash
# The network bed of several servers: three room-server hosts sharing one Redis host, and four device hosts, each in a
# network namespace of its own on one bridge. The devices are players on the game's own session (NetBench's lab mode),
# each from an address of its own, and press Play before, during and after the link of one server host is cut:
#
#   0 s      24 players press Play (six rooms of four, spread over the three servers); their matches begin
#   CUT s    the second server host's link goes down (ip link set down on the switch) for CUT_FOR s
#   during   one wave of four presses every 2 s while the link is down
#   after    three waves of four, 3 s after the link is back
#
# It prints when the cut server left the directory and came back, where each join went and how long it took, what
# the players of the cut server went through, and the relay latency of the surviving rooms before, during and after.
#
#   sudo tools/netlab/servers.sh        (CUT=20 CUT_FOR=10 END=55 by default; OUT=DIR keeps the logs; CORES=12-14
#                                        pins every program to those cores)
#
# It needs root (network namespaces) and installs redis-server, jq and iproute2 with apt-get where missing. Every
# address it uses lives inside its own namespaces (10.78.0.0/16); nothing here reaches any other network. A tool, not
# part of CI.
set -u
here=$(cd "$(dirname "$0")" && pwd)
repo=${BUILD:-$(cd "$here/../.." && pwd)}
out=${OUT:-$(mktemp -d /tmp/midline-servers-out.XXXX)}
cut_at=${CUT:-20}
cut_for=${CUT_FOR:-10}
end=${END:-55}
cores=${CORES:-}
pin=()
[ -n "$cores" ] && pin=(taskset -c "$cores")
mkdir -p "$out"

[ "$(id -u)" = 0 ] || { echo "servers: run as root (network namespaces)"; exit 1; }
need=()
command -v redis-server >/dev/null && command -v redis-cli >/dev/null || need+=(redis-server)
command -v jq >/dev/null || need+=(jq)
command -v ip >/dev/null || need+=(iproute2)
if [ ${#need[@]} -gt 0 ]; then apt-get update -qq && apt-get install -y -qq "${need[@]}" >/dev/null; fi

echo "building $repo (Release)"
"${pin[@]}" dotnet build -c Release "$repo/src/Midline.Server.Host" -v q -nologo >/dev/null || exit 1
"${pin[@]}" dotnet build -c Release "$repo/bench/Midline.NetBench" -v q -nologo >/dev/null || exit 1
server=$repo/src/Midline.Server.Host/bin/Release/net10.0/midline-server.dll
bench=$repo/bench/Midline.NetBench/bin/Release/net10.0/Midline.NetBench.dll

NET=10.78
HOSTS=(redis s1 s2 s3 d1 d2 d3 d4)
ip_of() { case $1 in redis) echo "$NET.0.2" ;; s*) echo "$NET.0.1${1#s}" ;; d*) echo "$NET.${1#d}.1" ;; esac; }
pids=()
devices=()

down() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  for h in sw "${HOSTS[@]}"; do
    if ip netns list | grep -qw "ms-$h"; then
      # Whatever still runs in the namespace goes with it (these are the bed's own processes only).
      for pid in $(ip netns pids "ms-$h" 2>/dev/null); do kill -9 "$pid" 2>/dev/null; done
      ip netns del "ms-$h"
    fi
  done
}

up() {
  down
  ip netns add ms-sw
  ip -n ms-sw link set lo up
  ip -n ms-sw link add br0 type bridge
  ip -n ms-sw link set br0 up
  for h in "${HOSTS[@]}"; do
    ip netns add "ms-$h"
    ip -n "ms-$h" link set lo up
    ip link add "ms-e-$h" type veth peer name "msp-$h"
    ip link set "ms-e-$h" netns "ms-$h"
    ip link set "msp-$h" netns ms-sw
    ip -n "ms-$h" link set "ms-e-$h" name eth0
    ip -n "ms-$h" addr add "$(ip_of "$h")/16" dev eth0
    ip -n "ms-$h" link set eth0 up
    ip -n ms-sw link set "msp-$h" master br0
    ip -n ms-sw link set "msp-$h" up
  done
  # Each player of a device host has an address of his own, as players behind different homes do.
  for d in d1 d2 d3 d4; do
    for i in $(seq 10 60); do ip -n "ms-$d" addr add "$NET.${d#d}.$i/16" dev eth0; done
  done
}

trap down EXIT
up
pass=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
redis_cli() { ip netns exec ms-redis env REDISCLI_AUTH="$pass" redis-cli -h "$(ip_of redis)" "$@"; }
ip netns exec ms-redis "${pin[@]}" redis-server --bind "$(ip_of redis)" --port 6379 --save "" --appendonly no \
  --requirepass "$pass" >"$out/redis.log" 2>&1 &
pids+=($!)
for _ in $(seq 50); do [ "$(redis_cli PING 2>/dev/null)" = PONG ] && break; sleep 0.1; done

ids=()
for s in s1 s2 s3; do : >"$out/$s.log"; done
for s in s1 s2 s3; do
  ip netns exec "ms-$s" env MIDLINE_DIRECTORY_PASSWORD="$pass" "${pin[@]}" dotnet "$server" --bind "$(ip_of "$s")" --port 7350 \
    --shards 2 --directory "redis://$(ip_of redis):6379" --public-address "$(ip_of "$s"):7350" >"$out/$s.log" 2>&1 &
  pids+=($!)
done
for s in s1 s2 s3; do
  for _ in $(seq 100); do grep -q "this server is" "$out/$s.log" && break; sleep 0.1; done
  ids+=("$(sed -n 's/.*this server is \([0-9a-f]*\),.*/\1/p' "$out/$s.log" | head -1)")
done
echo "servers: s1 ${ids[0]}, s2 ${ids[1]}, s3 ${ids[2]} (s2's link is cut at $cut_at s for $cut_for s)"

# Press times of each device host: six waves before, one every 2 s during the cut, three after.
mend_at=$((cut_at + cut_for))
epoch=$(($(date +%s%3N) + 4000))
servers_list="$(ip_of s1):7350,$(ip_of s2):7350,$(ip_of s3):7350"
for d in 1 2 3 4; do
  presses=()
  for w in 0 1 2 3 4 5; do presses+=("$(python3 -c "print(f'{$w * 0.4 + $d * 0.05:.2f}')")"); done
  for t in $(seq $((cut_at + 1)) 2 $((mend_at - 1))); do presses+=("$t.$((d * 5))"); done
  for t in $((mend_at + 3)) $((mend_at + 5)) $((mend_at + 7)); do presses+=("$t.$((d * 5))"); done
  ip netns exec "ms-d$d" "${pin[@]}" dotnet "$bench" lab --servers "$servers_list" --first "$d" --from "$NET.$d.10" \
    --epoch "$epoch" --press "$(IFS=,; echo "${presses[*]}")" --end "$end" --out "$out/d$d" >"$out/d$d.log" 2>&1 &
  pids+=($!)
  devices+=($!)
done

# The cut, and the directory watched from the Redis host every 100 ms meanwhile.
sleep_until() { python3 -c "import time; time.sleep(max(0, ($epoch + $1 * 1000) / 1000 - time.time()))"; }
sleep_until "$cut_at"
ip -n ms-sw link set msp-s2 down
echo "$(date +%s%3N) cut" >"$out/directory.txt"
while [ "$(date +%s%3N)" -lt $((epoch + (mend_at + 8) * 1000)) ]; do
  if [ "$(date +%s%3N)" -ge $((epoch + mend_at * 1000)) ] && ! grep -q mend "$out/directory.txt"; then
    ip -n ms-sw link set msp-s2 up
    echo "$(date +%s%3N) mend" >>"$out/directory.txt"
  fi
  echo "$(date +%s%3N) $(redis_cli EXISTS "midline:server:${ids[1]}") $(redis_cli SCARD "midline:rooms:${ids[1]}")" >>"$out/directory.txt"
  sleep 0.1
done

wait "${devices[@]}" 2>/dev/null
for i in 0 1 2 3; do kill -TERM "${pids[$i]}" 2>/dev/null; done
wait "${pids[@]}" 2>/dev/null

python3 "$here/servers.py" "$out" "$epoch" "$cut_at" "$mend_at" "${ids[@]}"
echo "logs in $out"
