#!/usr/bin/env bash
# Day and night screenshots of the city's spawn view from one build, one beside the van parked by the
# start (a wheel and its hub close up), and the crowd benchmark's view (40 people and 20 cars up the
# avenue, midday) with its ratio, for comparing renderer changes.
# Usage: scripts/show-render.sh [BUILD_DIR] [LABEL]
#   BUILD_DIR  a folder holding the built Valtrix executable (default: this tree's Release build)
#   LABEL      file name prefix (default: after)
# Needs DISPLAY (an Xvfb screen); writes to $SHOTS (default /work/shots/render).
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${1:-$here/src/Valtrix/bin/Release/net10.0}"
label="${2:-after}"
shots="${SHOTS:-/work/shots/render}"
data="${DATA_DIR:-/tmp/render-data}"
mkdir -p "$shots" "$data"
: "${DISPLAY:?set DISPLAY to an X screen (Xvfb)}"
for when in day:0.45 night:0.9; do
  name="${when%%:*}"; t="${when##*:}"
  VALTRIX_START_TIME="$t" "$bin/Valtrix" --scene "Scene_City 2" --frames 120 --data-dir "$data" \
    --screenshot "$shots/$label-$name.png" | tail -n 2
done
VALTRIX_START_AT=car "$bin/Valtrix" --scene "Scene_City 2" --frames 90 --data-dir "$data" \
  --screenshot "$shots/$label-car.png" | tail -n 1
"$bin/Valtrix" --benchmark --crowd --data-dir "$data" --screenshot "$shots/$label-crowd-day.png" | grep -E 'ratio|draw calls'
echo "wrote $shots/$label-day.png, $shots/$label-night.png, $shots/$label-car.png and $shots/$label-crowd-day.png"
