#!/usr/bin/env bash
# Scripted look at the player's helicopter: start a few steps south of it on its pad in the parking
# lot a block north of the spawn (VALTRIX_START_AT=helipad), walk up until the HELI button shows
# (the map shot 11 shows the pad's blip next to the spawn's), F to get in, climb away
# (W), fly forward over the city (Shift) and turn, fire a rocket (left mouse), then come down (S)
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
sleep 4
shot 15-lifting-off
sleep 2
xdotool keyup w
# Forward over the city, turning right.
xdotool keydown shift
sleep 4
shot 16-over-the-city
xdotool keydown d; sleep 2; xdotool keyup d
sleep 2
shot 17-turned
xdotool click 1
sleep 0.15
shot 18-rocket
sleep 1.2
shot 19-rocket-flying
sleep 1.2
shot 19b-rocket-down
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
