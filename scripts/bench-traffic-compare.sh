#!/usr/bin/env bash
# The full traffic population's frame (8 traffic cars with drivers, 4 parked, 8 walkers, times
# SCALE) for two builds of bench/Valtrix.Benchmarks in turn (old, new, new, old, ...), per scale:
# each run's median frame and bytes per frame, each round's ratio new/old, then their median.
# Usage: scripts/bench-traffic-compare.sh OLD_BENCH_BIN_DIR NEW_BENCH_BIN_DIR [ROUNDS] [SCALES...]
# The machine may be shared: only the ratios within a round count.
set -euo pipefail
old="$1"; new="$2"; rounds="${3:-4}"; shift $(( $# >= 3 ? 3 : 2 ))
if [ $# -gt 0 ]; then scales=("$@"); else scales=(1 2 5 10); fi
run() { "$1/Valtrix.Benchmarks" --traffic-frames "$2" 300 3 | awk '/median of/ {print $(NF - 1)} /round 3:/ {for (i = 1; i <= NF; i++) if ($i == "B/frame") b = $(i - 1)} END {print b}' | paste -sd' '; }
for s in "${scales[@]}"; do
  ratios=()
  for r in $(seq 1 "$rounds"); do
    if (( r % 2 )); then o=$(run "$old" "$s"); n=$(run "$new" "$s"); else n=$(run "$new" "$s"); o=$(run "$old" "$s"); fi
    ratio=$(awk -v n="${n%% *}" -v o="${o%% *}" 'BEGIN { printf "%.3f", n / o }')
    echo "scale $s round $r: old ${o%% *} ms (${o##* } B/frame), new ${n%% *} ms (${n##* } B/frame), new/old $ratio"
    ratios+=("$ratio")
  done
  printf '%s\n' "${ratios[@]}" | sort -n | awk -v s="$s" '{ a[NR] = $1 } END { printf "scale %s: new/old median %.3f (min %.3f, max %.3f, %d rounds)\n", s, (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2), a[1], a[NR], NR }'
done
