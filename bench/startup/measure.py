#!/usr/bin/env python3
"""Times the game against the bare raylib program, runs alternating, and prints the table of medians.

Called by run.sh with the two commands (one argument per line in a file each). Every figure is the
median of its runs; a ratio is the game's median over the bare program's.
  start:   process start to the first frame's screenshot written (the file's own time), the first
           frame being `--frames 1 --screenshot FILE`.
  CPU:     user + system time of the whole process, from the kernel's accounting (wait4).
  steady:  CPU per frame at 60 fps, from two runs of different lengths: (CPU of the long run minus
           CPU of the short run) / the frames between them, so start-up and exit cancel out. Each run
           is the game's second start (no rate prompt over the menu).
  RSS:     the process's peak resident set, on the long run of the level.
"""
import argparse
import os
import shutil
import statistics
import sys
import tempfile
import time


def run(argv, screenshot=None, env=None):
    """Runs a command; returns (wall ms, ms to the screenshot's write or None, CPU ms, peak RSS MiB, exit code)."""
    if screenshot and os.path.exists(screenshot):
        os.remove(screenshot)
    devnull = os.open(os.devnull, os.O_RDWR)
    actions = [(os.POSIX_SPAWN_DUP2, devnull, 0), (os.POSIX_SPAWN_DUP2, devnull, 1), (os.POSIX_SPAWN_DUP2, devnull, 2)]
    start = time.time_ns()
    pid = os.posix_spawnp(argv[0], argv, env or os.environ, file_actions=actions)
    _, status, usage = os.wait4(pid, 0)
    end = time.time_ns()
    os.close(devnull)
    saved = None
    if screenshot and os.path.exists(screenshot):
        saved = (os.stat(screenshot).st_mtime_ns - start) / 1e6
    cpu = (usage.ru_utime + usage.ru_stime) * 1000
    return (end - start) / 1e6, saved, cpu, usage.ru_maxrss / 1024, os.waitstatus_to_exitcode(status)


def trace(argv, runs):
    """Runs the game with QIRTALY_TRACE_START set; returns each mark's median ms from process start, in order."""
    marks = {}
    env = dict(os.environ, QIRTALY_TRACE_START="1")
    for _ in range(runs):
        r, w = os.pipe()
        start = time.time_ns()
        pid = os.posix_spawnp(argv[0], argv, env, file_actions=[(os.POSIX_SPAWN_DUP2, w, 2), (os.POSIX_SPAWN_OPEN, 1, os.devnull, os.O_WRONLY, 0)])
        os.close(w)
        with os.fdopen(r, encoding="utf-8", errors="replace") as err:
            text = err.read()
        os.waitpid(pid, 0)
        end = time.time_ns()
        for line in text.splitlines():
            parts = line.split(" ", 2)
            if len(parts) == 3 and parts[0] == "trace":
                marks.setdefault(parts[2], []).append(float(parts[1]) - start / 1e6)
        marks.setdefault("process ended", []).append((end - start) / 1e6)
    return sorted(((statistics.median(v), k) for k, v in marks.items()))


def read_command(path):
    with open(path, encoding="utf-8") as f:
        return [line.rstrip("\n") for line in f if line.strip()]


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--game", required=True, help="file: the game's command, one argument a line")
    p.add_argument("--bare", required=True, help="file: the bare program's command, one argument a line")
    p.add_argument("--runs", type=int, default=15, help="runs of each program for each start row")
    p.add_argument("--steady-runs", type=int, default=5, help="runs of each length for each steady row")
    p.add_argument("--short", type=int, default=120, help="frames of the short steady run")
    p.add_argument("--long", type=int, default=420, help="frames of the long steady run")
    p.add_argument("--rows", default="start,level,empty,menu,list,scene", help="which rows to measure")
    p.add_argument("--list", default="--scene 1 --level beginner:5", help="the game's options that open a level list")
    p.add_argument("--raw", help="file for every single figure")
    p.add_argument("--trace", type=int, default=0, help="instead of the table: N traced starts of the game, the median of each mark")
    a = p.parse_args()
    game, bare = read_command(a.game), read_command(a.bare)
    rows = a.rows.split(",")
    work = tempfile.mkdtemp(prefix="qirtaly-bench-")
    data = os.path.join(work, "data")
    shot = os.path.join(work, "shot.png")
    raw = open(a.raw, "w", encoding="utf-8") if a.raw else None

    def game_run(options, frames=None, screenshot=True, empty_cache=False, folder=None):
        if empty_cache:
            shutil.rmtree(os.path.join(data, "cache"), ignore_errors=True)
        argv = game + ["--data-dir", folder or data] + options.split()
        if frames is not None:
            argv += ["--frames", str(frames)]
        if screenshot:
            argv += ["--frames", "1", "--screenshot", shot]
        r = run(argv, shot if screenshot else None)
        if r[4] != 0:
            sys.exit(f"the game failed (exit {r[4]}): {' '.join(argv)}")
        return r

    def bare_run(frames=1, fps=None, screenshot=True):
        argv = bare + ["--frames", str(frames)]
        if fps:
            argv += ["--fps", str(fps)]
        if screenshot:
            argv += ["--screenshot", shot]
        r = run(argv, shot if screenshot else None)
        if r[4] != 0:
            sys.exit(f"the bare program failed (exit {r[4]}): {' '.join(argv)}")
        return r

    def note(name, game_values, bare_values):
        if raw:
            raw.write(f"{name} game: {' '.join(f'{v:.1f}' for v in game_values)}\n")
            raw.write(f"{name} bare: {' '.join(f'{v:.1f}' for v in bare_values)}\n")
            raw.flush()

    # Warm the file cache, and give the game its data folder, its font choice and its start-up profile.
    for _ in range(2):
        game_run("")
        game_run("--level advanced:42")
        bare_run()

    if a.trace:
        for options in ("", "--level advanced:42"):
            print(f"trace of `--frames 1 --screenshot` {options} (median ms from process start, {a.trace} runs):")
            for ms, mark in trace(game + ["--data-dir", data] + options.split() + ["--frames", "1", "--screenshot", shot], a.trace):
                print(f"  {ms:7.1f}  {mark}")
        return

    table = []

    def start_rows(label, options, empty_cache=False, with_cpu=False):
        g, b = [], []
        for i in range(a.runs):
            # Alternating, and each program first in turn.
            pair = [lambda: g.append(game_run(options, empty_cache=empty_cache)), lambda: b.append(bare_run())]
            for f in pair if i % 2 == 0 else reversed(pair):
                f()
        gs, bs = [r[1] for r in g], [r[1] for r in b]
        note(label, gs, bs)
        table.append((label, statistics.median(gs), statistics.median(bs), "ms"))
        if with_cpu:
            gc, bc = [r[2] for r in g], [r[2] for r in b]
            note("CPU " + label, gc, bc)
            table.append(("CPU to first frame", statistics.median(gc), statistics.median(bc), "ms"))

    if "start" in rows:
        start_rows("process start to first frame saved (`--frames 1 --screenshot`)", "", with_cpu=True)
    if "level" in rows:
        start_rows("the same with `--level advanced:42`", "--level advanced:42")
    if "empty" in rows:
        start_rows("first start, the game's cache folder empty", "", empty_cache=True)
        game_run("")  # the cache again for the rows after

    bare_steady = None
    # Every third start the main menu asks the player to rate the game, over the menu. A steady run
    # starts from a copy of a data folder that has been started once, so that it is the second start
    # and each run shows the menu as it is most of the time.
    template = os.path.join(work, "steady-template")
    game_run("", folder=template)

    def steady_folder():
        folder = os.path.join(work, "steady")
        shutil.rmtree(folder, ignore_errors=True)
        shutil.copytree(template, folder)
        return folder

    def steady(label, options, rss=False):
        nonlocal bare_steady
        g = {a.short: [], a.long: []}
        b = {a.short: [], a.long: []}
        for i in range(a.steady_runs):
            for n in (a.short, a.long):
                g[n].append(game_run(options, frames=n, screenshot=False, folder=steady_folder()))
                if bare_steady is None:
                    b[n].append(bare_run(frames=n, fps=60, screenshot=False))
        if bare_steady is None:
            bare_steady = b
        b = bare_steady
        frames = a.long - a.short
        per = lambda d: (statistics.median(r[2] for r in d[a.long]) - statistics.median(r[2] for r in d[a.short])) / frames
        note(label + f" CPU ms of {a.short} frames", [r[2] for r in g[a.short]], [r[2] for r in b[a.short]])
        note(label + f" CPU ms of {a.long} frames", [r[2] for r in g[a.long]], [r[2] for r in b[a.long]])
        table.append((label, per(g), per(b), "ms"))
        if rss:
            gr, br = [r[3] for r in g[a.long]], [r[3] for r in b[a.long]]
            note("peak RSS", gr, br)
            table.append(("peak RSS (the level, long run)", statistics.median(gr), statistics.median(br), "MiB"))

    if "menu" in rows:
        steady("CPU per frame, steady, 60 fps, main menu (`--scene 1`)", "--scene 1")
    if "list" in rows:
        steady(f"CPU per frame, steady, 60 fps, level list (`{a.list}`)", a.list)
    if "scene" in rows:
        steady("CPU per frame, steady, 60 fps, level (`--level advanced:42`)", "--level advanced:42", rss=True)

    print("| what | game | bare | ratio |")
    print("|---|---|---|---|")
    for label, gv, bv, unit in table:
        digits = 2 if unit == "ms" and max(gv, bv) < 50 else 0
        print(f"| {label} | {gv:.{digits}f} {unit} | {bv:.{digits}f} {unit} | {gv / bv:.2f} |")
    shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
