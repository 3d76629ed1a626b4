#!/usr/bin/env bash
# Drives the city in a real window with xdotool, as a new player would, and saves what it saw:
#   1-pause-settings.png   the pause menu after a quick Esc tap
#   2-pause-controls.png   after an instant click (down and up with no gap) on the Controls tab
#   3-cheat-codes.png      two codes typed one right after the other (both applied), then Enter
#   4-cheat-unknown.png    an unknown code gets its answer
#   5-camera-mode.png      the phone's camera: no touch controls, no minimap
#   6-photo.png            the photo the phone saved: no banner, no touch controls, no HUD
#   7-back-to-play.png     after leaving the camera: the HUD is back
# Usage: scripts/show-structure.sh [display] [output folder]
set -euo pipefail
DISPLAY_NUM="${1:-:41}"
OUT="${2:-/work/shots/structure}"
DATA="$(mktemp -d /tmp/show-structure-data.XXXXXX)"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
mkdir -p "$OUT"
export DISPLAY="$DISPLAY_NUM"

XVFB_PID=""
if ! xdpyinfo >/dev/null 2>&1; then
  Xvfb "$DISPLAY_NUM" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  sleep 1
fi

dotnet build -c Release "$ROOT/src/Valtrix/Valtrix.csproj" -v q --nologo >/dev/null
VALTRIX_START_TIME=0.4 dotnet "$ROOT/src/Valtrix/bin/Release/net10.0/Valtrix.dll" \
  --data-dir "$DATA" --scene "Scene_City 2" >"$DATA/game.log" 2>&1 &
GAME_PID=$!
cleanup() {
  kill "$GAME_PID" 2>/dev/null || true
  [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null || true
}
trap cleanup EXIT

# Wait for the window, then for the city to settle and the welcome lines to go.
for _ in $(seq 1 60); do xdotool search --name Valtrix >/dev/null 2>&1 && break; sleep 0.5; done
sleep 12
shot() { import -window root "$OUT/$1"; echo "saved $OUT/$1"; }
# Press and release with no time between: the quickest click a touchpad tap can make.
instant_click() { xdotool mousemove "$1" "$2" mousedown 1 mouseup 1; }

xdotool key Escape; sleep 1;                shot 1-pause-settings.png
instant_click 820 157; sleep 1;             shot 2-pause-controls.png
xdotool key Escape; sleep 0.7

xdotool key F10; sleep 1.5   # a loaded machine can stall a frame; the box must be open before typing
# At a quick typist's pace: a key every 60 ms, the next code straight after Enter. (Two keys
# inside one device poll keep no order between letters and Enter, so faster than a frame is not
# something a player does.)
xdotool type --delay 60 SIRENSEVERYWAY; sleep 0.15; xdotool key Return; sleep 0.15
xdotool type --delay 60 GOLDENPOCKET;   sleep 0.15; xdotool key Return
sleep 0.8;                                  shot 3-cheat-codes.png
xdotool type --delay 60 NOSUCHCODE;     sleep 0.1; xdotool key Return
sleep 0.6;                                  shot 4-cheat-unknown.png
instant_click 640 439; sleep 0.6            # Close

instant_click 1160 249; sleep 0.6           # the phone
instant_click 1130 557; sleep 1.5           # its camera
shot 5-camera-mode.png
xdotool key Return; sleep 1.5               # take the photo
PHOTO="$(ls -t "$DATA"/Screenshots/*.png | head -1)"
cp "$PHOTO" "$OUT/6-photo.png"; echo "saved $OUT/6-photo.png (from $PHOTO)"
xdotool key Escape; sleep 1;                shot 7-back-to-play.png
