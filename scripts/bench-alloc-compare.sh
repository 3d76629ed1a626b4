#!/usr/bin/env bash
# Bytes allocated per frame in the city for two builds of bench/Valtrix.Benchmarks in turn (old, new,
# new, old, ...): the allocation census's drive round the ring (SECONDS of driving first, then FRAMES
# measured), each run's bytes per frame and the median of each build's runs.
# Usage: scripts/bench-alloc-compare.sh OLD_BENCH_BIN_DIR NEW_BENCH_BIN_DIR [ROUNDS] [FRAMES] [SECONDS]
set -euo pipefail
old="$1"; new="$2"; rounds="${3:-3}"; frames="${4:-6000}"; seconds="${5:-5}"
run() { "$1/Valtrix.Benchmarks" --alloc-census city "$frames" "$seconds" | awk '/ frames: / { for (i = 1; i <= NF; i++) if ($i ~ /^B\/frame/) print $(i - 1) }'; }
olds=(); news=()
for r in $(seq 1 "$rounds"); do
  if (( r % 2 )); then o=$(run "$old"); n=$(run "$new"); else n=$(run "$new"); o=$(run "$old"); fi
  echo "round $r: old $o B/frame, new $n B/frame"
  olds+=("$o"); news+=("$n")
done
median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
echo "median over $rounds rounds ($frames frames after ${seconds} s of driving): old $(median "${olds[@]}") B/frame, new $(median "${news[@]}") B/frame"
