#!/usr/bin/env bash
# The render-scale setting kept between runs. Run 1 opens the pause menu in the city, moves the
# Render scale slider to 0.6 and saves the menu (settings-picked.png) and the game at that scale
# (settings-scaled.png: the 3D view softer, the HUD sharp), then stops the game politely so the
# preferences are written. Run 2 starts again on the same data folder and saves the city
# (settings-restored-city.png, still at 0.6) and the pause menu with the slider where it was left
# (settings-restored.png). Prints the stored value.
# Usage: scripts/show-render-settings.sh [BUILD_DIR]; needs DISPLAY; writes to $SHOTS.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${1:-$here/src/Valtrix/bin/Release/net10.0}"
shots="${SHOTS:-/work/shots/render}"
data="$(mktemp -d /tmp/render-settings-XXXX)"
mkdir -p "$shots"
: "${DISPLAY:?set DISPLAY to an X screen (Xvfb)}"
trap 'rm -rf "$data"' EXIT

start() {
  VALTRIX_START_TIME=0.45 "$bin/Valtrix" --scene "Scene_City 2" --frames 100000 --data-dir "$data" > /dev/null &
  game=$!
  sleep 8
  xdotool search --sync --name Valtrix windowactivate --sync 2>/dev/null || true
}
# The pause button, then the render-scale slider's track (0.5 at its left end, 1 at its right).
pause() { xdotool mousemove 640 34 click 1; sleep 2; }
stop() { kill "$game"; wait "$game" || true; }

start
pause
xdotool mousemove 962 525 click 1
sleep 1
import -window root "$shots/settings-picked.png"
xdotool key Escape
sleep 2
import -window root "$shots/settings-scaled.png"
stop
echo "stored: $(grep -A1 '"DisplayRenderScale"' "$data/preferences.json" | tail -n 1 | tr -d ' ')"

start
import -window root "$shots/settings-restored-city.png"
pause
import -window root "$shots/settings-restored.png"
stop
echo "wrote $shots/settings-picked.png, settings-scaled.png, settings-restored-city.png, settings-restored.png"
