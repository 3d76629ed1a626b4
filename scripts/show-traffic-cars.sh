#!/usr/bin/env bash
# Starts the player on a corner of the crossing nearest the spawn (VALTRIX_START_AT=crossing) and
# stands there with the status overlay (F9) on, taking a picture every few seconds while traffic
# cars stop at red and go at green.
# Usage: scripts/show-traffic-cars.sh [display] [shots folder] [data folder]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display if none runs there.
set -euo pipefail
DISPLAY_NUM="${1:-:52}"
SHOTS="${2:-/work/shots/traffic}"
DATA="${3:-/tmp/traffic-data}"
cd "$(dirname "$0")/.."
mkdir -p "$SHOTS" "$DATA"

XVFB_PID=""
if ! xdpyinfo -display "$DISPLAY_NUM" >/dev/null 2>&1; then
  Xvfb "$DISPLAY_NUM" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${DISPLAY_NUM#:}" ] && break; sleep 0.1; done
fi
export DISPLAY="$DISPLAY_NUM"

dotnet build -c Release src/Valtrix >/dev/null
VALTRIX_START_AT=crossing dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$DATA" --scene "Scene_City 2" --frames 20000 > "$SHOTS/show-traffic-cars.log" 2>&1 &
GAME_PID=$!
cleanup() {
  kill "$GAME_PID" 2>/dev/null || true
  [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null || true
}
trap cleanup EXIT

WIN=""
for _ in $(seq 120); do
  WIN=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true)
  [ -n "$WIN" ] && break
  sleep 0.5
done
[ -n "$WIN" ] || { echo "no game window"; exit 1; }
sleep "${WAIT_START:-8}"
xdotool windowactivate --sync "$WIN" 2>/dev/null || xdotool windowfocus "$WIN" || true

key() { xdotool keydown "$1"; sleep 0.2; xdotool keyup "$1"; }
shot() { import -window root "$SHOTS/$1"; echo "wrote $SHOTS/$1"; }

key F9; sleep 1
shot 01-spawn-overlay.png
sleep 4
shot 02-at-crossing.png
# Stand and watch two light cycles go round.
for i in $(seq 3 14); do
  sleep "${EVERY:-6}"
  shot "$(printf '%02d' "$i")-watching.png"
done
echo "screenshots in $SHOTS"
