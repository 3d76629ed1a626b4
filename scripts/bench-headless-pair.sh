#!/usr/bin/env bash
# Runs the headless city benchmark of two builds at the same time, ROUNDS times, and prints each
# pair's ratio new/old of the simulation median and the bytes per frame, then the median ratio.
# On a shared, busy machine both sides then see the same load at the same moments.
# Usage: scripts/bench-headless-pair.sh OLD_BUILD_DIR NEW_BUILD_DIR [ROUNDS]
set -euo pipefail
old="$1"; new="$2"; rounds="${3:-6}"
data="${DATA_DIR:-/tmp/headless-bench-data}"
tmp="$(mktemp -d)"
ratios=()
for r in $(seq 1 "$rounds"); do
  "$old/Valtrix" --headless --benchmark --data-dir "$data/old" > "$tmp/old" &
  a=$!
  "$new/Valtrix" --headless --benchmark --data-dir "$data/new" > "$tmp/new" &
  b=$!
  wait "$a" "$b"
  o=$(awk '/simulation median/ {print $3}' "$tmp/old"); n=$(awk '/simulation median/ {print $3}' "$tmp/new")
  ob=$(awk '/allocated per frame/ {print $4}' "$tmp/old"); nb=$(awk '/allocated per frame/ {print $4}' "$tmp/new")
  ratio=$(awk -v n="$n" -v o="$o" 'BEGIN { printf "%.3f", n / o }')
  echo "pair $r: old $o ms ($ob B/frame), new $n ms ($nb B/frame), new/old $ratio"
  ratios+=("$ratio")
done
rm -rf "$tmp"
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "new/old median %.3f (min %.3f, max %.3f, %d pairs)\n", (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2), a[1], a[NR], NR }'
