#!/usr/bin/env bash
# Start-up to the first drawn frame: the window host (through the window probe, one frame of the
# text scene) against a bare raylib program that opens the same window and loads the same fonts.
# Whole-process wall time, runs alternating, medians and their ratio. Needs a display; without one
# it runs itself under xvfb-run.
#   Usage: bench/startup/run.sh [--ready-to-run] [runs-each, default 15]
# Both programs are built the same way: plain Release builds by default (as ./play runs the game), or
# with --ready-to-run both are published precompiled for this machine.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
ready_to_run=0
if [[ "${1:-}" == "--ready-to-run" ]]; then
    ready_to_run=1
    shift
fi
runs="${1:-15}"
if ! [[ "$runs" =~ ^[1-9][0-9]*$ ]]; then
    echo "usage: $0 [--ready-to-run] [runs-each]" >&2
    exit 64
fi

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
    args=("$runs")
    ((ready_to_run)) && args=(--ready-to-run "$runs")
    exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" "${args[@]}"
fi

if ((ready_to_run)); then
    out="$(mktemp -d)"
    trap 'rm -rf "$out"' EXIT
    publish=(dotnet publish -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true)
    "${publish[@]}" "$root/tests/WindowProbe/WindowProbe.csproj" -o "$out/probe" >/dev/null
    "${publish[@]}" "$here/BareRaylib/BareRaylib.csproj" -o "$out/bare" >/dev/null
    probe="$out/probe/WindowProbe.dll"
    bare="$out/bare/BareRaylib.dll"
else
    dotnet build -c Release "$root/tests/WindowProbe/WindowProbe.csproj" >/dev/null
    dotnet build -c Release "$here/BareRaylib/BareRaylib.csproj" >/dev/null
    probe="$root/tests/WindowProbe/bin/Release/net10.0/WindowProbe.dll"
    bare="$here/BareRaylib/bin/Release/net10.0/BareRaylib.dll"
fi

elapsed_ms() {
    local start end
    start=$(date +%s%N)
    "$@" >/dev/null 2>&1
    end=$(date +%s%N)
    echo $(( (end - start) / 1000000 ))
}

host_times=()
bare_times=()
# One run of each first, to warm the file cache (and to record the host's start-up JIT profile, which
# a fresh build has not got yet; every start of the game after its first has one).
elapsed_ms dotnet "$probe" --scene texts --frames 1 >/dev/null
elapsed_ms dotnet "$bare" >/dev/null
for ((i = 0; i < runs; i++)); do
    host_times+=("$(elapsed_ms dotnet "$probe" --scene texts --frames 1)")
    bare_times+=("$(elapsed_ms dotnet "$bare")")
done

median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
host=$(median "${host_times[@]}")
bare=$(median "${bare_times[@]}")
echo "window host: ${host_times[*]} ms"
echo "bare raylib: ${bare_times[*]} ms"
echo "median window host ${host} ms, bare raylib ${bare} ms, ratio $(awk -v h="$host" -v b="$bare" 'BEGIN { printf "%.2f", h / b }') (goal at most 1.20)"
