#!/usr/bin/env python3
"""Reads a frame log (--frame-log) of one scripted run and prints how regularly the frames were shown: the frame
rate, frames over 16.7 ms, frames over 20 ms outside scene loads, the slowest frames, and for every late frame the
stage that made it late (update, draw, finish = waiting for the rasteriser, present = the swap, wait = the pacer),
by scene and by moment of the script.
Usage: frame-report.py FRAME_LOG [SCRIPT] [--late] [--loads=OTHER_LOG]
  --late lists every late frame; --loads takes the scene-load frames from another log of the same script (for a log
  written before the load and shot_ms columns existed: the frames whose interval held a screenshot capture there
  are left out too, since such a log counted the capture in frame_ms)."""
import statistics, sys

args = [a for a in sys.argv[1:] if not a.startswith("--")]
frame_log = args[0]
script = args[1] if len(args) > 1 else "scripts/play-run.script"
list_late = "--late" in sys.argv
loads_from = next((a.split("=", 1)[1] for a in sys.argv if a.startswith("--loads=")), None)

WARM_UP = 30          # the game's own frame rate meter leaves out the first 30 frames too
BUDGET, LIMIT = 16.7, 20.0
STAGES = ["update_ms", "draw_ms", "finish_ms", "wait_ms", "present_ms"]

# Which line of the script was playing at each frame (the first frame runs before line one).
moments, frame, comment = [], 1, ""
for number, line in enumerate(open(script), 1):
    words = line.split()
    if not words:
        continue
    if words[0].startswith("#"):
        comment = line.strip("# \n")[:48]
        continue
    label = f"{number:3d} {' '.join(words)[:26]:26s} {comment}"
    moments.append((frame, label))
    if words[0] == "wait":
        frame += int(words[1])
    elif words[0] == "click":
        frame += 1

def moment(f):
    label = "before the script"
    for start, l in moments:
        if start > f:
            break
        label = l
    return label

rows = []
with open(frame_log) as f:
    head = f.readline().rstrip("\n").split("\t")
    for line in f:
        r = dict(zip(head, line.rstrip("\n").split("\t")))
        for k in ["frame_ms"] + STAGES:
            r[k] = float(r.get(k, 0) or 0)
        r["frame"] = int(r["frame"])
        r["load"] = r.get("load", "0") == "1"
        rows.append(r)
if loads_from:
    with open(loads_from) as f:
        other_head = f.readline().rstrip("\n").split("\t")
        other = [dict(zip(other_head, l.rstrip("\n").split("\t"))) for l in f]
    loading = {int(c["frame"]) for c in other if c.get("load") == "1"}
    shots = {int(c["frame"]) for c in other if float(c.get("shot_ms", 0) or 0) > 0}
    for r in rows:
        r["load"] = r["frame"] in loading
    if "shot_ms" not in head:
        rows = [r for r in rows if r["frame"] not in shots]
measured = [r for r in rows if r["frame"] > WARM_UP]
steady = [r for r in measured if not r["load"]]
median = {k: statistics.median(r[k] for r in steady) for k in STAGES}

total_ms = sum(r["frame_ms"] for r in measured)
over = [r for r in measured if r["frame_ms"] > BUDGET]
over_steady = [r for r in steady if r["frame_ms"] > LIMIT]
slowest = max(measured, key=lambda r: r["frame_ms"])
slowest_steady = max(steady, key=lambda r: r["frame_ms"])
print(f"{len(measured)} frames after the first {WARM_UP}: {len(measured) / total_ms * 1000:.1f} fps; "
      f"{len(over)} over {BUDGET} ms ({100 * len(over) / len(measured):.1f} %); "
      f"{len(over_steady)} over {LIMIT:.0f} ms outside scene loads; slowest {slowest['frame_ms']:.1f} ms (frame {slowest['frame']}), "
      f"outside scene loads {slowest_steady['frame_ms']:.1f} ms (frame {slowest_steady['frame']})")
# When each swap began (the frame, already rasterised, handed to the display at its deadline): the pacer's own
# regularity, without the display's round trip (Xvfb answers a swap in 0.2-1 ms, never twice alike).
handed = []
for prev, r in zip(measured, measured[1:]):
    handed.append(r["frame_ms"] - r["present_ms"] + prev["present_ms"])
print(f"between swap starts: {sum(1 for h in handed if h > BUDGET)} over {BUDGET} ms, "
      f"{sum(1 for h in handed if h > BUDGET + 0.5)} over {BUDGET + 0.5:.1f} ms; "
      f"between swap ends: {sum(1 for r in measured if r['frame_ms'] > BUDGET + 0.5)} over {BUDGET + 0.5:.1f} ms")
print("median stages (ms): " + ", ".join(f"{k[:-3]} {v:.2f}" for k, v in median.items())
      + f"; present max {max(r['present_ms'] for r in steady):.2f}, stdev {statistics.pstdev(r['present_ms'] for r in steady):.3f}")

def cause(r):
    # The stage that ran furthest over its usual time made the frame late.
    return max(STAGES, key=lambda k: r[k] - median[k])[:-3]

def table(title, key, pick):
    groups = {}
    for r in pick:
        groups.setdefault(key(r), []).append(r)
    print(title)
    for name, group in sorted(groups.items()):
        causes = {}
        for r in group:
            causes[cause(r)] = causes.get(cause(r), 0) + 1
        worst = max(group, key=lambda r: r["frame_ms"])
        print(f"  {name}: {len(group)} late, worst {worst['frame_ms']:.1f} ms (frame {worst['frame']}); by stage "
              + ", ".join(f"{c} {n}" for c, n in sorted(causes.items(), key=lambda x: -x[1])))

late = [r for r in measured if r["frame_ms"] > BUDGET]
table(f"frames over {BUDGET} ms by scene (load = frames of a scene load):", lambda r: r["scene"] + (" load" if r["load"] else ""), late)
table(f"frames over {BUDGET} ms by moment of the script:", lambda r: moment(r["frame"]), late)
if list_late:
    print("late frames: frame scene frame_ms " + " ".join(STAGES) + " cause")
    for r in late:
        print(f"  {r['frame']} {r['scene']}{' load' if r['load'] else ''} {r['frame_ms']:.2f} "
              + " ".join(f"{r[k]:.2f}" for k in STAGES) + f" {cause(r)} gc={r.get('gc0')}/{r.get('gc1')} jit={r.get('jit_ms')} up={r.get('uploads')} fonts={r.get('fonts')}")
