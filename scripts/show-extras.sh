#!/usr/bin/env bash
# A scripted look at the people who dress the scene: the man waiting up the sidewalk from the
# start (his head coming round as the player walks up in front of him), the woman on the bench
# in the park nearest the start, and the strollers on the nearest sidewalks, each in random clothes.
#   usage: scripts/show-extras.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-35}"
SHOTS="${2:-/work/shots/npc}"
DATA="${3:-/tmp/npc-data}"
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
look() {
  xdotool mousemove 640 360 mousedown 3
  local steps=10 i
  for ((i = 0; i < steps; i++)); do xdotool mousemove_relative -- $(( $1 / steps )) $(( $2 / steps )); sleep 0.05; done
  xdotool mouseup 3
}
start() {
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
}
stop() { kill "$GAME" 2>/dev/null || true; wait "$GAME" 2>/dev/null || true; GAME=""; }

# The man waiting a few steps up the sidewalk from the start, looking round at the player.
start
shot extras-01-waiting-man
hold w 0.8; sleep 2.5
shot extras-02-head-turned
# Past him: he looks after the player only while the player is in front of him.
hold w 1.5; look 1280 0; sleep 0.5
shot extras-03-behind-him
stop

# The park nearest the start: the woman on her bench to the left of the detective.
VALTRIX_START_AT=detective start
look -210 0
sleep 1
shot extras-04-bench
hold w 1.0; sleep 1.5
shot extras-05-bench-near
stop
echo "done"
