#!/usr/bin/env bash
# The game, started as ./play starts it, against the bare raylib program (BareRaylib/), built the same
# way (tools/play/build.sh), both in a window of the same size (--window WxH, 1228x691 by default: the
# first window on a 1366x768 screen; 540x960 is the portrait one): start-up to the first frame saved,
# plain, on a level and with the game's cache folder empty; CPU per frame at 60 fps on the main menu, a
# level list and a level, and a still frame against a moving one; peak RSS on the menu and after ten
# levels played in a row in the window (the resident set after each), against the plain bare program and
# the bare program with --libraries (a sound stream, HarfBuzz, SQLite); and the whole game's autoplay.
# Runs alternate; the table gives medians, their ranges, the ratios and their goals (measure.py says how
# each figure is taken). Run it on a quiet machine. Needs a display; without one it runs under xvfb-run.
# Sound plays into a PulseAudio server: without one answering, a private one is started whose only sink
# plays nowhere. The ten levels need xdotool; it and pulseaudio are installed here when run as root.
#   Usage: bench/startup/run.sh [--window WxH] [--runs N] [--steady-runs N] [--levels-runs N]
#              [--rows start,level,empty,menu,list,scene,levels,autoplay] [--raw FILE]
#          bench/startup/run.sh [--window WxH] --trace N | --where
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
# The X server is told not to reset itself when its last client leaves. A desktop's server never does
# (other programs stay connected), but a bare Xvfb resets after every run, and the next start, of
# either program, then waits on that reset or not as chance has it: the start rows turn two-humped.
# Its screen is a laptop's 1366x768, whose first window is the 1228x691 both programs open, or a taller
# one for a window that would not fit (the portrait 540x960).
if [[ -z "${DISPLAY:-}" ]]; then
    screen=1366x768
    args=("$@")
    for ((i = 0; i + 1 < ${#args[@]}; i++)); do
        if [[ "${args[i]}" == --window && "${args[i + 1]}" =~ ^([0-9]+)x([0-9]+)$ ]] && ((BASH_REMATCH[1] > 1366 || BASH_REMATCH[2] > 768)); then
            screen=1920x2160
        fi
    done
    exec xvfb-run -a -s "-screen 0 ${screen}x24 -noreset" "$0" "$@"
fi
missing=()
command -v xdotool >/dev/null || missing+=(xdotool)
command -v pulseaudio >/dev/null || missing+=(pulseaudio pulseaudio-utils)
if ((${#missing[@]})) && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}") >/dev/null 2>&1 || true
fi
work="$(mktemp -d)"
sound=
trap '[ -n "$sound" ] && kill "$sound" 2>/dev/null; rm -rf "$work"' EXIT
# Both programs open a sound stream, as the game does on a desktop: into the desktop's server, else into
# a private one of our own (never spawned by a client, so it ends with this script).
if ! pactl info >/dev/null 2>&1 && command -v pulseaudio >/dev/null; then
    export XDG_RUNTIME_DIR="$work/run" PULSE_CLIENTCONFIG="$work/client.conf"
    mkdir -m 700 "$XDG_RUNTIME_DIR"
    echo "autospawn = no" > "$PULSE_CLIENTCONFIG"
    printf 'load-module module-null-sink sink_name=bench\nset-default-sink bench\nload-module module-native-protocol-unix\n' > "$work/pa.pa"
    pulseaudio -n -F "$work/pa.pa" --exit-idle-time=-1 --daemonize=no >"$work/pa.log" 2>&1 &
    sound=$!
    for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
fi
pactl info >/dev/null 2>&1 && echo "sound: $(pactl info | sed -n 's/^Server Name: //p')${sound:+ (a private server)}" >&2 || echo "sound: no server; both programs play into nothing" >&2
QIRTALY_PLAY_COMMAND_ONLY=1 "$root/play" > "$work/game"
source "$root/tools/play/build.sh"
play_build "$here/BareRaylib" > "$work/bare"
echo "game: $(tr '\n' ' ' < "$work/game")" >&2
echo "bare: $(tr '\n' ' ' < "$work/bare")" >&2
python3 "$here/measure.py" --game "$work/game" --bare "$work/bare" "$@"
