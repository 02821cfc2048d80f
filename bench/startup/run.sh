#!/usr/bin/env bash
# Start-up to the first drawn frame: the window host (through the window probe, one frame of the
# text scene) against a bare raylib program that opens the same window and loads the same fonts.
# Whole-process wall time, runs alternating, medians and their ratio. Needs a display; without one
# it runs itself under xvfb-run.  Usage: bench/startup/run.sh [runs-each, default 15]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
runs="${1:-15}"

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" "$@"
fi

dotnet build -c Release "$root/tests/WindowProbe/WindowProbe.csproj" >/dev/null
dotnet build -c Release "$here/BareRaylib/BareRaylib.csproj" >/dev/null
probe="$root/tests/WindowProbe/bin/Release/net10.0/WindowProbe.dll"
bare="$here/BareRaylib/bin/Release/net10.0/BareRaylib.dll"

elapsed_ms() {
    local start end
    start=$(date +%s%N)
    "$@" >/dev/null 2>&1
    end=$(date +%s%N)
    echo $(( (end - start) / 1000000 ))
}

host_times=()
bare_times=()
# One run of each first, to warm the file cache.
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
