#!/usr/bin/env bash
# Scripted look at the cars: walk to the nearest parked car, F to get in, drive round a block with
# the chase camera, stop, get out, then shoot a parked car until it smokes, burns and explodes.
# Usage: scripts/show-cars.sh [display] [output folder]
set -u
DISPLAY_NUM=${1:-:48}
OUT=${2:-/work/shots/cars}
DATA=/tmp/cars-data
mkdir -p "$OUT" "$DATA"
cd "$(dirname "$0")/.."

if ! xdpyinfo -display "$DISPLAY_NUM" >/dev/null 2>&1; then
  Xvfb "$DISPLAY_NUM" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  sleep 1
fi
export DISPLAY=$DISPLAY_NUM

dotnet build -c Release src/Valtrix >/dev/null
dotnet run -c Release --no-build --project src/Valtrix -- --scene "Scene_City 2" --data-dir "$DATA" >"$DATA/show-cars.log" 2>&1 &
GAME=$!
trap 'kill $GAME 2>/dev/null; [ -n "${XVFB:-}" ] && kill $XVFB 2>/dev/null' EXIT

# Wait for the window.
for _ in $(seq 1 60); do
  WIN=$(xdotool search --name Valtrix 2>/dev/null | head -1)
  [ -n "$WIN" ] && break
  sleep 0.5
done
sleep 6
xdotool windowactivate --sync "$WIN" 2>/dev/null || true
xdotool mousemove 640 360

shot() { import -window root "$OUT/$1.png"; echo "shot $1"; }
# True while the blue ENTER button shows at the HUD's right.
enter_shown() {
  import -window root /tmp/show-cars-probe.png
  local b
  b=$(convert /tmp/show-cars-probe.png -format '%[fx:int(255*(p{1160,290}.b-p{1160,290}.r))]' info:)
  [ "$b" -gt 50 ]
}
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }

shot 01-spawn
# The nearest car is parked at the kerb about 9 m ahead, on the left.
# Walk on, pressing F at each step: it does nothing until the player stands in a car's entry
# trigger, then starts getting in (the on-foot panel with RUN goes away).
run_shown() {
  import -window root /tmp/show-cars-probe.png
  local v
  v=$(convert /tmp/show-cars-probe.png -format '%[fx:int(255*p{980,490}.g)]' info:)
  [ "$v" -gt 90 ]
}
for _ in $(seq 1 40); do
  hold w 0.12
  hold f 0.08
  sleep 0.1
  run_shown || break
done
shot 02-at-the-car
sleep 0.9
shot 03-door-open
sleep 2.5
shot 04-seated
