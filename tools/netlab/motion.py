#!/usr/bin/env python3
"""Reads the games' --trace-motion files of one match and prints how remote characters read.

  motion.py PRESS_SECONDS TRACE...

View spread: at every frame where a device steers a moving character, the distance between where it draws the
character and where each other device draws it at that instant (its two frames around the instant, interpolated; all
traces are stamped with the one machine clock). Jump: the largest distance a character that another device steers
moves in one frame on any device. Stage 1 wait: from the last Play press (PRESS_SECONDS of game time on each
device) to the first frame of stage 1, on the clock.
"""
import bisect
import csv
import statistics
import sys
from collections import defaultdict

MOVING = 0.3  # units per second: slower counts as standing


def load(path):
    rows = []
    with open(path, newline="") as f:
        for r in csv.DictReader(f):
            rows.append((float(r["ms"]), float(r["t"]), r["scene"], r["name"], float(r["x"]), float(r["y"]), r["here"] == "1"))
    return rows


def main():
    press = float(sys.argv[1])
    traces = [load(p) for p in sys.argv[2:]]
    series = []  # per device: (scene, name) -> sorted [(ms, x, y, here)]
    for rows in traces:
        s = defaultdict(list)
        for ms, _, scene, name, x, y, here in rows:
            s[(scene, name)].append((ms, x, y, here))
        for v in s.values():
            v.sort()
        series.append(s)

    spreads, jumps = [], []
    for i, s in enumerate(series):
        for key, points in s.items():
            for k in range(1, len(points)):
                ms, x, y, here = points[k]
                pms, px, py, phere = points[k - 1]
                dt = (ms - pms) / 1000
                if dt <= 0 or dt > 0.05:
                    continue
                step = ((x - px) ** 2 + (y - py) ** 2) ** 0.5
                if not here and not phere:
                    jumps.append(step)
                if not here or step / dt < MOVING:
                    continue
                for j, other in enumerate(series):
                    if j == i or key not in other:
                        continue
                    o = other[key]
                    n = bisect.bisect_left(o, (ms,))
                    if n == 0 or n >= len(o) or o[n][0] - o[n - 1][0] > 50:
                        continue
                    (a, ax, ay, _), (b, bx, by, _) = o[n - 1], o[n]
                    f = (ms - a) / (b - a) if b > a else 0
                    ox, oy = ax + (bx - ax) * f, ay + (by - ay) * f
                    spreads.append(((x - ox) ** 2 + (y - oy) ** 2) ** 0.5)

    # Game time runs with the clock on every device: the offset of each maps a game second onto the clock.
    offsets = [statistics.median(ms - t * 1000 for ms, t, *_ in rows[:200]) for rows in traces]
    last_press = max(o + press * 1000 for o in offsets)
    stage1 = max(min(ms for ms, _, scene, *_ in rows if scene == "mainGame") for rows in traces)
    spreads.sort()
    spread = (f"spread median {statistics.median(spreads):.3f} u, p90 {spreads[int(len(spreads) * 0.9)]:.3f} u, max {spreads[-1]:.3f} u "
              f"({len(spreads)} samples); largest one-frame jump {max(jumps or [0]):.3f} u; ") if spreads else ""
    print(f"{spread}last Play press to stage 1 {(stage1 - last_press) / 1000:.2f} s")


if __name__ == "__main__":
    main()
