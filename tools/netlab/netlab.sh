#!/bin/bash
# The network bed: the room server and four headless games, each in a network namespace of its own on one bridge, with
# a delay, jitter and loss on each game's link, playing over real UDP. It prints the figures of each case:
#
#   race    four games press Play within 50 ms, N tries (RACE_TRIES, 20): rooms formed, time from the last press to stage 1
#   motion  a match's first stage at 0, 100 and 200 ± 50 ms with 2 % loss: view spread and the largest one-frame jump
#   cut     a game's link cut for 10 s mid-stage: it is back without a restart, with its seat
#   rejoin  a game killed in stage 2 and restarted with --rejoin 5 s later: same seat, its character, the same results
#   codes   two groups of four with codes and four random players at once: three rooms; a wrong code's message
#
#   sudo tools/netlab/netlab.sh [CASE ...]      (all cases when none is named; OUT=DIR keeps the logs, BUILD=DIR
#                                                runs another checkout's build, for before / after figures)
#
# It needs root (network namespaces) and installs vde2, nftables and jq with apt-get when they are missing. Every
# address it uses lives inside its own namespaces. A tool, not part of CI.
set -u
here=$(cd "$(dirname "$0")" && pwd)
repo=${BUILD:-$(cd "$here/../.." && pwd)}
out=${OUT:-$(mktemp -d /tmp/midline-netlab-out.XXXX)}
mkdir -p "$out"
# shellcheck source=lab.sh
source "$here/lab.sh"

[ "$(id -u)" = 0 ] || { echo "netlab: run as root (network namespaces)"; exit 1; }
lab_install
echo "building $repo (Release)"
dotnet build -c Release "$repo/src/Midline.Desktop" -v q -nologo >/dev/null || exit 1
dotnet build -c Release "$repo/src/Midline.Server.Host" -v q -nologo >/dev/null || exit 1
game=$repo/src/Midline.Desktop/bin/Release/net10.0/Midline.Desktop
server=$repo/src/Midline.Server.Host/bin/Release/net10.0/midline-server.dll
names=(Ada Ben Cleo Dan)
animals=(panda rhino elephant lion)
pids=()
games=()
trap 'stop_all; lab_down' EXIT

stop_all() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  pids=()
}

start_server() {
  local log=$1
  ip netns exec ml-srv dotnet "$server" --bind "$(lab_ip srv)" --port 7350 --shards 4 >"$log" 2>&1 &
  server_pid=$!
  pids+=("$server_pid")
  for _ in $(seq 100); do grep -q "^listening on" "$log" && return 0; sleep 0.1; done
  echo "netlab: the server did not start"; cat "$log"; exit 1
}

stop_server() {
  # A background job of a script starts with SIGINT ignored: TERM stops the server as cleanly.
  kill -TERM "$server_pid" 2>/dev/null
  wait "$server_pid" 2>/dev/null
}

# profile DIR NAME ANIMAL
profile() {
  rm -rf "$1"
  mkdir -p "$1"
  printf '{\n  "PlayerName": "%s",\n  "selectedAnimalCharacter": "%s"\n}\n' "$2" "$3" >"$1/profile.json"
}

# play NS NAME DIR QUIT ARGS...: a headless game in namespace NS, its output, dump and motion trace in DIR/NAME.*
play() {
  local ns=$1 name=$2 dir=$3 quit=$4
  shift 4
  ip netns exec "ml-$ns" "$game" --headless --realtime --quit-after "$quit" --profile "$dir/$name" \
    --server "$(lab_ip srv):7350" --trace-scenes --dump-state "$dir/$name.json" --trace-motion "$dir/$name.csv" "$@" \
    >"$dir/$name.log" 2>&1 &
  pids+=($!)
  games+=($!)
  last_pid=$!
}

# Waits for the games started since the last call; the server runs on.
wait_games() {
  wait "${games[@]}" 2>/dev/null
  games=()
}

# moves FILE PRESS SEED FROM TO: an input script that presses Play at PRESS (none if empty), then dashes every 0.3 to
# 0.9 s and now and then turns, from FROM to TO seconds of game time.
moves() {
  python3 - "$@" <<'PY'
import random, sys
path, press, seed, start, end = sys.argv[1], sys.argv[2], int(sys.argv[3]), float(sys.argv[4]), float(sys.argv[5])
r = random.Random(seed)
lines = [f"{press} click PlayButton"] if press else []
t = start
while t < end:
    lines.append(f"{t:.2f} key Space")
    if r.random() < 0.3:
        lines.append(f"{t + 0.05:.2f} hold {r.choice(['Left', 'Right'])} {r.uniform(0.15, 0.6):.2f}")
    t += r.uniform(0.3, 0.9)
open(path, "w").write("\n".join(lines) + "\n")
PY
}

scene_of() { jq -r .scene "$1"; }

case_race() {
  local tries=${RACE_TRIES:-20} dir="$out/race" good=0 waits=()
  echo "== race: four games press Play within 50 ms, $tries tries, links at ${RACE_DELAY:-0} ms"
  mkdir -p "$dir"
  for h in "${LAB_GAMES[@]}"; do lab_link "$h" "${RACE_DELAY:-0}" 0 0; done
  start_server "$dir/server.log"
  for t in $(seq "$tries"); do
    local pressed=()
    for i in 0 1 2 3; do
      local n=${names[$i]}
      profile "$dir/$n" "$n" "${animals[$i]}"
      # Presses spread over 50 ms in an order that changes from try to try.
      local at
      at=$(python3 -c "import random; r=random.Random($t*4+$i); print(f'{1.0 + r.uniform(0, 0.05):.3f}')")
      pressed+=("$at")
      echo "$at click PlayButton" >"$dir/$n.txt"
      play "g$((i + 1))" "$n" "$dir" 7.5 --scene launcherScene --input "$dir/$n.txt"
    done
    wait_games
    local rooms lineup
    rooms=$(for n in "${names[@]}"; do jq -r '(.net.room.player0 // "-") as $first | ([.net.players[].number] | sort | map(tostring) | join(",")) + " first " + $first' "$dir/$n.json"; done | sort -u | wc -l)
    lineup=$(grep -l "scene PreMatchScene" "$dir"/*.log | wc -l)
    if [ "$rooms" = 1 ] && [ "$lineup" = 4 ] && ! grep -q PreBotMatchScene "$dir"/*.log; then good=$((good + 1)); fi
    local w
    w=$(python3 "$here/motion.py" "$(printf '%s\n' "${pressed[@]}" | sort -n | tail -1)" "$dir"/{Ada,Ben,Cleo,Dan}.csv 2>/dev/null | sed -n 's/.*stage 1 \([0-9.]*\) s/\1/p')
    waits+=("${w:-?}")
    echo "  try $t: $rooms room(s) seen, $lineup of 4 in the line-up, last press to stage 1 ${w:-?} s"
  done
  stop_server
  echo "race: one room of four in $good of $tries tries; last press to stage 1: ${waits[*]} s"
}

# motion_run DIR DELAY JITTER LOSS: the first stage of a match with every player dashing about
motion_run() {
  local dir=$1
  mkdir -p "$dir"
  for h in "${LAB_GAMES[@]}"; do lab_link "$h" "$2" "$3" "$4"; done
  start_server "$dir/server.log"
  for i in 0 1 2 3; do
    local n=${names[$i]}
    profile "$dir/$n" "$n" "${animals[$i]}"
    moves "$dir/$n.txt" "1.0$((i * 1))" "$((i + 7))" 9 45
    play "g$((i + 1))" "$n" "$dir" 48 --scene launcherScene --input "$dir/$n.txt"
  done
  wait_games
  stop_server
  echo "  $2 ± $3 ms, $4 % loss: $(python3 "$here/motion.py" 1.03 "$dir"/{Ada,Ben,Cleo,Dan}.csv)"
}

case_motion() {
  echo "== motion: view spread and one-frame jumps of remote characters (each game's link delayed each way)"
  motion_run "$out/motion-0" 0 0 0
  motion_run "$out/motion-100" 100 0 0
  motion_run "$out/motion-200" 200 50 2
}

case_cut() {
  local dir="$out/cut"
  echo "== cut: Ben's link cut for 10 s in the first stage (links at 50 ms)"
  mkdir -p "$dir"
  for h in "${LAB_GAMES[@]}"; do lab_link "$h" 50 0 0; done
  start_server "$dir/server.log"
  for i in 0 1 2 3; do
    local n=${names[$i]}
    profile "$dir/$n" "$n" "${animals[$i]}"
    moves "$dir/$n.txt" "1.0$i" "$((i + 3))" 9 70
    play "g$((i + 1))" "$n" "$dir" 75 --scene launcherScene --input "$dir/$n.txt"
  done
  sleep 22
  lab_cut g2
  local cut_at
  cut_at=$(date +%s.%N)
  sleep 10
  lab_mend g2
  wait_games
  stop_server
  local back
  back=$(python3 - "$dir/Ben.csv" "$cut_at" <<'PY'
import csv, sys
rows = list(csv.DictReader(open(sys.argv[1])))
cut = float(sys.argv[2]) * 1000
after = [r for r in rows if float(r["ms"]) > cut + 10000 and r["here"] == "1"]
print(f"steers {after[0]['name']} again {(float(after[0]['ms']) - cut - 10000) / 1000:.2f} s after the link came back, in {after[0]['scene']}" if after else "never steers again")
PY
)
  echo "  Ben: $(grep -c "scene characterSelection" "$dir/Ben.log") loads of the menu, player $(jq .net.playerNumber "$dir/Ben.json"), ends in $(scene_of "$dir/Ben.json"); $back"
  echo "  server: $(grep -E "dropped from|took back" "$dir/server.log" | sed 's/^[0-9:.]* //' | tr '\n' ';')"
}

case_rejoin() {
  local dir="$out/rejoin"
  echo "== rejoin: Cleo's game killed in stage 2 and restarted with --rejoin 5 s later (links at 50 ms); the whole match"
  mkdir -p "$dir"
  for h in "${LAB_GAMES[@]}"; do lab_link "$h" 50 0 0; done
  start_server "$dir/server.log"
  local cleo_pid
  for i in 0 1 2 3; do
    local n=${names[$i]}
    profile "$dir/$n" "$n" "${animals[$i]}"
    moves "$dir/$n.txt" "1.0$i" "$((i + 11))" 9 215
    play "g$((i + 1))" "$n" "$dir" 222 --scene launcherScene --input "$dir/$n.txt"
    [ "$n" = Cleo ] && cleo_pid=$last_pid
  done
  sleep 70
  local number
  number=$(jq .net.playerNumber "$dir/Cleo.json" 2>/dev/null || echo "?")
  kill -9 "$cleo_pid"
  grep "^scene" "$dir/Cleo.log" >"$dir/Cleo.first.log"
  cp "$dir/Cleo.csv" "$dir/Cleo.first.csv"
  sleep 5
  moves "$dir/Cleo.txt" "" 21 3 150
  play g3 Cleo "$dir" 150 --scene characterSelection --rejoin --input "$dir/Cleo.txt"
  wait_games
  stop_server
  echo "  before the kill Cleo was in: $(tr '\n' ' ' <"$dir/Cleo.first.log")"
  echo "  after the restart: $(grep "^scene" "$dir/Cleo.log" | tr '\n' ' ')"
  echo "  Cleo steers again: $(awk -F, '$7 == 1 { print $3 " " $4; exit }' "$dir/Cleo.csv")"
  echo "  server: $(grep -E "dropped from|took back" "$dir/server.log" | sed 's/^[0-9:.]* //' | tr '\n' ';')"
  for n in "${names[@]}"; do
    echo "  $n: $(jq -r '"\(.scene), player \(.net.playerNumber), Left \(.net.room.leftScorePrefKey) : \(.net.room.rightScorePrefKey) Right, result \([.objects[] | select(.name == "ResultText") | .text] | first // "-")"' "$dir/$n.json")"
  done
}

case_codes() {
  local dir="$out/codes"
  echo "== codes: two groups of four with codes and four random players at the same time"
  mkdir -p "$dir"
  for h in "${LAB_GAMES[@]}"; do lab_link "$h" 50 0 0; done
  start_server "$dir/server.log"
  # Twelve games on the four game hosts, three on each.
  local hosts=(Red1 Blue1)
  for g in 0 1; do
    local n=${hosts[$g]}
    profile "$dir/$n" "$n" lion
    play "g$((g + 1))" "$n" "$dir" 14 --scene launcherScene --create-room
  done
  local codes=()
  for g in 0 1; do
    for _ in $(seq 100); do
      c=$(sed -n 's/^room code \(.*\)$/\1/p' "$dir/${hosts[$g]}.log")
      [ -n "$c" ] && break
      sleep 0.1
    done
    codes+=("$c")
  done
  echo "  codes: ${codes[*]}"
  local k=0
  for g in 0 1; do
    for m in 2 3 4; do
      local n
      n=$([ "$g" = 0 ] && echo Red || echo Blue)$m
      profile "$dir/$n" "$n" panda
      play "g$(((k % 4) + 1))" "$n" "$dir" 11 --scene launcherScene --join-room "${codes[$g]}"
      k=$((k + 1))
    done
  done
  for m in 1 2 3 4; do
    profile "$dir/Solo$m" "Solo$m" rhino
    echo "1.0$m click PlayButton" >"$dir/Solo$m.txt"
    play "g$m" "Solo$m" "$dir" 11 --scene launcherScene --input "$dir/Solo$m.txt"
  done
  profile "$dir/Wrong" Wrong elephant
  play g4 Wrong "$dir" 4 --scene launcherScene --join-room QQQQQ
  wait_games
  stop_server
  for n in Red1 Red2 Red3 Red4 Blue1 Blue2 Blue3 Blue4 Solo1 Solo2 Solo3 Solo4; do
    printf '  %-6s %s\n' "$n" "$(jq -r '"\(.scene) code \(.net.code) players \([.net.players[].nickName] | join(","))"' "$dir/$n.json")"
  done
  echo "  rooms: $(grep -c " created room-" "$dir/server.log")"
  echo "  the wrong code: $(jq -r '[.objects[] | select(.name == "StatusText") | .text] | first' "$dir/Wrong.json")"
}

lab_up
cases=("$@")
[ ${#cases[@]} -eq 0 ] && cases=(race motion cut rejoin codes)
for c in "${cases[@]}"; do
  "case_$c"
  stop_all
done
echo "logs in $out"
