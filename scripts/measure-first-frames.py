#!/usr/bin/env python3
"""Reads a frame log (--frame-log) and the game log of one run of scripts/play-run.script and prints the figures
that show how fast the game gets going: time from start to the main scene, and the slowest frame of the first
charge, the first dash and the first reload (the scene load after the money popup).
Usage: measure-first-frames.py FRAME_LOG GAME_LOG [SCRIPT]"""
import datetime, sys

frame_log, game_log = sys.argv[1], sys.argv[2]
script = sys.argv[3] if len(sys.argv) > 3 else "scripts/play-run.script"

# Frame numbers of the script's first press, first release and first click (the first frame runs before line one).
frame, marks = 1, {}
for line in open(script):
    words = line.split()
    if not words or words[0].startswith("#"):
        continue
    if words[0] == "wait":
        frame += int(words[1])
    elif words[0] in ("press", "release", "click"):
        marks.setdefault(words[0], frame)
        frame += 1 if words[0] == "click" else 0

rows = []
with open(frame_log) as f:
    head = f.readline().rstrip("\n").split("\t")
    for line in f:
        cells = dict(zip(head, line.rstrip("\n").split("\t")))
        rows.append(cells)

def slowest(start, count):
    # The frame as a whole includes presenting, which a busy machine stretches; the update is the game's own work
    # (where compiling code on first use shows).
    window = [r for r in rows if start <= int(r["frame"]) < start + count]
    worst = max(window, key=lambda r: float(r["frame_ms"]))
    work = max(window, key=lambda r: float(r["update_ms"]) + float(r["draw_ms"]))
    return (f'{float(worst["frame_ms"]):.1f} ms (frame {worst["frame"]}); most game work '
            f'{float(work["update_ms"]) + float(work["draw_ms"]):.1f} ms (frame {work["frame"]}: update {work["update_ms"]}, draw {work["draw_ms"]})')

def stamp(line):
    return datetime.datetime.strptime(line[:23], "%Y-%m-%d %H:%M:%S.%f")

lines = open(game_log, encoding="utf-8").read().splitlines()
start = stamp(lines[0])
main = next((stamp(l) for l in lines if "starting a new record" in l or "Save loaded" in l or "save loaded" in l.lower()), None)
print("time to the main scene:", f"{(main - start).total_seconds() * 1000:.0f} ms" if main else "?")
print("first charge, slowest frame:", slowest(marks["press"], 12))
print("first dash, slowest frame:", slowest(marks["release"], 30))
print("first reload, slowest frame:", slowest(marks["click"], 40))
over = sum(1 for r in rows if float(r["frame_ms"]) > 16.7)
print(f"frames over 16.7 ms: {over} of {len(rows)}")
