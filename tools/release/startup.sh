#!/usr/bin/env bash
# Start-up to the first frame, as a ratio against a minimal Raylib-cs program, measured in one run:
#   tools/release/startup.sh [RUNS]           (default 15 of each, taken in turn so the machine's load is shared)
# Each program is timed from its start to the moment it says its first frame is on the screen ("first frame": the
# game with --trace-start --quit-after 0, on its start-up scene, with a fresh profile; bench/Midline.FirstFrame opens
# the same window, draws once, says so and closes):
#   floor        the minimal Raylib-cs program, a Release build run by dotnet (it compiles as it goes)
#   game dev     the game as `dotnet build` leaves it (Debug, compiled as it goes): what `dotnet run` starts
#   game jit     the game's Release build run by dotnet, compiled as it goes
#   game release the game as tools/release/build.sh publishes it: self-contained, ReadyToRun, composite
# Draws on DISPLAY when set, else on an Xvfb of its own. Builds under a temporary folder; the repository's bin
# and obj folders are left alone. Prints the machine's load (uptime) before and after.
set -euo pipefail

repo=$(cd "$(dirname "$0")/../.." && pwd)
runs=${1:-15}
work=$(mktemp -d /tmp/midline-startup-XXXXXX)
xvfb_pid=
cleanup() {
    if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

build() { dotnet "$@" --artifacts-path "$work/artifacts" -nologo -v q >/dev/null; }
echo "building..."
build build "$repo/bench/Midline.FirstFrame/Midline.FirstFrame.csproj" -c Release -o "$work/floor"
build build "$repo/src/Midline.Desktop/Midline.Desktop.csproj" -c Debug -o "$work/game-dev"
build build "$repo/src/Midline.Desktop/Midline.Desktop.csproj" -c Release -o "$work/game-jit"
# As tools/release/build.sh publishes the game.
build publish "$repo/src/Midline.Desktop/Midline.Desktop.csproj" -c Release -r linux-x64 --self-contained \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -o "$work/game-release"

if [ -z "${DISPLAY:-}" ]; then
    number=$((600 + RANDOM % 300))
    Xvfb ":$number" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do [ -S "/tmp/.X11-unix/X$number" ] && break; sleep 0.05; done
    export DISPLAY=":$number"
fi

game_args=(--quit-after 0 --trace-start --window-size 1280x720)
run_one() {
    local name=$1 start shown
    local -a program
    rm -rf "$work/profile"
    case $name in
        floor) program=(dotnet "$work/floor/Midline.FirstFrame.dll") ;;
        game-dev) program=(dotnet "$work/game-dev/Midline.Desktop.dll" --profile "$work/profile" "${game_args[@]}") ;;
        game-jit) program=(dotnet "$work/game-jit/Midline.Desktop.dll" --profile "$work/profile" "${game_args[@]}") ;;
        game-release) program=("$work/game-release/Midline.Desktop" --profile "$work/profile" "${game_args[@]}") ;;
    esac
    start=$(date +%s%N)
    # The clock is read the moment the program's "first frame" line arrives; the rest of its output is drained.
    shown=$("${program[@]}" 2>/dev/null | { while IFS= read -r line; do
        if [ "$line" = "first frame" ]; then date +%s%N; cat >/dev/null; break; fi; done; })
    [ -n "$shown" ] || { echo "$name never showed a frame" >&2; exit 1; }
    echo $(((shown - start) / 1000)) >> "$work/$name.times"
}

variants="floor game-dev game-jit game-release"
echo "load before: $(uptime)"
# One untimed start of each, so every file is in the page cache.
for v in $variants; do run_one "$v"; rm -f "$work/$v.times"; done
for _ in $(seq "$runs"); do
    for v in $variants; do run_one "$v"; done
done
echo "load after:  $(uptime)"

median() { sort -n "$1" | awk '{ a[NR] = $1 } END { print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
floor=$(median "$work/floor.times")
printf '%-14s %10s %10s %10s %8s\n' "program" "median s" "min s" "max s" "ratio"
for v in $variants; do
    m=$(median "$work/$v.times")
    lo=$(sort -n "$work/$v.times" | head -1)
    hi=$(sort -n "$work/$v.times" | tail -1)
    awk -v n="$v" -v m="$m" -v lo="$lo" -v hi="$hi" -v f="$floor" \
        'BEGIN { printf "%-14s %10.3f %10.3f %10.3f %8.2f\n", n, m / 1e6, lo / 1e6, hi / 1e6, m / f }'
done
echo "($runs runs each, taken in turn; ratio = median against the floor's median)"
