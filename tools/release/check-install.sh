#!/usr/bin/env bash
# Installs the release's Debian packages on this machine as a player and an operator would, runs them in a clean
# environment and removes them again: tools/release/check-install.sh OUTDIR [SHOTS]
#   OUTDIR  the folder tools/release/build.sh wrote (midline_*_amd64.deb, midline-server_*_amd64.deb)
#   SHOTS   where to save the bot match's screenshot (default OUTDIR)
# The clean environment: a fresh network and mount namespace in which the .NET SDK's folder is hidden under an
# empty tmpfs, and `env -i` with a minimal PATH, so nothing of the developers' tools can help the installed game.
# Needs root (dpkg, unshare), Xvfb (a screen of its own) and desktop-file-validate; where systemd runs, the
# server is enabled with systemctl, elsewhere it is started by the unit's own command line.
set -euo pipefail

[ "$(id -u)" = 0 ] || { echo "run as root: it installs packages" >&2; exit 1; }
out=$(cd "${1:?usage: check-install.sh OUTDIR [SHOTS]}" && pwd)
shots=${2:-$out}
mkdir -p "$shots"
game_deb=$(ls "$out"/midline_*_amd64.deb | head -1)
server_deb=$(ls "$out"/midline-server_*_amd64.deb | head -1)
home=$(mktemp -d /tmp/midline-player-XXXXXX)
xvfb_pid=
cleanup() {
    if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
}
trap cleanup EXIT

number=$((700 + RANDOM % 200))
Xvfb ":$number" -screen 0 1366x768x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [ -S "/tmp/.X11-unix/X$number" ] && break; sleep 0.05; done

# A command in the clean environment: no network but loopback, no .NET SDK, a bare environment.
clean() {
    unshare --net --mount --propagation private sh -c '
        ip link set lo up 2>/dev/null || true
        mount -t tmpfs -o size=1m none /usr/share/dotnet
        exec "$@"' sh \
        env -i PATH=/usr/bin:/bin HOME="$home" XDG_DATA_HOME="$home/.local/share" DISPLAY=":$number" LANG=C.UTF-8 "$@"
}

step() { echo; echo "== $*"; }

step "the environment the game runs in"
clean sh -c 'echo "PATH=$PATH"; ls /usr/share/dotnet | wc -l | sed "s/^/files in the SDK folder: /"; dotnet --version 2>&1 | head -1 || true; ip -brief link'

step "dpkg -i $(basename "$game_deb")"
dpkg -i "$game_deb"
dpkg -L midline | grep -v '^/opt/midline/.' | sed 's/^/  /'

step "midline --version"
clean midline --version

step "desktop-file-validate /usr/share/applications/midline.desktop"
clean desktop-file-validate /usr/share/applications/midline.desktop && echo "  valid"

step "a bot match from the installed command (Play vs computer, 20 s of play, a screenshot)"
script="$home/play.txt"
printf '1 click PlayComputer\n' > "$script"
mkdir -p "$home/.local/share/midline"
# A player who has named himself already starts on the menu.
printf '{\n  "PlayerName": "Tester",\n  "isTutorialDone": 1\n}\n' > "$home/.local/share/midline/profile.json"
clean midline --scene characterSelection --input "$script" --quit-after 30 --trace-scenes --screenshot "$home/bot-match.png"
cp "$home/bot-match.png" "$shots/installed-bot-match.png"
echo "  screenshot: $shots/installed-bot-match.png"
echo "  profile: $(ls "$home/.local/share/midline")"

step "dpkg -r midline"
dpkg -r midline
[ ! -e /opt/midline ] && [ ! -e /usr/bin/midline ] && echo "  /opt/midline and /usr/bin/midline are gone"
[ -f "$home/.local/share/midline/profile.json" ] && echo "  the profile is still there: $home/.local/share/midline/profile.json"

step "dpkg -i $(basename "$server_deb")"
dpkg -i "$server_deb"
ls -l /etc/midline-server.env /lib/systemd/system/midline-server.service /usr/lib/sysctl.d/90-midline-server.conf | sed 's/^/  /'

step "midline-server --version"
clean midline-server --version

step "systemd-analyze verify and security of the installed unit"
systemd-analyze verify /lib/systemd/system/midline-server.service && echo "  verify: no complaints"
systemd-analyze security --offline=true /lib/systemd/system/midline-server.service 2>&1 | tail -1 | sed 's/^/  /'

if [ -d /run/systemd/system ]; then
    step "systemctl enable --now midline-server"
    systemctl enable --now midline-server
    sleep 2
    systemctl --no-pager status midline-server | head -5
    journalctl -u midline-server --no-pager | grep -m1 'listening on'
    systemctl disable --now midline-server
else
    step "no systemd here: the unit's own command line, with its env file, for 3 s"
    exec_start=$(sed -n 's/^ExecStart=//p' /lib/systemd/system/midline-server.service)
    echo "  $exec_start"
    # The clean environment's network namespace is its own, so the unit's ports are free there.
    clean sh -c "set -a; . /etc/midline-server.env; set +a; exec timeout -s INT 3 $exec_start" | head -4 || true
fi

step "dpkg -r midline-server, then --purge"
dpkg -r midline-server
[ ! -e /opt/midline-server ] && echo "  /opt/midline-server is gone"
[ -f /etc/midline-server.env ] && echo "  /etc/midline-server.env is kept (a conffile) until purged"
dpkg --purge midline-server >/dev/null
[ ! -e /etc/midline-server.env ] && echo "  purged: /etc/midline-server.env is gone"
rm -rf "$home"
