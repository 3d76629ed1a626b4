#!/usr/bin/env bash
# A scripted look at combat in the window: punch, the pistol on a number key, a grenade beside a
# hydrant and crates, the weapon wheel (game time stopped) choosing the rocket launcher, and, from
# the dock, a pistol shot into the sea.
#   usage: scripts/show-combat.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-47}"
SHOTS="${2:-/work/shots/combat}"
DATA="${3:-/tmp/combat-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
export DISPLAY=":$NUM"
mkdir -p "$SHOTS" "$DATA"
# Each run starts from a fresh store, so every weapon has its first-start ammunition.
RUNDATA="$(mktemp -d "$DATA/show-combat.XXXXXX")"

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
  rm -rf "$RUNDATA"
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

start_game() {
  VALTRIX_START_AT="${1:-}" dotnet "$ROOT/src/Valtrix/bin/Release/net10.0/Valtrix.dll" --data-dir "$RUNDATA" --scene "Scene_City 2" >/dev/null 2>&1 &
  GAME=$!
  WIN=""
  for _ in $(seq 1 60); do
    WIN="$(xdotool search --name Valtrix 2>/dev/null | head -1 || true)"
    [ -n "$WIN" ] && break
    sleep 0.5
  done
  xdotool windowfocus "$WIN" 2>/dev/null || true
  # The city builds and the fade clears.
  sleep 9
}

stop_game() { kill "$GAME" 2>/dev/null || true; wait "$GAME" 2>/dev/null || true; GAME=""; rm -rf "${RUNDATA:?}"/*; }

echo "Run 1: at the start"
start_game
shot combat-01-start
hold Control_L 0.08; sleep 0.15
shot combat-02-punch
sleep 1.2
hold 2 0.12; sleep 1.4
shot combat-03-pistol
hold 8 0.12; sleep 1.3
# The start view already looks at the pavement by the hydrant and the crates: throw there.
sleep 0.3
hold Control_L 0.3
sleep 0.6
shot combat-04-grenade-flying
sleep 2.45
shot combat-05-grenade-blast
sleep 1.2
shot combat-06-after-blast
xdotool mousemove 640 360
xdotool keydown --window "$WIN" Tab
sleep 0.4
# The rocket launcher's sector is on the left of the wheel.
for x in 600 560 520 480 460; do xdotool mousemove "$x" 360; sleep 0.1; done
sleep 0.5
shot combat-07-wheel-open
sleep 1.5
shot combat-08-wheel-still-open
xdotool keyup --window "$WIN" Tab
sleep 1.3
shot combat-09-rocket-launcher
stop_game

echo "Run 2: on the dock"
start_game dock
hold 2 0.12; sleep 1.5
# Turn right to the water beside the pier and look a little down at it.
look 330 -4
sleep 0.8
# Keep firing for a moment (the shoulder view settles) and look at each shot's splash.
xdotool keydown --window "$WIN" Control_L
for n in 10 11 12 13; do sleep 0.3; shot "combat-$n-sea-shot"; done
xdotool keyup --window "$WIN" Control_L
sleep 0.3
stop_game
echo "done"
