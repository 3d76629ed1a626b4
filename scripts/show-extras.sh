#!/usr/bin/env bash
# A scripted look at the people who dress the scene: the man waiting up the sidewalk from the
# start (his head coming round as the player walks up in front of him), the woman on the bench
# in the park nearest the start, and the strollers on the nearest sidewalks, each in random clothes.
#   usage: scripts/show-extras.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-35}"
SHOTS="${2:-/work/shots/npc}"
DATA="${3:-/tmp/npc-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# The man waiting a few steps up the sidewalk from the start, looking round at the player.
start_game
shot extras-01-waiting-man
hold w 0.8; sleep 2.5
shot extras-02-head-turned
# Past him: he looks after the player only while the player is in front of him.
hold w 1.5; look 1280 0; sleep 0.5
shot extras-03-behind-him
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
