#!/usr/bin/env bash
# Scripted look at a bike wheelie and its skid marks: back up to the street bike parked behind the
# spawn, get on, pull out of the kerb lane and ride flat out up the avenue, rear up on the shift
# boost (Space), then slide on the hand brake (Shift) to lay marks.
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
# The street bike stands at the kerb a few metres behind the spawn: back up until its button shows.
for _ in $(seq 1 60); do
  bike_shown && break
  hold s 0.1
  sleep 0.15
done
shot wheelie-03-at-the-bike
hold f 0.12
sleep 4
shot wheelie-04-seated
# Out of the kerb lane (a car is parked in it ahead) into the next one, straighten up, then flat out
# up the avenue: the boost only rears the bike up above about 67 km/h.
xdotool keydown w
xdotool keydown a; sleep 0.6; xdotool keyup a
xdotool keydown d; sleep 0.35; xdotool keyup d
sleep 6
shot wheelie-05-riding
xdotool keydown space
sleep 0.7
shot wheelie-06-wheelie
sleep 0.5
shot wheelie-07-wheelie-high
xdotool keyup space
sleep 0.8
# Hand brake into a turn: the rear wheel slides and draws its marks; round on through a U-turn and
# back up the road toward them.
xdotool keydown shift keydown a
sleep 1.2
shot wheelie-08-sliding
xdotool keyup shift
sleep 1.4
xdotool keyup a
sleep 1.2
xdotool keyup w
hold s 1
sleep 1
shot wheelie-09-skid-marks
