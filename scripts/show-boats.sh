#!/usr/bin/env bash
# Scripted look at the speedboat: start on the pier (VALTRIX_START_AT=dock) beside the moored boat,
# step to it until the BOAT button shows, F to board, run out to sea and turn (spray and wake), ease
# off, then F to step off into the water and swim.
# Usage: scripts/show-boats.sh [display] [output folder]
set -u
DISPLAY_NUM=${1:-:32}
OUT=${2:-/work/shots/boats}
DATA=/tmp/boats-data
mkdir -p "$OUT" "$DATA"
cd "$(dirname "$0")/.."

if ! xdpyinfo -display "$DISPLAY_NUM" >/dev/null 2>&1; then
  Xvfb "$DISPLAY_NUM" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  sleep 1
fi
export DISPLAY=$DISPLAY_NUM

dotnet build -c Release src/Valtrix >/dev/null
VALTRIX_START_AT=dock VALTRIX_START_TIME=0.3 dotnet run -c Release --no-build --project src/Valtrix -- --scene "Scene_City 2" --data-dir "$DATA" >"$DATA/show-boats.log" 2>&1 &
GAME=$!
trap 'kill $GAME 2>/dev/null; [ -n "${XVFB:-}" ] && kill $XVFB 2>/dev/null' EXIT
for _ in $(seq 1 60); do
  WIN=$(xdotool search --name Valtrix 2>/dev/null | head -1)
  [ -n "$WIN" ] && break
  sleep 0.5
done
sleep 6
xdotool windowactivate --sync "$WIN" 2>/dev/null || true
xdotool mousemove 640 360
shot() { import -window root "$OUT/$1.png"; echo "shot $1"; }
# True while the blue BOAT button shows on the HUD's right.
boat_shown() {
  import -window root /tmp/show-boats-probe.png
  local b
  b=$(convert /tmp/show-boats-probe.png -format '%[fx:int(255*(p{946,290}.b-p{946,290}.r))]' info:)
  [ "$b" -gt 50 ]
}
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
shot 01-pier
# The start faces the boat lying alongside: walk to the pier's edge until its button shows.
for _ in $(seq 1 40); do
  boat_shown && break
  hold w 0.1
  sleep 0.15
done
shot 02-at-the-boat
hold f 0.12
sleep 1.5
shot 03-boarding
sleep 2.5
shot 04-at-the-helm
# Flat out to sea, then a long turn to port before the sea's edge, back along the coast.
xdotool keydown w
sleep 2
shot 05-under-way
xdotool keydown a
sleep 2
shot 06-turning
sleep 2.5
xdotool keyup a
sleep 1.5
shot 07-wake
xdotool keyup w
# Slow down until the exit is allowed, then step off into the sea.
sleep 6
shot 08-drifting
hold f 0.12
sleep 3
shot 09-swimming
