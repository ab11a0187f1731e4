#!/bin/bash
# A whole online match of four players over UDP: the room server and four headless desktop games with --realtime,
# each playing its own input script (Ada.txt .. Dan.txt next to this file). At the end every game writes its state,
# and this prints, per player, the scene it ended on, the two room scores and the four pictures of the results screen.
#
#   tools/online-match/run.sh [OUT_DIR] [--relay]     (--relay: through the impairment relay, 5 % loss, 100 ms latency)
#
# The scripts steer by game time, so the timings hold only while the lobby fills as they expect (about 7.9 s to the
# first stage); the stage-1 raid is the dependable part, the stage-2 catches may miss over a real network.
set -u
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=${1:-$(mktemp -d)}
relay=${2:-}
quit=${QUIT_AFTER:-190}
mkdir -p "$out"
dotnet build -c Release "$repo/src/Midline.Desktop" -v q -nologo >/dev/null || exit 1
dotnet build -c Release "$repo/src/Midline.Server.Host" -v q -nologo >/dev/null || exit 1
game=$repo/src/Midline.Desktop/bin/Release/net10.0/Midline.Desktop
server=$repo/src/Midline.Server.Host/bin/Release/net10.0/midline-server.dll

# MIDLINE_SERVER_ARGS adds options to the server (--metrics-port N, to watch the match).
dotnet "$server" --bind 127.0.0.1 --port 0 --shards 1 ${MIDLINE_SERVER_ARGS:-} > "$out/server.log" 2>&1 &
server_pid=$!
pids=("$server_pid")
trap 'kill "${pids[@]}" 2>/dev/null' EXIT
for _ in $(seq 50); do
  port=$(sed -n 's/^listening on 127.0.0.1:\([0-9]*\).*/\1/p' "$out/server.log")
  [ -n "$port" ] && break
  sleep 0.1
done
connect=$port
if [ "$relay" = "--relay" ]; then
  dotnet "$server" relay --target "127.0.0.1:$port" --port 0 --seed 3 --delay 100 --jitter 10 --loss 0.05 > "$out/relay.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 50); do
    connect=$(sed -n 's/^relaying on 127.0.0.1:\([0-9]*\).*/\1/p' "$out/relay.log")
    [ -n "$connect" ] && break
    sleep 0.1
  done
fi

names=(Ada Ben Cleo Dan)
animals=(panda rhino elephant lion)
games=()
for i in 0 1 2 3; do
  n=${names[$i]}
  mkdir -p "$out/$n"
  printf '{\n  "PlayerName": "%s",\n  "selectedAnimalCharacter": "%s"\n}\n' "$n" "${animals[$i]}" > "$out/$n/profile.json"
  "$game" --headless --realtime --scene launcherScene --profile "$out/$n" --input "$here/$n.txt" \
    --server "127.0.0.1:$connect" --quit-after "$quit" --trace-scenes --dump-state "$out/$n.json" > "$out/$n.log" 2>&1 &
  games+=($!)
done
pids+=("${games[@]}")
code=0
for p in "${games[@]}"; do
  wait "$p" || code=1
done

for n in "${names[@]}"; do
  jq -r --arg n "$n" '"\($n): \(.scene), Left \(.net.room.leftScorePrefKey) : \(.net.room.rightScorePrefKey) Right, pictures \([.objects[] | select(.name | test("^player[1-4]$")) | .sprite // "-"] | join(" "))"' "$out/$n.json"
done
exit $code
