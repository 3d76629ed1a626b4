#!/usr/bin/env bash
# The city's traffic and sidewalk people from the player's side, in two runs with the status
# overlay (F9) on. First on a corner of the crossing nearest the spawn (VALTRIX_START_AT=crossing):
# he watches the cars stop at red and go at green. Then from the spawn: he walks up the sidewalk
# among the walkers, punches the one at hand (who runs), steps into the entry trigger of the car
# parked at the kerb (its ENTER button shows), takes the car and drives off through the traffic. The data folder's remote configuration
# puts the idle break out of reach, so no interstitial cuts in; both runs start before noon
# (START_TIME, a fraction of the day) so the light lasts.
# Usage: scripts/show-traffic-walk.sh [display] [shots folder] [data folder]
# Needs xdotool and ImageMagick; starts its own Xvfb on the display if none runs there.
set -euo pipefail
DISPLAY_NUM="${1:-:34}"
SHOTS="${2:-/work/shots/traffic}"
DATA="${3:-/tmp/traffic-data}"
cd "$(dirname "$0")/.."
mkdir -p "$SHOTS" "$DATA"

XVFB_PID=""
if ! xdpyinfo -display "$DISPLAY_NUM" >/dev/null 2>&1; then
  Xvfb "$DISPLAY_NUM" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${DISPLAY_NUM#:}" ] && break; sleep 0.1; done
fi
export DISPLAY="$DISPLAY_NUM"

dotnet build -c Release src/Valtrix >/dev/null
# Each run starts from a fresh data folder (nothing saved from an earlier run: money, clock,
# place) holding the served configuration as shipped, with the break a day of play away.
fresh_data() {
  rm -rf "${DATA:?}/$1"; mkdir -p "$DATA/$1"
  python3 - "$DATA/$1/remote-config.json" <<'PY'
import json, sys
doc = json.load(open("src/Valtrix.Platform/Resources/remote-config-default.json"))
doc["break_time"] = 86400
json.dump(doc, open(sys.argv[1], "w"))
PY
}

GAME_PID=""
cleanup() {
  [ -n "$GAME_PID" ] && kill "$GAME_PID" 2>/dev/null || true
  [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null || true
}
trap cleanup EXIT

WIN=""
start_game() { # $1: start spot ("" for the spawn), $2: the run's name (data folder and log)
  fresh_data "$2"
  VALTRIX_START_AT="$1" VALTRIX_START_TIME="${START_TIME:-0.4}" dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$DATA/$2" --scene "Scene_City 2" --frames 40000 > "$SHOTS/$2.log" 2>&1 &
  GAME_PID=$!
  WIN=""
  for _ in $(seq 120); do
    WIN=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true)
    [ -n "$WIN" ] && break
    sleep 0.5
  done
  [ -n "$WIN" ] || { echo "no game window"; exit 1; }
  sleep "${WAIT_START:-8}"
  xdotool windowactivate --sync "$WIN" 2>/dev/null || xdotool windowfocus "$WIN" || true
  xdotool mousemove 640 360
  hold F9 0.2; sleep 1
}
stop_game() { kill "$GAME_PID" 2>/dev/null || true; wait "$GAME_PID" 2>/dev/null || true; GAME_PID=""; }

hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
# Turns the camera by dragging with the right button: $1 pixels across, $2 up and down.
look() {
  local steps=10
  xdotool mousemove 640 360 mousedown 3
  for ((i = 0; i < steps; i++)); do xdotool mousemove_relative -- $(( $1 / steps )) $(( $2 / steps )); sleep 0.05; done
  xdotool mouseup 3
}
shot() { import -window root "$SHOTS/$1"; echo "wrote $SHOTS/$1"; }
# True while the blue ENTER button shows at the HUD's right (read beside its label, which is white).
enter_shown() {
  import -window root /tmp/traffic-walk-probe.png
  local b
  b=$(convert /tmp/traffic-walk-probe.png -format '%[fx:int(255*(p{1160,315}.b-p{1160,315}.r))]' info:)
  [ "$b" -gt 25 ]
}

echo "Run 1: the crossing"
start_game crossing show-traffic-walk-crossing
shot walk-01-crossing.png
# The camera starts behind the player looking across the crossing (LOOK_X turns it, in pixels).
[ "${LOOK_X:-0}" != 0 ] && { look "$LOOK_X" 0; sleep 0.5; }
# Two light cycles (12 s green and 3 s amber a group), a picture every 4 s.
# WATCH_EVERY and WATCH_COUNT change the pace; ONLY_CROSSING=1 ends the script after this run.
for i in $(seq 2 $(( ${WATCH_COUNT:-8} + 1 ))); do
  sleep "${WATCH_EVERY:-4}"
  shot "$(printf 'walk-%02d' "$i")-watching.png"
done
stop_game
[ "${ONLY_CROSSING:-0}" = 1 ] && exit 0

echo "Run 2: from the spawn"
start_game "" show-traffic-walk-spawn
shot walk-10-spawn.png
# Up the sidewalk among the walkers, to the car parked at the kerb.
xdotool keydown w; sleep "${WALK:-3}"; xdotool keyup w
shot walk-11-sidewalk.png
# A punch for the walker at hand, then a look at him running off.
hold Control_L 0.08
sleep 0.25
shot walk-12-punch.png
hold Control_L 0.08
sleep 0.6
shot walk-13-punched.png
sleep 1.2
shot walk-14-running-off.png

# Into the entry trigger of the car at the kerb, in short steps on and then back, until its
# ENTER button shows; then take the car.
found=""
for _ in $(seq 1 10); do enter_shown && { found=1; break; }; hold w 0.2; sleep 0.4; done
if [ -z "$found" ]; then
  for _ in $(seq 1 25); do enter_shown && { found=1; break; }; hold s 0.2; sleep 0.4; done
fi
[ -n "$found" ] || echo "no ENTER button found"
shot walk-15-at-the-car.png
hold f 0.12
sleep 4
shot walk-16-in-the-car.png

# Out into the street and along it through the traffic.
hold s 1.0
xdotool keydown w; sleep 3; xdotool keyup w
shot walk-17-driving.png
xdotool keydown w; sleep 3; xdotool keyup w
shot walk-18-traffic.png
xdotool keydown w; sleep 3; xdotool keyup w
shot walk-19-traffic-on.png
hold s 1.5
shot walk-20-stopped.png
stop_game
echo "screenshots in $SHOTS"
