#!/usr/bin/env bash
# Runs the crowd benchmark (--benchmark --crowd: one street view with and without 40 people and 20
# cars, alternating inside the run) of two builds in turn (old, new, new, old, ...) and prints each
# run's ratios with/without the crowd: frame time, processor time over all threads and the main
# thread's own processor time, with the draw calls; then each build's medians and spread.
# Usage: scripts/bench-crowd-compare.sh OLD_BUILD_DIR NEW_BUILD_DIR [ROUNDS]
# Needs DISPLAY (an Xvfb screen). Each ratio comes from one run, so a machine whose load changes
# between runs moves both sides alike; the main thread's ratio is the steadiest under load.
set -uo pipefail
old="$1"; new="$2"; rounds="${3:-4}"
data="${DATA_DIR:-/tmp/render-data}"
: "${DISPLAY:?set DISPLAY to an X screen (Xvfb)}"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
# Prints "frame cpu main draws-without draws-with" of one run, or nothing when it failed.
run() {
  "$1/Valtrix" --benchmark --crowd --data-dir "$data" > "$tmp/out" 2> "$tmp/err" || { echo "  run failed: $(tail -n 1 "$tmp/err")" >&2; return; }
  awk '/^ratio with\/without/ {f = $4} /^processor time ratio/ {c = $8} /^main thread processor time ratio/ {m = $8}
       /^draw calls without/ {e = $4; w = $6; sub(",", "", e); sub(";", "", w)}
       END { if (f != "") print f, (c == "" ? "-" : c), (m == "" ? "-" : m), e, w }' "$tmp/out"
}
: > "$tmp/old"; : > "$tmp/new"
for r in $(seq 1 "$rounds"); do
  load=$(cut -d' ' -f1 /proc/loadavg)
  for side in $( (( r % 2 )) && echo "old new" || echo "new old"); do
    dir="$old"; [[ "$side" == new ]] && dir="$new"
    line=$(run "$dir")
    [[ -z "$line" ]] && { echo "round $r $side: skipped (the run failed)"; continue; }
    read -r f c m e w <<< "$line"
    echo "round $r (load $load) $side: frame $f, processor $c, main thread $m, draws $e -> $w"
    echo "$f $c $m" >> "$tmp/$side"
  done
done
summary() { sort -n | awk -v what="$1" '{ a[NR] = $1 } END { if (NR == 0) { print what ": no run"; exit } printf "%s median %.3f (min %.3f, max %.3f, %d runs)\n", what, (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2), a[1], a[NR], NR }'; }
for side in old new; do
  awk '{print $1}' "$tmp/$side" | summary "$side frame time with/without"
  awk '{print $2}' "$tmp/$side" | summary "$side processor time with/without"
  awk '$3 != "-" {print $3}' "$tmp/$side" | summary "$side main thread with/without"
done
