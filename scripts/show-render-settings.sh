#!/usr/bin/env bash
# Opens the pause menu in the city and saves the settings panel with its render-scale slider.
# Usage: scripts/show-render-settings.sh [BUILD_DIR]; needs DISPLAY; writes $SHOTS/settings.png.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${1:-$here/src/Valtrix/bin/Release/net10.0}"
shots="${SHOTS:-/work/shots/render}"
data="${DATA_DIR:-/tmp/render-data}"
mkdir -p "$shots" "$data"
: "${DISPLAY:?set DISPLAY to an X screen (Xvfb)}"
"$bin/Valtrix" --scene "Scene_City 2" --frames 1500 --data-dir "$data" --screenshot "$shots/settings.png" > /dev/null &
game=$!
sleep 6
xdotool search --sync --name Valtrix windowactivate --sync 2>/dev/null || true
xdotool mousemove 640 34 click 1
sleep 1
xdotool key Escape
wait "$game"
echo "wrote $shots/settings.png"
