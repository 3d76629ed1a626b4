#!/usr/bin/env bash
# Scripted look at the motorbikes: walk to the street bike parked ahead at the kerb, F to get on,
# ride up the avenue, rear up on the shift boost (Space), slide with the hand brake to lay tyre
# marks, stop and get off.
# Usage: scripts/show-bikes.sh [display number] [output folder] [data folder]
set -u
NUM="${1:-53}"
NUM="${NUM#:}"
SHOTS="${2:-/work/shots/bikes}"
DATA="${3:-/tmp/bikes-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# The clock runs, as it did when these shots were first made: the light brightens as the run goes.
export VALTRIX_HOLD_TIME=0 VALTRIX_START_TIME=0.3
start_game
xdotool mousemove 640 360
# True while the blue BIKE button shows at the HUD's right, left of where ENTER would be.
bike_shown() { bluish_at 1020 290; }
shot 01-spawn
# The street bike stands at the kerb a few metres behind the spawn: back up until its button shows.
for _ in $(seq 1 60); do
  bike_shown && break
  hold s 0.1
  sleep 0.15
done
shot 02-at-the-bike
hold f 0.12
sleep 1.2
shot 03-mounting
sleep 2.5
shot 04-seated
# Off the kerb into the lane, then flat out up the avenue.
xdotool keydown w
sleep 1.2
xdotool keydown a; sleep 0.2; xdotool keyup a
sleep 3
shot 05-riding
sleep 4.5
# The boost rears the front wheel up.
xdotool keydown space
sleep 0.7
shot 06-wheelie
sleep 0.6
shot 07-wheelie-high
xdotool keyup space
sleep 1.2
shot 08-front-down
# Hand brake into a turn: the rear wheel slides and draws its marks.
xdotool keydown shift
xdotool keydown a; sleep 1.1
shot 09-sliding
xdotool keyup a
xdotool keyup shift
xdotool keyup w
hold s 1.5
sleep 1.5
shot 10-skid-marks
hold f 0.15
sleep 2.5
shot 11-off-the-bike
# Turn round on foot to look at the marks on the road.
hold a 0.6
sleep 0.5
shot 12-marks-on-foot
