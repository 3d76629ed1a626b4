#!/usr/bin/env bash
# The spawn view by day and by night from one build, and who allocated what in its steady frames:
# run it with main's build and with this one to see that the picture is the same while the window's
# stages (window host, input, render: ...) book no bytes.
# Usage: scripts/show-frame-alloc.sh [BUILD_DIR] [NAME]   (default: this tree's Release build, "after")
# Writes $SHOTS/NAME-day.png, $SHOTS/NAME-night.png and $SHOTS/NAME-census.txt.
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
SHOTS="${SHOTS:-/work/shots/winalloc}"
DATA="${DATA:-/tmp/winalloc-data}"
NUM="${NUM:-61}"
build="${1:-$ROOT/src/Valtrix/bin/Release/net10.0}"
name="${2:-after}"
source "$ROOT/scripts/window-run.sh"
# The state probe writes its line five times a second and books those bytes: not part of play.
unset VALTRIX_PROBE
for light in day:0.45 night:0.9; do
  VALTRIX_START_TIME="${light#*:}" dotnet "$build/Valtrix.dll" --data-dir "$DATA" --scene "Scene_City 2" --seed 2026 \
    --frames 240 --screenshot "$SHOTS/$name-${light%%:*}.png" >/dev/null 2>&1
done
VALTRIX_ALLOC_BLAME=1 dotnet "$build/Valtrix.dll" --data-dir "$DATA" --scene "Scene_City 2" --seed 2026 --frames 1500 > "$SHOTS/$name-census.txt" 2>&1
echo "wrote $SHOTS/$name-day.png, $SHOTS/$name-night.png and $SHOTS/$name-census.txt"
grep -E '^[0-9]+ +[0-9]+ ' "$SHOTS/$name-census.txt" || echo "(nothing booked)"
