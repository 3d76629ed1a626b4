#!/usr/bin/env bash
# Scripted look at the cars: walk to the nearest parked car, F to get in, drive round a block with
# the chase camera, stop, get out, then shoot a parked car until it smokes, burns and explodes.
# Usage: scripts/show-cars.sh [display number] [output folder] [data folder]; SHOW_CARS_PART=2
# runs only the blast.
set -u
NUM="${1:-48}"
NUM="${NUM#:}"
SHOTS="${2:-/work/shots/cars}"
DATA="${3:-/tmp/cars-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# The clock runs, as it did when these shots were first made.
export VALTRIX_HOLD_TIME=0 VALTRIX_START_TIME=0.4
# True while the blue ENTER button shows at the HUD's right.
car_enter_shown() { bluish_at 1135 305 25; }

if [ "${SHOW_CARS_PART:-1}" != 2 ]; then
start_game
xdotool mousemove 640 360
shot 01-spawn
# The nearest car is parked at the kerb about 12 m ahead, on the left. Walk on in short steps
# until the ENTER button shows (the player stands in the car's entry
# trigger), then press F.
for _ in $(seq 1 90); do
  car_enter_shown && break
  hold w 0.1
  sleep 0.15
done
hold f 0.12
sleep 0.3
shot 02-at-the-car
sleep 0.9
shot 03-door-open
sleep 2.5
shot 04-seated

# Pull out of the kerb, then round the block: up the avenue, slow for the corner, right, along
# the cross street, right again.
corner() {
  xdotool keyup w
  hold s 0.9
  xdotool keydown w
  xdotool keydown d; sleep 1.3; xdotool keyup d
}
xdotool keydown w
xdotool keydown a; sleep 0.9; xdotool keyup a
xdotool keydown d; sleep 0.5; xdotool keyup d
sleep 1.4
shot 05-driving
sleep 0.8
corner
sleep 1.5
shot 06-round-the-corner
sleep 1.5
corner
sleep 0.8
shot 07-second-corner
xdotool keyup w
# Brake, let go before the box finds reverse, roll to a stop and get out.
hold s 1.1
sleep 1.8
shot 08-stopped
hold f 0.15
sleep 1.5
shot 09-getting-out
sleep 2.5
shot 10-out
stop_game
fi

# Where the drive ends differs from run to run, so the blast is shown from the spawn in a fresh
# run: ammunition from the cheat box, the rifle, the camera turned onto the parked sedan at the
# kerb 12 m up the street (out of the blast's reach), and shots until it smokes, burns and goes up.
start_game
xdotool mousemove 640 360
sleep 3
cheat PACKTHEARSENAL
hold 4 0.1
sleep 0.6
xdotool mousedown 3
for _ in 1 2 3; do xdotool mousemove_relative -- -15 0; sleep 0.05; done
xdotool mouseup 3
sleep 0.5
shot 11-rifle
xdotool keydown ctrl
for i in $(seq 1 36); do
  sleep 0.8
  shot "$(printf '12-shooting-%02d' "$i")"
done
xdotool keyup ctrl
sleep 1.5
shot 13-wreck
sleep 3
shot 14-wreck-burning
