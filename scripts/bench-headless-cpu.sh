#!/usr/bin/env bash
# The headless city benchmark of two builds, alternating (old, new, new, old, ...), measured by the
# processor time each whole run takes (user + system), which a busy shared machine disturbs far
# less than the wall-clock frame times. Prints each round's ratio new/old and their median.
# Usage: scripts/bench-headless-cpu.sh OLD_BUILD_DIR NEW_BUILD_DIR [ROUNDS]
set -euo pipefail
old="$1"; new="$2"; rounds="${3:-6}"
data="${DATA_DIR:-/tmp/headless-bench-data}"
cpu() { /usr/bin/time -f '%U %S' "$1/Valtrix" --headless --benchmark --data-dir "$data" 2>&1 >/dev/null | tail -1 | awk '{ printf "%.2f", $1 + $2 }'; }
ratios=()
for r in $(seq 1 "$rounds"); do
  if (( r % 2 )); then o=$(cpu "$old"); n=$(cpu "$new"); else n=$(cpu "$new"); o=$(cpu "$old"); fi
  ratio=$(awk -v n="$n" -v o="$o" 'BEGIN { printf "%.3f", n / o }')
  echo "round $r: old $o s, new $n s of processor time, new/old $ratio"
  ratios+=("$ratio")
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "new/old median %.3f (min %.3f, max %.3f, %d rounds)\n", (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2), a[1], a[NR], NR }'
