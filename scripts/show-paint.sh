#!/usr/bin/env bash
# Scripted look at the paint shop: start beside the car waiting on the shop's apron, get five stars
# with a code, get in, drive through the roller door; the door comes down, the shop's own camera
# watches the spray, the door goes up on a new colour and the stars are gone.
# Usage: scripts/show-paint.sh [display] [output folder]
set -u
DISPLAY_NUM=${1:-:33}
OUT=${2:-/work/shots/tank}
# A fresh data folder: the run needs its starting money and an empty code box.
DATA=/tmp/tank-data/show-paint
rm -rf "$DATA"
mkdir -p "$OUT" "$DATA"
cd "$(dirname "$0")/.."

if ! xdpyinfo -display "$DISPLAY_NUM" >/dev/null 2>&1; then
  Xvfb "$DISPLAY_NUM" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  sleep 1
fi
export DISPLAY=$DISPLAY_NUM

dotnet build -c Release src/Valtrix >/dev/null
VALTRIX_START_AT=paintshop VALTRIX_START_TIME=0.35 dotnet run -c Release --no-build --project src/Valtrix -- --scene "Scene_City 2" --data-dir "$DATA" >"$DATA/show-paint.log" 2>&1 &
GAME=$!
trap 'kill $GAME 2>/dev/null; [ -n "${XVFB:-}" ] && kill $XVFB 2>/dev/null' EXIT
for _ in $(seq 1 60); do
  WIN=$(xdotool search --name Valtrix 2>/dev/null | head -1)
  [ -n "$WIN" ] && break
  sleep 0.5
done
sleep 7
xdotool windowactivate --sync "$WIN" 2>/dev/null || true
xdotool mousemove 640 360
shot() { import -window root "$OUT/$1.png"; echo "shot $1"; }
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
instant_click() { xdotool mousemove "$1" "$2" mousedown 1 mouseup 1; }
shot paint-01-apron
# Five stars by code, then close the box (a loaded machine can stall a frame: the box must be open before typing).
xdotool key F10; sleep 2.5
xdotool type --delay 80 SIRENSEVERYWAY; sleep 0.3; xdotool key Return
sleep 1.2
instant_click 640 439; sleep 0.8
shot paint-02-wanted
hold f 0.12
sleep 5
shot paint-03-in-the-car
# Straight through the door.
xdotool keydown w
sleep 1.6
xdotool keyup w
sleep 1.2
shot paint-04-door-down
sleep 2
shot paint-05-spraying
sleep 1.5
shot paint-06-new-colour
sleep 3
shot paint-07-stars-gone
hold s 2
sleep 1
shot paint-08-backed-out
