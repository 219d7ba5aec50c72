#!/usr/bin/env bash
# CPU and peak memory of the real window under a virtual display: the gallery left still, next to an
# empty Raylib window started in the same run. CPU is counted over SECONDS after a 5-second start-up.
# ROWS sets the length of the gallery's scroll list (100 by default). With CPUS (a taskset list such
# as "4,5") both windows are pinned there.
# Usage: bench/Morvix.Benchmarks/UiWindowFootprint.sh [SECONDS] [ROWS] [CPUS]
set -euo pipefail
cd "$(dirname "$0")/../.."
source bench/Morvix.Benchmarks/footprint_common.sh
seconds=${1:-60}
rows=${2:-100}
cpus=${3:-}
dotnet build -c Release src/Morvix.Desktop -v q -nologo >/dev/null
app=src/Morvix.Desktop/bin/Release/net10.0/Morvix.Desktop.dll
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT
start_display "$work"
pin=()
[ -n "$cpus" ] && pin=(taskset -c "$cpus")
total=$((seconds + 8))
"${pin[@]}" dotnet "$app" --bare-window --exit-after "$total" >"$work/bare.log" 2>&1 & bare=$!; pids+=($bare)
"${pin[@]}" dotnet "$app" --gallery-rows "$rows" --exit-after "$total" >"$work/gallery.log" 2>&1 & gallery=$!; pids+=($gallery)
sleep 5
b0=$(ticks $bare); g0=$(ticks $gallery)
sleep "$seconds"
b1=$(ticks $bare); g1=$(ticks $gallery)
bm=$(hwm $bare); gm=$(hwm $gallery)
hz=$(getconf CLK_TCK)
awk -v s="$seconds" -v hz="$hz" -v r="$rows" -v b="$((b1 - b0))" -v g="$((g1 - g0))" -v bm="$bm" -v gm="$gm" 'BEGIN {
  printf "over %d s: gallery with %d rows (still) %.2f%% of one core, empty window %.2f%%\n", s, r, 100 * g / hz / s, 100 * b / hz / s
  printf "peak memory: gallery %.1f MB, empty window %.1f MB, ratio %.2f\n", gm / 1024, bm / 1024, gm / bm
}'
wait $gallery $bare 2>/dev/null || true
