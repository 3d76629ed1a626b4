#!/usr/bin/env bash
# Scripted look at a bike wheelie and its skid marks: step out into the avenue's lane, call a street
# bike with the cheat box (it drops 6 m ahead, facing up the avenue), get on, ride flat out with no
# steering, rear up on the shift boost (Space), then slide on the hand brake (Shift) to lay marks.
# Usage: scripts/show-wheelie.sh [display] [output folder]
set -u
DISPLAY_NUM=${1:-:33}
OUT=${2:-/work/shots/tank}
DATA=/tmp/tank-data
mkdir -p "$OUT" "$DATA"
cd "$(dirname "$0")/.."

if ! xdpyinfo -display "$DISPLAY_NUM" >/dev/null 2>&1; then
  Xvfb "$DISPLAY_NUM" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  sleep 1
fi
export DISPLAY=$DISPLAY_NUM

dotnet build -c Release src/Valtrix >/dev/null
VALTRIX_START_TIME=0.35 dotnet run -c Release --no-build --project src/Valtrix -- --scene "Scene_City 2" --data-dir "$DATA" >"$DATA/show-wheelie.log" 2>&1 &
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
# True while the blue BIKE button shows: two points of its disc beside the label.
bike_shown() {
  import -window root /tmp/show-wheelie-probe.png
  local b
  b=$(convert /tmp/show-wheelie-probe.png -format '%[fx:int(255*max(p{1000,270}.b-p{1000,270}.r,p{1042,302}.b-p{1042,302}.r))]' info:)
  [ "$b" -gt 50 ]
}
shot wheelie-01-spawn
# Back to the crossing's edge, out past the parked cars into the lane, facing up the avenue again;
# the bike needs a clear 4 m round where it drops, which the parked sedan up the kerb would spoil.
hold s 1.2
hold a 1.7
# Long enough for him to turn all the way round to face up the avenue: the bike drops where he faces.
hold w 0.5
sleep 0.5
hold F10 0.1
sleep 1.2
xdotool type --delay 60 QUICKSHADOWS
sleep 0.4
hold Return 0.1
sleep 0.3
hold Escape 0.1
sleep 1.5
shot wheelie-02-bike-called
for _ in $(seq 1 60); do
  bike_shown && break
  hold w 0.1
  sleep 0.15
done
shot wheelie-03-at-the-bike
hold f 0.12
sleep 4
shot wheelie-04-seated
# Straight up the lane: the boost only rears the bike above about 50 km/h, so it needs a run first.
xdotool keydown w
sleep 3
shot wheelie-05-riding
sleep 4
xdotool keydown space
for n in 06 07 08 09 10 11; do sleep 0.35; shot "wheelie-$n-boost"; done
xdotool keyup space
sleep 0.6
# A hard stop on the hand brake leaves the rear tyre's mark on the road.
xdotool keyup w
xdotool keydown shift
sleep 1.2
shot wheelie-12-sliding
xdotool keyup shift
sleep 1.5
shot wheelie-13-skid-marks
