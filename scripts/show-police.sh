#!/usr/bin/env bash
# A scripted look at the police: the officers on their beat by the start, the player firing a
# pistol near them (one star, they draw, close in and shoot), the cheat box raising the level to
# five, the officers the spawner sends, and the police helicopter coming in overhead.
#   usage: scripts/show-police.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-51}"
SHOTS="${2:-/work/shots/police}"
DATA="${3:-/tmp/police-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
export DISPLAY=":$NUM"
mkdir -p "$SHOTS" "$DATA"

XVFB=""
if ! xdpyinfo >/dev/null 2>&1; then
  Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  sleep 1
fi
GAME=""
cleanup() {
  [ -n "$GAME" ] && kill "$GAME" 2>/dev/null || true
  [ -n "$XVFB" ] && kill "$XVFB" 2>/dev/null || true
}
trap cleanup EXIT

dotnet build -c Release "$ROOT/src/Valtrix" >/dev/null

shot() { import -window root "$SHOTS/$1.png"; echo "  $SHOTS/$1.png"; }
hold() { xdotool keydown --window "$WIN" "$1"; sleep "$2"; xdotool keyup --window "$WIN" "$1"; }
# Turns the view with the right button held: dx, dy in pixels, in small steps.
look() {
  xdotool mousemove 640 360 mousedown 3
  local steps=10 i
  for ((i = 0; i < steps; i++)); do xdotool mousemove_relative -- $(( $1 / steps )) $(( $2 / steps )); sleep 0.05; done
  xdotool mouseup 3
}

dotnet "$ROOT/src/Valtrix/bin/Release/net10.0/Valtrix.dll" --data-dir "$DATA" --scene "Scene_City 2" >/dev/null 2>&1 &
GAME=$!
WIN=""
for _ in $(seq 1 60); do
  WIN="$(xdotool search --name Valtrix 2>/dev/null | head -1 || true)"
  [ -n "$WIN" ] && break
  sleep 0.5
done
xdotool windowfocus "$WIN" 2>/dev/null || true
sleep 9

shot police-01-beat
# A few steps up the sidewalk toward the officer on the beat.
hold w 1.5; sleep 0.8
shot police-02-officer-near
# The pistol, and shots into the pavement beside him: he hears them.
hold 2 0.12; sleep 1.2
look 0 30
for _ in 1 2 3; do hold Control_L 0.1; sleep 0.35; done
look 0 -30
sleep 1.2
shot police-03-one-star-drawn
sleep 3
shot police-04-officer-firing
# The cheat box: the most-wanted code.
hold F10 0.1; sleep 1
xdotool type --delay 150 SIRENSEVERYWAY; sleep 0.2; xdotool key Return; sleep 0.4
shot police-05-cheat
# And full health, so the player lasts long enough to see who comes.
xdotool type --delay 150 VITALSPARKRENEW; sleep 0.2; xdotool key Return; sleep 0.4
xdotool key Escape; sleep 1
# Still facing up the avenue, looking up along it: the helicopter comes in from ahead.
sleep 1
shot police-06-five-stars
look -50 -80
for n in 07 08 09; do sleep 3; shot "police-$n-helicopter"; done
look 50 80
# Turn round: the officer behind the start and the officers the spawner sends.
look 1280 0
sleep 8
shot police-10-behind

sleep 10
shot police-11-later
echo "done"
