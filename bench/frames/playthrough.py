#!/usr/bin/env python3
"""Plays the game in its window as a player would, with --frame-times, and prints how the frames kept time.

Called by run.sh with the game's command (one argument a line in a file). Each run starts the game on a
1366x768 screen, where its first window is 1228x691, from a copy of a data folder that has been started
once (a second start: no rate prompt, the caches filled), and plays with xdotool: the main menu's Play, the
Beginner category, level 1 of its list, ten swipes over the wheel (four bonus words, one that is no word,
three that fill the rows, two more bonus words, the last row), the reward, Next, level 2, Pause, Menu, and
back on the main menu it is stopped. The frames of every run are pooled: their number, the longest, the
99th percentile and the median; then each run's longest and 99th percentile, and the ten slowest frames
with what they did.

The places pressed are where the landscape layout puts each button and letter in a 1228x691 window, in
its pixels (the canvas at 1.151 times its 1066.7x600.2 pixels). A run checks that it went where it should:
four scenes loaded (the menu after the splash, level 1, level 2, the menu) and level 1 finished in the store.
"""
import argparse
import os
import shutil
import signal
import sqlite3
import statistics
import subprocess
import sys
import tempfile
import time

# Window pixels of a 1228x691 window, the first window on a 1366x768 screen.
PLAY = (326, 161)
BEGINNER = (998, 369)
LEVEL_1 = (1132, 175)
NEXT = (614, 426)
PAUSE = (44, 52)
MENU = (614, 484)
# Beginner 1's wheel, as --seed 1 lays it.
LETTERS = {"ہ": (925, 280), "ت": (1062, 417), "ر": (925, 554), "ا": (788, 417)}
SWIPES = ["ہر", "رہ", "تر", "تہ", "تہر", "رہا", "اتر", "رات", "ہار", "رہتا"]
SCENE_LOADS = 4


def xdo(*args):
    return subprocess.run(["xdotool", *[str(a) for a in args]], capture_output=True, text=True).stdout.split()


def press(window, point):
    xdo("mousemove", "--window", window, point[0], point[1], "mousedown", "1", "sleep", "0.08", "mouseup", "1")


def swipe(window, word):
    """Down on the first letter, along the straight line to each next one in steps of a frame or so, up on the last."""
    points = [LETTERS[c] for c in word]
    steps = ["mousemove", "--window", window, points[0][0], points[0][1], "mousedown", "1", "sleep", "0.05"]
    for a, b in zip(points, points[1:]):
        for i in range(1, 9):
            x, y = a[0] + (b[0] - a[0]) * i // 8, a[1] + (b[1] - a[1]) * i // 8
            steps += ["mousemove", "--window", window, x, y, "sleep", "0.016"]
    steps += ["sleep", "0.05", "mouseup", "1"]
    xdo(*steps)


def play(game, folder, times):
    """One play-through; returns None, or what went wrong."""
    devnull = os.open(os.devnull, os.O_RDWR)
    argv = game + ["--data-dir", folder, "--seed", "1", "--frame-times", times]
    pid = os.posix_spawnp(argv[0], argv, os.environ, file_actions=[(os.POSIX_SPAWN_DUP2, devnull, i) for i in (0, 1, 2)])
    os.close(devnull)
    try:
        window = None
        for _ in range(100):
            time.sleep(0.1)
            found = xdo("search", "--pid", pid)
            if found:
                window = found[-1]
                break
        if window is None:
            return "the game's window did not appear"
        time.sleep(2.5)  # the splash, then the main menu slides in
        # The pointer goes down only in the focused window.
        xdo("windowfocus", "--sync", window)
        for point, wait in ((PLAY, 1.8), (BEGINNER, 1.8), (LEVEL_1, 4.5)):
            press(window, point)
            time.sleep(wait)
        for word in SWIPES:
            swipe(window, word)
            time.sleep(0.7)
        time.sleep(6.5)  # the completion panel, then its reward's coins land
        press(window, NEXT)
        time.sleep(4.5)
        press(window, PAUSE)
        time.sleep(1.8)
        press(window, MENU)
        time.sleep(3)
    finally:
        os.kill(pid, signal.SIGTERM)
        os.waitpid(pid, 0)
    frames = read(times)
    loads = sum(1 for f in frames if "scene-load" in f["did"])
    store = sqlite3.connect(os.path.join(folder, "prefs.db"))
    got = store.execute("select value from prefs where key = 'beginnerlvls'").fetchone()
    store.close()
    if loads != SCENE_LOADS or not got or got[0] < 1:
        return f"the play-through went astray: {loads} scenes loaded (not {SCENE_LOADS}), beginner levels finished: {got[0] if got else 0}"
    return None


def read(path):
    with open(path, encoding="utf-8") as f:
        lines = f.read().splitlines()
    heading = lines[0].split("\t")
    frames = []
    for line in lines[1:]:
        f = dict(zip(heading, line.split("\t")))
        for k in ("ms", "work_ms", "world_ms", "text_ms", "draw_ms", "show_ms", "gc_pause_ms"):
            f[k] = float(f[k])
        for k in ("frame", "canvas_px", "gc0", "gc1", "gc2", "atlases"):
            f[k] = int(f[k])
        f["did"] = [] if f["did"] == "-" else f["did"].split(",")
        frames.append(f)
    return frames


def percentile(values, p):
    """The nearest-rank percentile: the smallest value that p% of the values are at or below."""
    ordered = sorted(values)
    rank = max(1, -(-len(ordered) * p // 100))
    return ordered[int(rank) - 1]


def cause(f):
    """What a frame did, and where its time went."""
    words = []
    for d in f["did"]:
        if d == "atlas-build":
            words.append(f"atlas build ({f['atlases']})")
        elif d.startswith("gc"):
            words.append(f"gc {'/'.join(str(f[g]) for g in ('gc0', 'gc1', 'gc2'))} ({f['gc_pause_ms']:.1f} ms pause)")
        else:
            words.append(d)
    steps = [(f[k], k.removesuffix("_ms")) for k in ("world_ms", "text_ms", "draw_ms", "show_ms")]
    steps.sort(reverse=True)
    most = ", ".join(f"{name} {ms:.1f}" for ms, name in steps[:2] if ms >= 0.5)
    return "; ".join(x for x in [", ".join(words), most] if x) or "-"


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--game", required=True, help="file: the game's command, one argument a line")
    p.add_argument("--runs", type=int, default=5)
    p.add_argument("--keep", help="folder to keep each run's frame-times file in")
    a = p.parse_args()
    with open(a.game, encoding="utf-8") as f:
        game = [line.rstrip("\n") for line in f if line.strip()]
    work = tempfile.mkdtemp(prefix="qirtaly-frames-")
    try:
        template = os.path.join(work, "template")
        subprocess.run(game + ["--data-dir", template, "--frames", "2"], capture_output=True, check=True)
        runs = []
        for n in range(1, a.runs + 1):
            folder = os.path.join(work, "data")
            shutil.rmtree(folder, ignore_errors=True)
            shutil.copytree(template, folder)
            times = os.path.join(a.keep or work, f"frames-{n}.tsv")
            if a.keep:
                os.makedirs(a.keep, exist_ok=True)
            problem = play(game, folder, times)
            if problem:
                sys.exit(f"run {n}: {problem}")
            runs.append(read(times))
            print(f"run {n}: {len(runs[-1])} frames, longest {max(f['ms'] for f in runs[-1]):.1f} ms", file=sys.stderr)
    finally:
        shutil.rmtree(work, ignore_errors=True)

    pooled = [(n, f) for n, frames in enumerate(runs, 1) for f in frames]
    ms = [f["ms"] for _, f in pooled]
    over = lambda limit: sum(1 for v in ms if v > limit)
    print(f"{len(runs)} play-throughs, {len(ms)} frames: longest {max(ms):.1f} ms, 99th percentile {percentile(ms, 99):.2f} ms, "
          f"median {statistics.median(ms):.2f} ms; {over(17)} over 17 ms, {over(25)} over 25 ms")
    maxes = [max(f["ms"] for f in frames) for frames in runs]
    p99s = [percentile([f["ms"] for f in frames], 99) for frames in runs]
    work_ms = [f["work_ms"] for _, f in pooled]
    print(f"each run: longest {statistics.median(maxes):.1f} ms ({min(maxes):.1f}–{max(maxes):.1f}), "
          f"99th percentile {statistics.median(p99s):.2f} ms ({min(p99s):.2f}–{max(p99s):.2f}); "
          f"work per frame: median {statistics.median(work_ms):.2f} ms, 99th percentile {percentile(work_ms, 99):.2f} ms")
    print()
    print("| run | frame | ms | work | world | text | draw | show | what it did |")
    print("|---|---|---|---|---|---|---|---|---|")
    for n, f in sorted(pooled, key=lambda x: -x[1]["ms"])[:10]:
        print(f"| {n} | {f['frame']} | {f['ms']:.1f} | {f['work_ms']:.1f} | {f['world_ms']:.1f} | {f['text_ms']:.1f} | {f['draw_ms']:.1f} | {f['show_ms']:.1f} | {cause(f)} |")


if __name__ == "__main__":
    main()
