#!/usr/bin/env bash
# Are the frames on time? The game, built as ./play builds it, is played through in its first window on a
# 1366x768 screen (1228x691) as a player would, driven by xdotool, with --frame-times: main menu, Beginner,
# level 1, ten swipes to its completion, Next, level 2, Pause, Menu (playthrough.py says each step). It
# prints the number of frames of all runs, the longest, the 99th percentile, and the ten slowest frames with
# what they did. Each run takes about 45 seconds.
#   Usage: bench/frames/run.sh [--runs N] [--keep FOLDER]   (5 runs; --keep keeps each run's frame-times file)
# It starts an X server of its own with a 1366x768 screen, one that does not reset between runs, as a
# desktop's never does; and, when no sound server answers, a private PulseAudio whose only sink plays
# nowhere, so that the game plays its sound as on a desktop. It needs Xvfb, xdotool and pulseaudio
# (installed here when run as root).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
missing=()
for p in xvfb xdotool pulseaudio; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if ((${#missing[@]})) && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}") >/dev/null 2>&1 || true
fi
work="$(mktemp -d)"
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"' EXIT
QIRTALY_PLAY_COMMAND_ONLY=1 "$root/play" > "$work/game"
echo "game: $(tr '\n' ' ' < "$work/game")" >&2

# The screen: the first free display number, which Xvfb picks and tells.
Xvfb -displayfd 3 -screen 0 1366x768x24 -noreset -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || { echo "Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(cat "$work/display")"
unset WAYLAND_DISPLAY

if ! pactl info >/dev/null 2>&1 && command -v pulseaudio >/dev/null; then
    export XDG_RUNTIME_DIR="$work/run" PULSE_CLIENTCONFIG="$work/client.conf"
    unset PULSE_SERVER
    mkdir -m 700 "$XDG_RUNTIME_DIR"
    echo "autospawn = no" > "$PULSE_CLIENTCONFIG"
    printf 'load-module module-null-sink sink_name=bench\nset-default-sink bench\nload-module module-native-protocol-unix\n' > "$work/pa.pa"
    pulseaudio -n -F "$work/pa.pa" --exit-idle-time=-1 --daemonize=no >"$work/pa.log" 2>&1 &
    pids+=($!)
    for _ in $(seq 50); do [ -S "$XDG_RUNTIME_DIR/pulse/native" ] && break; sleep 0.1; done
fi
python3 "$here/playthrough.py" --game "$work/game" "$@"
