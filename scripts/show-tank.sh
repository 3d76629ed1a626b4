#!/usr/bin/env bash
# Scripted look at the tank: start in the army depot behind the tank, walk up to it, F to climb into
# the hatch, turn the turret with the mouse, fire a shell (Left Ctrl) at the crates and barrels by
# the depot's west wall and another at its north wall, drive out of the gate.
# Usage: scripts/show-tank.sh [display] [output folder]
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
VALTRIX_START_AT=depot VALTRIX_START_TIME=0.35 dotnet run -c Release --no-build --project src/Valtrix -- --scene "Scene_City 2" --data-dir "$DATA" >"$DATA/show-tank.log" 2>&1 &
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
# Turns the view with the right button held: dx, dy in pixels, in small steps.
look() {
  xdotool mousemove 640 360 mousedown 3
  local steps=10 i
  for ((i = 0; i < steps; i++)); do xdotool mousemove_relative -- $(( $1 / steps )) $(( $2 / steps )); sleep 0.05; done
  xdotool mouseup 3
}
# True while the blue ENTER button shows under the Phone button: two points of its disc beside the label.
enter_shown() {
  import -window root /tmp/show-tank-probe.png
  local b
  b=$(convert /tmp/show-tank-probe.png -format '%[fx:int(255*max(p{1133,272}.b-p{1133,272}.r,p{1172,306}.b-p{1172,306}.r))]' info:)
  [ "$b" -gt 50 ]
}
shot 01-depot
# Walk up to the tank's left side until the enter button shows.
for _ in $(seq 1 40); do
  enter_shown && break
  hold w 0.25
  sleep 0.3
done
shot 02-at-the-tank
hold f 0.12
sleep 2
shot 03-climbing-in
sleep 3
shot 04-in-the-hatch
# Turn the view (and the turret with it) to the left, toward the crates and barrels by the west wall.
look -300 -30
sleep 1.5
shot 05-turret-turned
hold ctrl 0.15
sleep 0.25
shot 06-shell-away
sleep 0.6
shot 07-explosion
sleep 2
# Round to the north wall and fire again.
look 300 0
sleep 1.5
hold ctrl 0.15
sleep 0.5
shot 08-second-shot
xdotool keydown w
sleep 4
shot 09-driving-out
sleep 3
xdotool keyup w
shot 10-on-the-street
