#!/usr/bin/env bash
# Runs the window benchmark of two builds at the same time (two windows on one X screen), ROUNDS
# times, and prints each pair's ratio new/old of the median frame time, then their median and
# spread. On a shared, busy machine both sides then see the same load at the same moments.
# Usage: scripts/bench-pair.sh OLD_BUILD_DIR NEW_BUILD_DIR [ROUNDS]; OLD_ENV / NEW_ENV as in bench-compare.sh.
set -euo pipefail
old="$1"; new="$2"; rounds="${3:-4}"
data="${DATA_DIR:-/tmp/render-data}"
: "${DISPLAY:?set DISPLAY to an X screen (Xvfb)}"
tmp="$(mktemp -d)"
ratios=()
for r in $(seq 1 "$rounds"); do
  env ${OLD_ENV:-} "$old/Valtrix" --benchmark --data-dir "$data/old" > "$tmp/old" &
  a=$!
  env ${NEW_ENV:-} "$new/Valtrix" --benchmark --data-dir "$data/new" > "$tmp/new" &
  b=$!
  wait "$a" "$b"
  o=$(awk '/frame time median/ {print $4}' "$tmp/old"); n=$(awk '/frame time median/ {print $4}' "$tmp/new")
  ratio=$(awk -v n="$n" -v o="$o" 'BEGIN { printf "%.3f", n / o }')
  echo "pair $r: old $o ms, new $n ms, new/old $ratio"
  ratios+=("$ratio")
done
rm -rf "$tmp"
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "new/old median %.3f (min %.3f, max %.3f, %d pairs)\n", (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2), a[1], a[NR], NR }'
