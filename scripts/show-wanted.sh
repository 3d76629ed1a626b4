#!/usr/bin/env bash
# The wanted level from first shot to game over, in the window, from the driver's door of the
# van parked behind the spawn: shots up the street (people run, the officer on the beat hears
# them: one star, he draws and comes), more shots at whoever the lock-on finds, the most-wanted
# code (five stars: police cars, the helicopter), a getaway in the van while the stars go, and at
# last a rocket into the ground in front of the player on foot: game over, and a restart.
#   usage: scripts/show-wanted.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-35}"
SHOTS="${2:-/work/shots/npc}"
DATA="${3:-/tmp/npc-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# Beside the van's driver's door, in the morning.
export VALTRIX_START_AT=car VALTRIX_START_TIME=0.3
start_game

# The population overlay, ammunition for every gun, the pistol out.
hold F9 0.1
cheat PACKTHEARSENAL
hold 2 0.15; sleep 1
shot wanted-01-armed
# Shots up the street: the people there run, the officer on the beat ahead hears them.
fire 3
sleep 0.3
shot wanted-02-shots-fired
sleep 1
shot wanted-03-people-flee
# At whoever the lock-on finds in front.
fire 10 0.4
sleep 1
shot wanted-04-more-shots
# The officers come on foot.
for n in 05 06; do sleep 3; shot "wanted-$n-police-on-foot"; done
# The most-wanted code: five stars, police cars, the helicopter from three stars.
# A slow frame can jumble a typed code: once more if the stars did not come.
cheat SIRENSEVERYWAY
sleep 1
five_stars || cheat SIRENSEVERYWAY
sleep 1
shot wanted-07-five-stars
for n in 08 09; do sleep 4; look 320 0; shot "wanted-$n-police-cars"; done
look 640 0
look 0 -90; sleep 1
shot wanted-10-helicopter
look 0 90
# Full health for the getaway, into the van and away up the street: the chase falls behind and,
# with no new crime, a star goes.
cheat VITALSPARKRENEW
close_ad
hold f 0.15
sleep 5
shot wanted-11-in-van
for n in 12 13 14 15 16 17 18 19 20 21; do hold w 4; sleep 3; shot "wanted-$n-getaway"; done
# Stop and get out; a rocket into the ground a few steps ahead: inside its blast he dies. Should
# he still stand, the most-wanted code again and the police finish it.
hold space 2
close_ad
hold f 0.15
sleep 5
shot wanted-22-on-foot
close_ad
hold 7 0.15; sleep 1
look 0 90
fire 1
sleep 1.5
shot wanted-23-blast
over=""
for _ in 1 2 3 4; do if blue_at 510+430; then over=1; break; fi; sleep 2; done
if [ -z "$over" ]; then
  look 0 -90
  cheat SIRENSEVERYWAY
  for n in 24 25 26 27 28 29 30; do
    for _ in 1 2 3 4 5; do
      if blue_at 510+430; then over=1; break 2; fi
      sleep 2
    done
    shot "wanted-$n-still-standing"
  done
fi
[ -n "$over" ] || echo "  (never died)"
sleep 1
shot wanted-31-game-over
xdotool key Return
sleep 12
shot wanted-32-restarted
echo "done"
