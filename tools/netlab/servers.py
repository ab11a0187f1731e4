"""Reads a run of servers.sh: the directory, the joins, the cut server's players and the relay latency, as text."""
import csv
import glob
import os
import re
import statistics
import sys

out, epoch, cut_at, mend_at = sys.argv[1], int(sys.argv[2]), float(sys.argv[3]), float(sys.argv[4])
ids = dict(zip(sys.argv[5:8], ["s1", "s2", "s3"]))

# Where each room lives, from the servers' logs.
home = {}
for s in ["s1", "s2", "s3"]:
    for line in open(os.path.join(out, f"{s}.log"), errors="replace"):
        m = re.search(r" created (room-\S+) on socket", line)
        if m:
            home[m.group(1)] = s

directory = [line.split() for line in open(os.path.join(out, "directory.txt"))]
cut = next(int(r[0]) for r in directory if r[1] == "cut")
mend = next(int(r[0]) for r in directory if r[1] == "mend")
samples = [(int(r[0]), r[1], r[2]) for r in directory if len(r) == 3]


def after(ms, test):
    return next(((t - ms) / 1000 for t, e, n in samples if t >= ms and test(e, n)), None)


def fmt(x):
    return "never" if x is None else f"{x:.1f} s"


print(f"== directory (watched every 100 ms from the Redis host)")
print(f"  s2's announcement gone {fmt(after(cut, lambda e, n: e == '0'))} after the cut, its rooms gone {fmt(after(cut, lambda e, n: n == '0'))} after")
back = after(mend, lambda e, n: e == "1")
print(f"  s2 announced again {fmt(back)} after the link came back, with "
      f"{next((n for t, e, n in samples if t >= mend and e == '1'), '?')} rooms")
for line in open(os.path.join(out, "s2.log"), errors="replace"):
    if "announced again with" in line or "directory unreachable" in line or "reachable again" in line:
        print("  s2 log: " + line.strip()[13:][:200])

events = []
relay = []
for d in sorted(glob.glob(os.path.join(out, "d*", "events.csv"))):
    events += [dict(r, ms=int(r["ms"])) for r in csv.DictReader(open(d))]
for d in sorted(glob.glob(os.path.join(out, "d*", "relay.csv"))):
    relay += [(int(r["ms"]), r["room"], float(r["latency"])) for r in csv.DictReader(open(d))]
events.sort(key=lambda e: e["ms"])


def phase(ms):
    return "before" if ms < cut else "during" if ms < mend else "after"


print("== joins (press to seated, by when the search began)")
seated_at_cut = {}
for e in events:
    if e["event"] in ("seated", "seat taken back") and e["ms"] < cut:
        seated_at_cut[e["player"]] = e["what"]
    if e["event"] in ("lost the room", "taken out") and e["ms"] < cut:
        seated_at_cut.pop(e["player"], None)
for p in ["before", "during", "after"]:
    joins = [e for e in events if e["event"] == "seated" and phase(e["ms"] - float(e["seconds"]) * 1000) == p]
    if not joins:
        print(f"  {p}: no joins")
        continue
    times = sorted(float(e["seconds"]) for e in joins)
    homes = {}
    for e in joins:
        homes[home.get(e["what"], "?")] = homes.get(home.get(e["what"], "?"), 0) + 1
    unanswered = sum(1 for e in events if e["event"] == "disconnected" and "no answer" in e["seconds"] and phase(e["ms"]) == p)
    searches = sum(1 for e in events if e["event"] in ("press", "taken out") and e["seconds"] == "new" and phase(e["ms"]) == p)
    print(f"  {p}: {searches} searches begun, {len(joins)} seated, press to seated p50 {statistics.median(times):.2f} s, max {times[-1]:.2f} s; "
          f"rooms on {', '.join(f'{h} {n}' for h, n in sorted(homes.items()))}; {unanswered} presses unanswered (the next server tried)")
    if p == "during":
        late = [e for e in joins if home.get(e["what"]) == "s2" and e["ms"] < mend]
        print(f"  during: {len(late)} seated on s2 while its link was down")

print("== the players of s2 when its link went down")
theirs = sorted(p for p, room in seated_at_cut.items() if home.get(room) == "s2")
print(f"  {len(theirs)} players in {len(set(seated_at_cut[p] for p in theirs))} rooms on s2")
for p in theirs:
    story = [e for e in events if e["player"] == p and e["ms"] >= cut and e["event"] != "press"]
    steps = []
    for e in story[:6]:
        where = f" {home.get(e['what'], '')}" if e["event"] in ("seated", "seat taken back") else f" ({e['what']})" if e["what"] else ""
        steps.append(f"{(e['ms'] - cut) / 1000:+.1f} s {e['event']}{where}")
    print(f"  {p}: " + "; ".join(steps))

print("== relay latency of the rooms on s1 and s3 made before the cut (device to server to device, 20 notes/s each)")
before_rooms = {room for room in seated_at_cut.values() if home.get(room) in ("s1", "s3")}
windows = [("before", cut - 10000, cut), ("during", cut, mend), ("after", mend, mend + 10000)]
for name, a, b in windows:
    xs = sorted(l for t, room, l in relay if a <= t < b and room in before_rooms)
    if xs:
        print(f"  {name:6} ({(a - cut) / 1000:+.0f} to {(b - cut) / 1000:+.0f} s): p50 {xs[len(xs) // 2]:.2f} ms, p99 {xs[int(len(xs) * 0.99)]:.2f} ms, "
              f"max {xs[-1]:.2f} ms over {len(xs)} notes in {len(before_rooms)} rooms")
    else:
        print(f"  {name}: no notes")
