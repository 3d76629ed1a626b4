#!/usr/bin/env bash
# Scripted look at the tank: start in the army depot behind the tank, walk up to it, F to climb into
# the hatch, turn the turret with the mouse, fire a shell (Left Ctrl) at the crates and barrels by
# the depot's west wall and another at its north wall, drive out of the gate.
# Usage: scripts/show-tank.sh [display number] [output folder] [data folder]
set -u
NUM="${1:-33}"
NUM="${NUM#:}"
SHOTS="${2:-/work/shots/tank}"
DATA="${3:-/tmp/tank-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# The clock runs, as it did when these shots were first made: the light brightens as the run goes.
export VALTRIX_HOLD_TIME=0 VALTRIX_START_AT=depot VALTRIX_START_TIME=0.35
start_game
xdotool mousemove 640 360
# True while the blue ENTER button shows under the Phone button: two points of its disc beside the label.
tank_enter_shown() { bluish_at 1133 272 || bluish_at 1172 306; }
shot 01-depot
# Walk up to the tank's left side until the enter button shows.
for _ in $(seq 1 40); do
  tank_enter_shown && break
  hold w 0.25
  sleep 0.3
done
shot 02-at-the-tank
hold f 0.12
sleep 2
shot 03-climbing-in
sleep 3
shot 04-in-the-hatch
# Turn the view (and the turret with it) to the left, toward the crates and barrels by the west wall.
look -300 -30
sleep 1.5
shot 05-turret-turned
hold ctrl 0.15
sleep 0.25
shot 06-shell-away
sleep 0.6
shot 07-explosion
sleep 2
# Round to the north wall and fire again. The cursor goes back to the middle first: in the hatch
# that jump turns the view as well, so the turn comes to twice the drag.
xdotool mousemove 640 360
look 300 0
sleep 1.5
hold ctrl 0.15
sleep 0.5
shot 08-second-shot
xdotool keydown w
sleep 4
shot 09-driving-out
sleep 3
xdotool keyup w
shot 10-on-the-street
