#!/usr/bin/env bash
# Scripted look at the player's helicopter: start a few steps south of it on its pad in the parking
# lot a block north of the spawn (VALTRIX_START_AT=helipad), walk up until the HELI button shows
# (the map shot 11 shows the pad's blip next to the spawn's), F to get in, climb away
# (W), fire a rocket (the FIRE button) across the street, fly forward over the city (Shift) and
# turn, then come down (S)
# onto the street, and F to get out once landed.
# Usage: scripts/show-helicopter.sh [display] [output folder]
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
VALTRIX_START_AT=helipad VALTRIX_START_TIME=0.3 dotnet run -c Release --no-build --project src/Valtrix -- --scene "Scene_City 2" --data-dir "$DATA" >"$DATA/show-helicopter.log" 2>&1 &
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
# True while the blue HELI button shows on the HUD's right.
heli_shown() {
  import -window root /tmp/show-heli-probe.png
  local b
  b=$(convert /tmp/show-heli-probe.png -format '%[fx:int(255*(p{850,290}.b-p{850,290}.r))]' info:)
  [ "$b" -gt 50 ]
}
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
shot 11-spawn
# Up to the helicopter's side until its button shows.
for _ in $(seq 1 60); do
  heli_shown && break
  hold w 0.15
done
shot 13-at-the-helicopter
hold f 0.12
sleep 5
shot 14-in-the-cockpit
# Spin up and climb.
xdotool keydown w
sleep 2.2
xdotool keyup w
shot 15-lifting-off
# Still level over the lot, swinging round so the chase camera, lagging the turn, sees the rocket
# from the side: one from the pods with the panel's FIRE button (the left mouse button does the
# same) flies straight ahead into the blocks across the street.
xdotool keydown d; sleep 1.6
xdotool mousemove 1020 610 click 1
xdotool keyup d
sleep 0.3
shot 16-rocket
sleep 1.4
shot 17-rocket-hit
xdotool mousemove 640 360
xdotool keydown w; sleep 2; xdotool keyup w
# Forward over the city, turning right.
xdotool keydown shift
sleep 4
shot 18-over-the-city
xdotool keydown d; sleep 2; xdotool keyup d
sleep 2
shot 19-turned
xdotool keyup shift
# Down to the street.
sleep 3
xdotool keydown s
sleep 4
xdotool keyup s
sleep 8
shot 20-landed
hold f 0.12
sleep 4
shot 21-out
