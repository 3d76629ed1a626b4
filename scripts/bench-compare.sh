#!/usr/bin/env bash
# Runs the built-in window benchmark of two builds in turn (old, new, new, old, ...) and prints
# each round's ratio new/old of the median frame time, then their median and spread.
# Usage: scripts/bench-compare.sh OLD_BUILD_DIR NEW_BUILD_DIR [ROUNDS] [extra options for both]
# OLD_ENV / NEW_ENV (e.g. NEW_ENV=VALTRIX_RENDER_FLAT=1) add environment settings to one side, so
# one build can be compared with itself (lit against flat).
# Needs DISPLAY (an Xvfb screen). The machine may be shared: only the ratios within a round count.
set -euo pipefail
old="$1"; new="$2"; rounds="${3:-4}"; shift $(( $# >= 3 ? 3 : 2 ))
data="${DATA_DIR:-/tmp/render-data}"
: "${DISPLAY:?set DISPLAY to an X screen (Xvfb)}"
median() { local dir="$1" side="$2"; shift 2; env ${side} "$dir/Valtrix" --benchmark --data-dir "$data" "$@" | awk '/frame time median/ {print $4}'; }
ratios=()
for r in $(seq 1 "$rounds"); do
  if (( r % 2 )); then o=$(median "$old" "${OLD_ENV:-}" "$@"); n=$(median "$new" "${NEW_ENV:-}" "$@"); else n=$(median "$new" "${NEW_ENV:-}" "$@"); o=$(median "$old" "${OLD_ENV:-}" "$@"); fi
  ratio=$(awk -v n="$n" -v o="$o" 'BEGIN { printf "%.3f", n / o }')
  echo "round $r: old $o ms, new $n ms, new/old $ratio"
  ratios+=("$ratio")
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "new/old median %.3f (min %.3f, max %.3f, %d rounds)\n", (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2), a[1], a[NR], NR }'
