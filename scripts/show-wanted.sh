#!/usr/bin/env bash
# The wanted level from first shot to game over, in the window, from a corner of the crossing
# nearest the spawn: shots across the crossing (people run, an officer hears them: one star),
# shots at whoever the lock-on finds, the most-wanted code (five stars), police coming on foot
# and in cars and the helicopter overhead, a getaway in a taxi from the cheat box, a star lost
# as the chase falls behind, and at last a rocket into the taxi beside the player: game over,
# and a restart.
#   usage: scripts/show-wanted.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-35}"
SHOTS="${2:-/work/shots/npc}"
DATA="${3:-/tmp/npc-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# On a corner of the crossing nearest the spawn, in daylight.
export VALTRIX_START_AT=crossing VALTRIX_START_TIME=0.42
start_game

# The population overlay, ammunition for every gun, the pistol out.
hold F9 0.1
cheat PACKTHEARSENAL
hold 2 0.15; sleep 1
shot wanted-01-armed
# Shots across the crossing: the people about run from the player.
fire 3
sleep 0.3
shot wanted-02-shots-fired
sleep 0.7
shot wanted-03-people-flee
look -320 0; sleep 0.3
shot wanted-03b-people-flee
look 320 0
# At whoever the lock-on finds in front: a body, and cash or stars.
fire 10 0.4
sleep 1
shot wanted-04-someone-down
look 320 0; fire 8 0.4; sleep 1
shot wanted-05-more-shots
# The most-wanted code: five stars. The police come on foot and by car, the helicopter from three stars.
cheat SIRENSEVERYWAY
shot wanted-06-five-stars
for n in 07 08 09; do sleep 4; shot "wanted-$n-police-come"; look 320 0; done
look 0 90; sleep 1
shot wanted-10-helicopter
look 0 -90
# Full health for the getaway, then a taxi from the cheat box in front of the player.
cheat VITALSPARKRENEW
cheat HAILTAXIS
sleep 1.5
shot wanted-11-taxi
# Up to the taxi, then along its side until the ENTER button shows, then in.
hold w 0.5
entered=""
for key in a a a a a a d d d d d d d d d d d d; do
  if enter_shown; then hold f 0.15; entered=1; break; fi
  hold "$key" 0.25; sleep 0.5
done
[ -n "$entered" ] || echo "  (never came to a door)"
sleep 5
shot wanted-12-in-taxi
# Away, and on: the chase falls behind, and with no new crime the stars go one by one.
for n in 13 14 15 16 17 18 19 20 21 22; do hold w 5; hold d 0.4; sleep 2; shot "wanted-$n-getaway"; done
# Stop and get out; a rocket into the taxi beside him (or in front of him, had he never got in).
hold space 2
hold f 0.15
sleep 5
shot wanted-23-on-foot
hold 7 0.15; sleep 1
look 320 0
fire 1
sleep 2
shot wanted-24-blast
sleep 5
shot wanted-25-game-over
xdotool key Return
sleep 10
shot wanted-26-restarted
echo "done"
