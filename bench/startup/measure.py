#!/usr/bin/env python3
"""Times the game against the bare raylib program, runs alternating, and prints the table of medians.

Called by run.sh with the two commands (one argument per line in a file each). Both programs open a
window of the same size (`--window`, 1228x691 by default: the game's first window on a 1366x768
screen; the game is given `--window-size`, the bare program `--window`). Every figure is the median of
its runs, with the lowest and highest run beside it; a ratio is the game's median over the bare
program's, and the goal it is held to stands beside it.
  start:   process start to the first frame's screenshot written (the file's own time), the first
           frame being `--frames 1 --screenshot FILE`; the game with its cache folder filled (fonts,
           start-up profile) unless the row says it is empty.
  steady:  CPU (user + system of the whole process, from the kernel's accounting, wait4) per frame at
           60 fps, from two runs of different lengths: (CPU of the long run minus CPU of the short run)
           / the frames between them (600), so start-up and exit cancel out. Each run is the game's
           second start (no rate prompt over the menu); the bare program draws its frame 60 times a second.
  RSS:     the process's peak resident set (wait4), on the long run of the main menu, against the
           bare program's long run, plain and with `--libraries` (a sound stream playing, a line of
           Urdu shaped with HarfBuzz, an SQLite file open: what the game must open besides its window).
  still:   a still frame (the level list, where nothing moves once it has slid in) over a moving one
           (the main menu, whose title light turns every frame), both the game's steady CPU per frame.
  levels:  the game in its window plays beginner levels 1 to 10 in a row, as a player who buys a hint
           for every word (the hint button is pressed with xdotool, the data folder holding diamonds
           enough), presses Next after each reward; its resident set after each level (the median of
           the runs), and its peak at the end against the bare program's peaks.
  autoplay: `--headless --autoplay`: every level of the game played through the real input path; the
           seconds it reports.
"""
import argparse
import signal
import sqlite3
import subprocess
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


def resident(argv, seconds):
    """Starts a command, and after some seconds returns its resident set (KiB) by mapping: each file
    mapped, the heap, and the anonymous rest; then stops it."""
    devnull = os.open(os.devnull, os.O_RDWR)
    pid = os.posix_spawnp(argv[0], argv, os.environ, file_actions=[(os.POSIX_SPAWN_DUP2, devnull, i) for i in (0, 1, 2)])
    os.close(devnull)
    try:
        time.sleep(seconds)
        parts, name = {}, None
        with open(f"/proc/{pid}/smaps", encoding="utf-8", errors="replace") as f:
            for line in f:
                fields = line.split(None, 5)
                if "-" in fields[0] and len(fields) >= 5 and ":" in fields[3]:
                    name = fields[5].strip() if len(fields) > 5 and fields[5].strip() else "[anonymous]"
                elif fields[0] == "Rss:":
                    parts[name] = parts.get(name, 0) + int(fields[1])
        return parts
    finally:
        os.kill(pid, signal.SIGTERM)
        os.waitpid(pid, 0)


def print_where(game, bare, seconds=8):
    """The resident set of both programs, settled on the menu and on the bare program's frame, by
    mapping, the largest differences first: which libraries only the game loads, and what else it holds."""
    def by_name(parts, program):
        # A mapped file by its name, so that each program's own file and the raylib beside it meet the other's.
        named = {}
        for k, v in parts.items():
            k = "the program" if k == program else os.path.basename(k) if k.startswith("/") else k
            named[k] = named.get(k, 0) + v
        return named

    g, b = by_name(resident(game, seconds), game[0]), by_name(resident(bare, seconds), bare[0])
    print(f"resident set after {seconds} s (KiB): game {sum(g.values())}, bare {sum(b.values())}, difference {sum(g.values()) - sum(b.values()):+d}")
    print("| mapping | game | bare | difference |\n|---|---|---|---|")
    rows = sorted(set(g) | set(b), key=lambda k: -abs(g.get(k, 0) - b.get(k, 0)))
    rest = 0
    for k in rows:
        d = g.get(k, 0) - b.get(k, 0)
        if abs(d) >= 64:
            print(f"| {k} | {g.get(k, 0)} | {b.get(k, 0)} | {d:+d} |")
        else:
            rest += d
    print(f"| every other mapping | | | {rest:+d} |")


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
    p.add_argument("--long", type=int, default=720, help="frames of the long steady run")
    p.add_argument("--rows", default="start,level,menu,list,scene,empty,levels,autoplay", help="which rows to measure")
    p.add_argument("--autoplay-runs", type=int, default=3, help="runs of the whole game's autoplay")
    p.add_argument("--list", default="--scene 1 --level beginner:5", help="the game's options that open a level list")
    p.add_argument("--window", default="1228x691", help=f"both programs' window, WxH ({' or '.join(BUTTONS)} for the ten levels)")
    p.add_argument("--levels-runs", type=int, default=3, help="runs of the ten levels in a row")
    p.add_argument("--raw", help="file for every single figure")
    p.add_argument("--trace", type=int, default=0, help="instead of the table: N traced starts of the game, the median of each mark")
    p.add_argument("--where", action="store_true", help="instead of the table: where the resident set of each program lies, at the menu")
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
        argv = game + ["--data-dir", folder or data, "--window-size", a.window] + options.split()
        if frames is not None:
            argv += ["--frames", str(frames)]
        if screenshot:
            argv += ["--frames", "1", "--screenshot", shot]
        r = run(argv, shot if screenshot else None)
        if r[4] != 0:
            sys.exit(f"the game failed (exit {r[4]}): {' '.join(argv)}")
        return r

    def bare_run(frames=1, fps=None, screenshot=True, libraries=False):
        argv = bare + ["--window", a.window, "--frames", str(frames)] + (["--libraries"] if libraries else [])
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
            for ms, mark in trace(game + ["--data-dir", data, "--window-size", a.window] + options.split() + ["--frames", "1", "--screenshot", shot], a.trace):
                print(f"  {ms:7.1f}  {mark}")
        return

    if a.where:
        print_where(game + ["--data-dir", data, "--window-size", a.window, "--frames", "100000"],
                    bare + ["--window", a.window, "--libraries", "--frames", "100000", "--fps", "60"])
        return

    table = []

    def spread(values):
        return f"{min(values):.{digits(values)}f}–{max(values):.{digits(values)}f}"

    def digits(values):
        return 2 if max(values) < 50 else 0

    def start_row(label, options, goal, empty_cache=False):
        g, b = [], []
        for i in range(a.runs):
            # Alternating, and each program first in turn.
            pair = [lambda: g.append(game_run(options, empty_cache=empty_cache)), lambda: b.append(bare_run())]
            for f in pair if i % 2 == 0 else reversed(pair):
                f()
        gs, bs = [r[1] for r in g], [r[1] for r in b]
        note(label, gs, bs)
        table.append((label, gs, bs, "ms", goal))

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

    bare_steady = {a.short: [], a.long: []}
    bare_libraries = []
    steady_cpu = {}

    def steady_row(label, key, options, goal):
        g = {a.short: [], a.long: []}
        for i in range(a.steady_runs):
            for n in (a.short, a.long):
                # The bare program's runs alternate with the first row's, and serve every row; so do the
                # long runs of the bare program with its libraries, for the resident set.
                pair = [lambda: g[n].append(game_run(options, frames=n, screenshot=False, folder=steady_folder()))]
                if len(bare_steady[n]) < a.steady_runs:
                    pair.append(lambda: bare_steady[n].append(bare_run(frames=n, fps=60, screenshot=False)))
                if n == a.long and len(bare_libraries) < a.steady_runs:
                    pair.append(lambda: bare_libraries.append(bare_run(frames=n, fps=60, screenshot=False, libraries=True)))
                for f in pair if i % 2 == 0 else reversed(pair):
                    f()
        frames = a.long - a.short
        # Per frame: each long run less the median short run, so the spread is that of the long runs.
        per = lambda d: [(r[2] - statistics.median(x[2] for x in d[a.short])) / frames for r in d[a.long]]
        gp, bp = per(g), per(bare_steady)
        note(label + f" CPU ms of {a.short} frames", [r[2] for r in g[a.short]], [r[2] for r in bare_steady[a.short]])
        note(label + f" CPU ms of {a.long} frames", [r[2] for r in g[a.long]], [r[2] for r in bare_steady[a.long]])
        steady_cpu[key] = gp
        table.append((label, gp, bp, "ms", goal))
        return g

    if "start" in rows:
        start_row("process start to first frame saved (`--frames 1 --screenshot`)", "", 0.75)
    if "level" in rows:
        start_row("the same with `--level advanced:42`", "--level advanced:42", 0.75)
    if "empty" in rows:
        start_row("first start, the game's cache folder empty", "", 1.0, empty_cache=True)
        game_run("")  # the cache again for the rows after
    menu_runs = None
    if "menu" in rows:
        menu_runs = steady_row(f"CPU per frame, {a.long - a.short} frames at 60 fps, main menu (`--scene 1`)", "menu", "--scene 1", 1.0)
    if "list" in rows:
        steady_row(f"the same, a level list (`{a.list}`)", "list", a.list, 0.8)
    if "scene" in rows:
        steady_row("the same, a level (`--level beginner:3`)", "scene", "--level beginner:3", 0.8)
    if "menu" in rows and "list" in rows:
        table.append(("a still frame (the level list) over a moving one (the main menu), the game's CPU per frame, against the menu's",
                      steady_cpu["list"], steady_cpu["menu"], "ms", 0.1))
    bare_peak = [r[3] for r in bare_steady[a.long]]
    libraries_peak = [r[3] for r in bare_libraries]
    if menu_runs is not None:
        gr = [r[3] for r in menu_runs[a.long]]
        note("peak RSS", gr, bare_peak)
        note("peak RSS against the bare program with --libraries", gr, libraries_peak)
        table.append(("peak RSS, main menu (its long run), against the plain bare program", gr, bare_peak, "MiB", None))
        table.append(("the same, against the bare program with `--libraries`", gr, libraries_peak, "MiB", 1.05))
    after_levels = []
    if "levels" in rows:
        if shutil.which("xdotool") is None:
            print("levels: skipped, xdotool is not installed", file=sys.stderr)
        elif a.window not in BUTTONS:
            print(f"levels: skipped, the buttons' places are known only in a window of {' or '.join(BUTTONS)}", file=sys.stderr)
        else:
            peaks, done = [], []
            for _ in range(a.levels_runs):
                peak, after, finished = ten_levels(game, os.path.join(work, "levels"), template, a.window)
                peaks.append(peak)
                after_levels.append(after)
                done.append(finished)
            if not bare_peak:
                bare_peak = [bare_run(frames=a.long, fps=60, screenshot=False)[3] for _ in range(a.steady_runs)]
            if not libraries_peak:
                libraries_peak = [bare_run(frames=a.long, fps=60, screenshot=False, libraries=True)[3] for _ in range(a.steady_runs)]
            note("peak RSS after ten levels", peaks, libraries_peak)
            label = f"peak RSS after ten levels in a row (beginner 1 to 10; {'/'.join(map(str, done))} finished)"
            table.append((label + ", against the plain bare program", peaks, bare_peak, "MiB", None))
            table.append(("the same, against the bare program with `--libraries`", peaks, libraries_peak, "MiB", 1.05))
    autoplay = []
    if "autoplay" in rows:
        for _ in range(a.autoplay_runs):
            folder = os.path.join(work, "autoplay")
            shutil.rmtree(folder, ignore_errors=True)
            out = subprocess.run(game + ["--headless", "--autoplay", "--data-dir", folder], capture_output=True, text=True)
            line = [l for l in out.stdout.splitlines() if l.startswith("autoplay: ")]
            if out.returncode != 0 or not line:
                sys.exit(f"the autoplay failed (exit {out.returncode}): {line[-1] if line else out.stdout[-400:]}")
            autoplay.append((float(line[-1].split()[-2]), line[-1]))
        note("autoplay seconds", [s for s, _ in autoplay], [])

    print(f"window {a.window}, both programs")
    print("| what | game | bare | ratio | goal |")
    print("|---|---|---|---|---|")
    for label, gv, bv, unit, goal in table:
        print(row(label, gv, bv, unit, goal))
    if autoplay:
        seconds = [s for s, _ in autoplay]
        m = statistics.median(seconds)
        print(f"| whole-game autoplay, `--headless --autoplay` ({autoplay[0][1].split(',')[0].removeprefix('autoplay: ')}) "
              f"| {m:.2f} s ({spread(seconds)}) | | | ≤ 2 s: {'met' if m <= 2 else 'missed'} |")
    if after_levels:
        print()
        per_level = [statistics.median(run[i][1] for run in after_levels) for i in range(len(after_levels[0]))]
        print(f"resident set after each level (MiB, the median of {len(after_levels)} runs): "
              + ", ".join(f"{n + 1}: {rss:.1f}" for n, rss in enumerate(per_level))
              + f"; level 10 less level 1: {per_level[-1] - per_level[0]:+.1f}")
    counts = []
    if {"start", "level", "empty"} & set(rows):
        counts.append(f"{a.runs} runs of each program for each start row")
    if {"menu", "list", "scene"} & set(rows):
        counts.append(f"{a.steady_runs} of each length for each steady row ({a.short} and {a.long} frames)")
    if after_levels:
        counts.append(f"{len(after_levels)} of the ten levels")
    if autoplay:
        counts.append(f"{len(autoplay)} of the autoplay")
    print(f"\n{', '.join(counts)}; a figure is the median, the range over the runs beside it.")
    shutil.rmtree(work, ignore_errors=True)


def row(label, gv, bv, unit, goal):
    def fmt(values):
        d = 2 if unit == "ms" and max(values) < 50 else 0 if unit == "ms" else 1
        m = statistics.median(values)
        text = f"{m:.{d}f} {unit}"
        return text if len(values) == 1 else text + f" ({min(values):.{d}f}–{max(values):.{d}f})"
    ratio = statistics.median(gv) / statistics.median(bv)
    verdict = "" if goal is None else f"≤ {goal:g}×: {'met' if round(ratio, 2) <= goal else 'missed'}"
    return f"| {label} | {fmt(gv)} | {fmt(bv)} | {ratio:.2f} | {verdict} |"


# Where the hint button and the reward's Next button are, in window pixels, for each window the ten levels know.
BUTTONS = {
    "1228x691": {"hint": (683, 295), "next": (614, 425)},
    "540x960": {"hint": (48, 630), "next": (270, 548)},
}

def ten_levels(game, folder, template, window_size):
    """Plays beginner 1 to 10 in one window: a hint for every word, then Next once the reward has landed.
    Returns the peak RSS (MiB), the RSS after each level, and how many levels the store says were finished."""
    shutil.rmtree(folder, ignore_errors=True)
    shutil.copytree(template, folder)
    store = sqlite3.connect(os.path.join(folder, "prefs.db"))
    store.execute("insert or replace into prefs values ('Diamonds', 1, 1000000)")
    store.commit()
    store.close()
    devnull = os.open(os.devnull, os.O_RDWR)
    argv = game + ["--data-dir", folder, "--window-size", window_size, "--level", "beginner:1", "--ads", "instant"]
    pid = os.posix_spawnp(argv[0], argv, os.environ, file_actions=[(os.POSIX_SPAWN_DUP2, devnull, 0), (os.POSIX_SPAWN_DUP2, devnull, 1), (os.POSIX_SPAWN_DUP2, devnull, 2)])
    os.close(devnull)

    def xdo(*args):
        return subprocess.run(["xdotool", *args], capture_output=True, text=True).stdout.split()

    def resident():
        with open(f"/proc/{pid}/status") as f:
            return int(next(l for l in f if l.startswith("VmRSS:")).split()[1]) / 1024

    def press(point):
        xdo("mousemove", "--window", window, str(point[0]), str(point[1]), "mousedown", "1", "sleep", "0.1", "mouseup", "1")

    window = None
    for _ in range(100):
        time.sleep(0.1)
        found = xdo("search", "--pid", str(pid))
        if found:
            window = found[-1]
            break
    if window is None:
        os.kill(pid, signal.SIGTERM)
        os.waitpid(pid, 0)
        sys.exit("levels: the game's window did not appear")
    after = []
    time.sleep(4.5)  # the level opens as if picked from its list
    for level in range(1, 11):
        # The pointer goes down only in the focused window.
        xdo("windowfocus", "--sync", window)
        for _ in range(12):
            press(BUTTONS[window_size]["hint"])
            time.sleep(0.45)
        time.sleep(3.5)  # the reward's coins land
        after.append((level, resident()))
        press(BUTTONS[window_size]["next"])
        time.sleep(4)
    os.kill(pid, signal.SIGTERM)
    _, _, usage = os.wait4(pid, 0)
    store = sqlite3.connect(os.path.join(folder, "prefs.db"))
    got = store.execute("select value from prefs where key = 'beginnerlvls'").fetchone()
    store.close()
    # The store keeps the highest level finished.
    done = got[0] if got else 0
    return usage.ru_maxrss / 1024, after, done


if __name__ == "__main__":
    main()
