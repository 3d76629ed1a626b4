#!/usr/bin/env bash
# The on-foot FIRE button's picture and Esc over the shops' windows, in the window. From the
# sidewalk before the gun shop: the bare hands (a fist on FIRE), the ammunition code, the pistol,
# shotgun and assault rifle by keys 2-4, the uzi from the held wheel; then into the gun shop:
# the rocket launcher's buy dialog shut by Esc with no pause menu, the counter's menu shut by
# Esc with no pause menu, and the next Esc giving the pause menu.
#   usage: scripts/show-hud.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-62}"
SHOTS="${2:-/work/shots/hud}"
DATA="${3:-/tmp/hud-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
rm -rf "$DATA"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

no_breaks
export VALTRIX_START_AT=shops
start_game

# The FIRE button (bottom right) with what is in the hands.
shot hud-01-fists
cheat PACKTHEARSENAL
hold 2 0.15; sleep 1.2
shot hud-02-pistol
hold 3 0.15; sleep 1.2
shot hud-03-shotgun
hold 4 0.15; sleep 1.2
shot hud-04-rifle
# The wheel held open, the pointer on the uzi's sector (straight below the middle), let go.
xdotool mousemove 640 360
xdotool keydown Tab; sleep 0.4
xdotool mousemove 640 530; sleep 0.6
shot hud-05-wheel-uzi
xdotool keyup Tab; sleep 1.2
shot hud-06-uzi
hold 1 0.15; sleep 1.2
shot hud-07-fists-again

# Into the gun shop, onto the rocket launcher's spot: the buy dialog.
hold w 1.8; sleep 2
hold a 1.3; sleep 0.4; hold w 1.0; sleep 1
shot hud-10-buy-dialog
hold Escape 0.1; sleep 1
shot hud-11-dialog-closed-no-pause
# Up to the counter: the gun store's menu.
hold d 1.3; sleep 0.4; hold w 1.6; sleep 1
shot hud-12-store-menu
hold Escape 0.1; sleep 1
shot hud-13-menu-closed-no-pause
# Control is back: a step away from the counter moves him.
before="$(probe z)"; hold s 0.5; sleep 0.5
echo "  after the menu: z $before -> $(probe z)"
shot hud-13b-stepped-back
hold Escape 0.1; sleep 1
shot hud-14-pause-menu
hold Escape 0.1; sleep 1
shot hud-15-resumed
echo "screenshots in $SHOTS"
