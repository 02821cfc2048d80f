#!/usr/bin/env bash
# The game, started as ./play starts it, against the bare raylib program (BareRaylib/), built the same
# way (tools/play/build.sh): start-up to the first frame saved, plain and on a level; CPU per frame at
# 60 fps on the main menu, a level list and a level; peak RSS on the menu; then a first start with the
# game's cache folder empty, a still frame against a moving one, ten levels played in a row in the window
# (the resident set after each) and the whole game's autoplay. Runs alternate; the tables give medians,
# their ranges and the ratios (measure.py says how each figure is taken). Run it on a quiet machine. Needs
# a display; without one it runs under xvfb-run. The ten levels need xdotool, installed here when run as root.
#   Usage: bench/startup/run.sh [--runs N] [--steady-runs N] [--rows start,level,menu,list,scene,empty,levels,autoplay] [--raw FILE]
#          bench/startup/run.sh --trace N | --where
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
# The X server is told not to reset itself when its last client leaves. A desktop's server never does
# (other programs stay connected), but a bare Xvfb resets after every run, and the next start, of
# either program, then waits on that reset or not as chance has it: the start rows turn two-humped.
if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1920x2160x24 -noreset" "$0" "$@"
fi
if ! command -v xdotool >/dev/null && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xdotool) >/dev/null 2>&1 || true
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
QIRTALY_PLAY_COMMAND_ONLY=1 "$root/play" > "$work/game"
source "$root/tools/play/build.sh"
play_build "$here/BareRaylib" > "$work/bare"
echo "game: $(tr '\n' ' ' < "$work/game")" >&2
echo "bare: $(tr '\n' ' ' < "$work/bare")" >&2
python3 "$here/measure.py" --game "$work/game" --bare "$work/bare" "$@"
