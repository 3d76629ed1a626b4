#!/usr/bin/env bash
# Scripted look at the speedboat: start on the pier (VALTRIX_START_AT=dock) beside the moored boat,
# step to it until the BOAT button shows, F to board, run out to sea and turn (spray and wake), ease
# off, then F to step off into the water and swim.
# Usage: scripts/show-boats.sh [display number] [output folder] [data folder]
set -u
NUM="${1:-32}"
NUM="${NUM#:}"
SHOTS="${2:-/work/shots/boats}"
DATA="${3:-/tmp/boats-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# The clock runs, as it did when these shots were first made: the light brightens as the run goes.
export VALTRIX_HOLD_TIME=0 VALTRIX_START_AT=dock VALTRIX_START_TIME=0.3
start_game
xdotool mousemove 640 360
# True while the blue BOAT button shows on the HUD's right.
boat_shown() { bluish_at 946 290; }
shot 01-pier
# The start faces the boat lying alongside: walk to the pier's edge until its button shows.
for _ in $(seq 1 40); do
  boat_shown && break
  hold w 0.1
  sleep 0.15
done
shot 02-at-the-boat
hold f 0.12
sleep 1.5
shot 03-boarding
sleep 2.5
shot 04-at-the-helm
# Flat out to sea, then a long turn to port before the sea's edge, back along the coast.
xdotool keydown w
sleep 2
shot 05-under-way
xdotool keydown a
sleep 2
shot 06-turning
sleep 2.5
xdotool keyup a
sleep 1.5
shot 07-wake
xdotool keyup w
# Slow down until the exit is allowed, then step off into the sea.
sleep 6
shot 08-drifting
hold f 0.12
sleep 3
shot 09-swimming
