#!/usr/bin/env bash
# Runs the built-in window benchmark of two builds in turn (old, new, new, old, ...) and prints
# each round's ratio new/old of the median frame time, of the processor time a frame costs (all
# threads) and of the main thread's own processor time, then their medians and spread. On a busy
# machine the wall-clock ratio swings with the load of the moment; the processor-time ratios are the
# steadier measures of the work saved (the main thread's is the frame's critical path).
# Usage: scripts/bench-compare.sh OLD_BUILD_DIR NEW_BUILD_DIR [ROUNDS] [extra options for both]
# OLD_ENV / NEW_ENV (e.g. NEW_ENV=VALTRIX_RENDER_FLAT=1) add environment settings to one side and
# OLD_ARGS / NEW_ARGS options (e.g. NEW_ARGS="--render-scale 0.75"), so one build can be compared with
# itself (lit against flat, one render scale against another).
# Needs DISPLAY (an Xvfb screen). The machine may be shared: only the ratios within a round count,
# and each round shows the load average it ran under. A round where either side fails is skipped.
# The bytes each side allocated per frame are summed up at the end too (medians over the rounds).
set -uo pipefail
old="$1"; new="$2"; rounds="${3:-4}"; shift $(( $# >= 3 ? 3 : 2 ))
data="${DATA_DIR:-/tmp/render-data}"
: "${DISPLAY:?set DISPLAY to an X screen (Xvfb)}"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
# Prints "median p95 draws bytes cpu main" of one run, or nothing when it failed.
run() {
  local dir="$1" side="$2" args="$3"; shift 3
  env ${side} "$dir/Valtrix" --benchmark --data-dir "$data" ${args} "$@" > "$tmp/out" 2> "$tmp/err" || { echo "  run failed: $(tail -n 1 "$tmp/err")" >&2; return; }
  awk '/frame time median/ {m = $4} /95th percentile/ {p = $5} /draw calls per frame/ {d = $6} /allocated per frame/ {b = $4}
       /processor time per frame \(all threads\)/ {c = $7} /processor time per frame \(main thread\)/ {t = $7}
       END { if (m != "") print m, (p == "" ? "-" : p), (d == "" ? "-" : d), (b == "" ? "-" : b), (c == "" ? "0" : c), (t == "" ? "0" : t) }' "$tmp/out"
}
ratios=(); cpus=(); mains=(); obytes=(); nbytes=()
for r in $(seq 1 "$rounds"); do
  load=$(cut -d' ' -f1 /proc/loadavg)
  if (( r % 2 )); then o=$(run "$old" "${OLD_ENV:-}" "${OLD_ARGS:-}" "$@"); n=$(run "$new" "${NEW_ENV:-}" "${NEW_ARGS:-}" "$@")
  else n=$(run "$new" "${NEW_ENV:-}" "${NEW_ARGS:-}" "$@"); o=$(run "$old" "${OLD_ENV:-}" "${OLD_ARGS:-}" "$@"); fi
  if [[ -z "$o" || -z "$n" ]]; then echo "round $r: skipped (a run failed)"; continue; fi
  read -r om op od ob oc ot <<< "$o"; read -r nm np nd nb nc nt <<< "$n"
  ratio=$(awk -v n="$nm" -v o="$om" 'BEGIN { printf "%.3f", n / o }')
  cpu=$(awk -v n="$nc" -v o="$oc" 'BEGIN { printf "%.3f", (o > 0 ? n / o : 0) }')
  main=$(awk -v n="$nt" -v o="$ot" 'BEGIN { printf "%.3f", (o > 0 ? n / o : 0) }')
  echo "round $r (load $load): old $om ms (p95 $op, $od draws, $ob B, cpu $oc ms, main $ot ms), new $nm ms (p95 $np, $nd draws, $nb B, cpu $nc ms, main $nt ms), new/old $ratio, cpu new/old $cpu, main new/old $main"
  ratios+=("$ratio"); cpus+=("$cpu"); mains+=("$main"); obytes+=("$ob"); nbytes+=("$nb")
done
summary() { sort -n | awk -v what="$1" '{ a[NR] = $1 } END { printf "%s median %.3f (min %.3f, max %.3f, %d rounds)\n", what, (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2), a[1], a[NR], NR }'; }
(( ${#ratios[@]} > 0 )) || { echo "no round completed"; exit 1; }
printf '%s\n' "${ratios[@]}" | summary "frame time new/old"
printf '%s\n' "${cpus[@]}" | summary "processor time new/old"
printf '%s\n' "${mains[@]}" | summary "main thread new/old"
printf '%s\n' "${obytes[@]}" | summary "old bytes allocated per frame"
printf '%s\n' "${nbytes[@]}" | summary "new bytes allocated per frame"
