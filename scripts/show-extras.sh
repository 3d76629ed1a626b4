#!/usr/bin/env bash
# A scripted look at the people who dress the scene: the man waiting a few steps behind the
# start (his head coming round toward the player in front of him), the strollers on the nearest
# sidewalks, and the woman on the bench in the park nearest the start; the still ones wear
# random clothes.
#   usage: scripts/show-extras.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-35}"
SHOTS="${2:-/work/shots/npc}"
DATA="${3:-/tmp/npc-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# The man waiting a few steps behind the start: turned round, the player is in front of him and
# his head comes round.
start_game
look 640 0; sleep 0.5
shot extras-01-waiting-man
sleep 2.5
shot extras-02-head-turned
# Back up the street: the strollers on the sidewalks ahead, the waiting man behind.
look 640 0; hold w 1.5; sleep 0.5
shot extras-03-up-the-street
stop_game

# The park nearest the start: the woman on her bench to the left of the detective.
VALTRIX_START_AT=detective start_game
look -210 0
sleep 1
shot extras-04-bench
hold w 1.0; sleep 1.5
shot extras-05-bench-near
stop_game
echo "done"
