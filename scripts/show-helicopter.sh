#!/usr/bin/env bash
# Scripted look at the player's helicopter: start a few steps south of it on its pad in the parking
# lot a block north of the spawn (VALTRIX_START_AT=helipad), walk up until the HELI button shows
# (the map shot 11 shows the pad's blip next to the spawn's), F to get in, climb away
# (W), fire a rocket (the FIRE button) across the street, fly forward over the city (Shift) and
# turn, then come down (S)
# onto the street, and F to get out once landed.
# Usage: scripts/show-helicopter.sh [display number] [output folder] [data folder]
set -u
NUM="${1:-32}"
NUM="${NUM#:}"
SHOTS="${2:-/work/shots/boats}"
DATA="${3:-/tmp/boats-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# The clock runs, as it did when these shots were first made: the light brightens as the run goes.
export VALTRIX_HOLD_TIME=0 VALTRIX_START_AT=helipad VALTRIX_START_TIME=0.3
start_game
xdotool mousemove 640 360
# True while the blue HELI button shows on the HUD's right.
heli_shown() { bluish_at 850 290; }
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
