#!/bin/bash
# The network bed's plumbing, sourced by netlab.sh: network namespaces for the room server and four games on one
# bridge, each game's link delayed by a vde hub and a wirefilter, loss and cut links by nftables. Run as root.
#
#   ml-sw    the switch: bridge br0, and per game a bridge, two taps, a vde hub and a wirefilter
#   ml-srv   the room server, 10.77.0.1
#   ml-g1..4 the games, 10.77.0.11 .. 10.77.0.14
#
# Every address lives inside these namespaces; nothing here reaches any other network.
LAB_NET=10.77.0
LAB_DIR=${LAB_DIR:-/tmp/midline-netlab}
LAB_GAMES=(g1 g2 g3 g4)

lab_ip() { case $1 in srv) echo "$LAB_NET.1" ;; g*) echo "$LAB_NET.1${1#g}" ;; esac; }

lab_install() {
  local need=()
  command -v vde_switch >/dev/null && command -v wirefilter >/dev/null || need+=(vde2)
  command -v nft >/dev/null || need+=(nftables)
  command -v ip >/dev/null || need+=(iproute2)
  command -v jq >/dev/null || need+=(jq)
  command -v python3 >/dev/null || need+=(python3)
  if [ ${#need[@]} -gt 0 ]; then
    apt-get update -qq && apt-get install -y -qq "${need[@]}" >/dev/null
  fi
}

lab_down() {
  for ns in ml-sw ml-srv "${LAB_GAMES[@]/#/ml-}"; do
    if ip netns list | grep -qw "$ns"; then
      # Whatever still runs in the namespace goes with it (these are the lab's own processes only).
      for pid in $(ip netns pids "$ns" 2>/dev/null); do kill -9 "$pid" 2>/dev/null; done
      ip netns del "$ns"
    fi
  done
  rm -rf "$LAB_DIR/vde"
}

lab_up() {
  lab_down
  mkdir -p "$LAB_DIR/vde"
  ip netns add ml-sw
  ip -n ml-sw link set lo up
  ip -n ml-sw link add br0 type bridge
  ip -n ml-sw link set br0 up
  for h in srv "${LAB_GAMES[@]}"; do
    ip netns add "ml-$h"
    ip -n "ml-$h" link set lo up
    ip link add "eth-$h" type veth peer name "p-$h"
    ip link set "eth-$h" netns "ml-$h"
    ip link set "p-$h" netns ml-sw
    ip -n "ml-$h" link set "eth-$h" name eth0
    ip -n "ml-$h" addr add "$(lab_ip "$h")/24" dev eth0
    ip -n "ml-$h" link set eth0 up
    ip -n ml-sw link set "p-$h" up
    if [ "$h" = srv ]; then
      ip -n ml-sw link set "p-$h" master br0
    else
      # The game's own bridge, its hub's tap A, and tap B on the network's bridge; the wirefilter joins them.
      ip -n ml-sw link add "br-$h" type bridge
      ip -n ml-sw tuntap add dev "ta-$h" mode tap
      ip -n ml-sw tuntap add dev "tb-$h" mode tap
      ip -n ml-sw link set "p-$h" master "br-$h"
      ip -n ml-sw link set "ta-$h" master "br-$h"
      ip -n ml-sw link set "tb-$h" master br0
      for l in "br-$h" "ta-$h" "tb-$h"; do ip -n ml-sw link set "$l" up; done
      ip netns exec ml-sw vde_switch --daemon --hub --tap "ta-$h" --sock "$LAB_DIR/vde/$h" </dev/null >"$LAB_DIR/vde-$h.log" 2>&1
    fi
  done
  # Static neighbours: no ARP round trips through the delayed links.
  for h in srv "${LAB_GAMES[@]}"; do
    for o in srv "${LAB_GAMES[@]}"; do
      [ "$h" = "$o" ] && continue
      local mac
      mac=$(ip -n "ml-$o" -o link show eth0 | sed -n 's/.*link\/ether \([0-9a-f:]*\).*/\1/p')
      ip -n "ml-$h" neigh replace "$(lab_ip "$o")" lladdr "$mac" dev eth0 nud permanent
    done
  done
  for h in "${LAB_GAMES[@]}"; do lab_link "$h" 0 0 0; done
}

# lab_link GAME DELAY_MS JITTER_MS LOSS_PERCENT: this game's link delays each way by DELAY ± JITTER and drops LOSS %
# of its datagrams each way.
lab_link() {
  local h=$1 delay=$2 jitter=$3 loss=$4
  local pidfile="$LAB_DIR/wirefilter-$h.pid"
  if [ -f "$pidfile" ]; then
    pkill -P "$(cat "$pidfile")" 2>/dev/null
    kill "$(cat "$pidfile")" 2>/dev/null
    rm -f "$pidfile"
  fi
  local d=$delay
  [ "$jitter" != 0 ] && d="$delay+$jitter"
  ip netns exec ml-sw setsid -f sh -c "echo \$\$ > '$pidfile'; sleep infinity | exec wirefilter -v '$LAB_DIR/vde/$h:tap://tb-$h' -d '$d'" \
    </dev/null >"$LAB_DIR/wirefilter-$h.log" 2>&1
  lab_loss "$h" "$loss"
}

# lab_loss GAME PERCENT: drop a random PERCENT of the game's frames each way (100: the link is cut). The drop is made
# on the switch, as a lossy line would, so the game's own sends never fail.
lab_loss() {
  local h=$1 loss=$2
  ip netns exec ml-sw nft delete table bridge "ml_$h" 2>/dev/null
  [ "$loss" = 0 ] && return
  local match="numgen random mod 100 < $loss"
  [ "$loss" -ge 100 ] && match=""
  ip netns exec ml-sw nft -f - <<EOF
table bridge ml_$h {
  chain pass {
    type filter hook forward priority 0;
    iifname "p-$h" $match drop;
    oifname "p-$h" $match drop;
  }
}
EOF
}

lab_cut() { lab_loss "$1" 100; }

lab_mend() { lab_loss "$1" "${2:-0}"; }
