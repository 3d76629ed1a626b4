#!/usr/bin/env bash
# A daily mission from the fresh draw to the paid claim, in the window: the list as the day
# starts, the shotgun out (the ammunition code), people taken down on the spawn's street until
# "3 takedowns with the shotgun" is done (the word on screen, a "$" mark on the Missions button),
# the list with its claim button, the claim and the money going up by the reward, a second press
# that pays nothing, and a restart that still shows it claimed with the money kept; Esc over the
# list gives the pause menu alone.
#   usage: scripts/show-missions.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# The data folder must be new (a fresh store draws today's missions; by default a temporary one):
# with the city's seed, 2026, the draw is the sniper, the shotgun and the race.
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-66}"
SHOTS="${2:-/work/shots/daily}"
DATA="${3:-$(mktemp -d /tmp/show-missions.XXXXXX)}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
[ -e "$DATA/preferences.json" ] && echo "  (warning: $DATA has a store already; the draw may not be the fresh one)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

MISSION=kill_shotgun_3
export SEED="${SEED:-2026}"

# The list's layout at 1280x720: the Missions button, the rows' claim buttons, Close.
open_missions() { close_ad; xdotool mousemove 780 34 click 1; sleep 1.2; }
close_missions() { xdotool mousemove 640 516 click 1; sleep 1; }
# Today's missions in list order, then one mission's row (0, 1, 2) and state (open, done, claimed).
missions() { probe daily | tr ',' '\n'; }
row_of() { missions | awk -F: -v id="$1" '$1 == id { print NR - 1 }'; }
state_of() { missions | awk -F: -v id="$1" '$1 == id { print $3 }'; }
progress_of() { missions | awk -F: -v id="$1" '$1 == id { print $2 }'; }
claim() { xdotool mousemove 861 $(( 297 + 78 * $1 )) click 1; sleep 1.2; }
# Money once it has stopped changing (a dead man's cash can still be on its way to the pocket).
settled_money() {
  local a b
  a="$(probe money)"
  for _ in 1 2 3 4 5; do sleep 0.6; b="$(probe money)"; [ "$a" = "$b" ] && break; a="$b"; done
  echo "$a"
}

start_game
echo "  today: $(probe daily)"
open_missions
shot missions-01-todays-draw
close_missions
[ -n "$(row_of $MISSION)" ] || { echo "  ($MISSION is not in today's draw; a fresh data folder and SEED=2026 give it)"; exit 1; }

# Ammunition for every gun and the shotgun (key 3) in hand.
cheat PACKTHEARSENAL
hold 3 0.15; sleep 1
shot missions-02-shotgun

# Take down whoever is in sight and near (the fire key held: the lock-on aims and the shotgun
# fires twice); run after one farther off; wait for people when nobody is in sight. The stars
# are cleared after each one so the police leave the errand alone.
taken=0
for ((round = 0; round < 80; round++)); do
  [ "$(state_of $MISSION)" = open ] || break
  d="$(probe persond)"; d="${d%.*}"
  if [ "${d:--1}" -lt 0 ]; then
    sleep 1
  elif [ "$d" -gt 14 ]; then
    RUN=1 walk_to "$(probe personx)" "$(probe personz)" 10 2 || true
  else
    face "$(probe personx)" "$(probe personz)"
    before="$(progress_of $MISSION)"
    hold Control_L 2
    sleep 0.5
    if [ "$(progress_of $MISSION)" != "$before" ]; then
      taken=$((taken + 1))
      echo "  takedown $taken: $(progress_of $MISSION)"
      if [ "$taken" = 1 ]; then shot missions-03-first-takedown; fi
      # The word that it is done, and the mark on the Missions button.
      if [ "$(state_of $MISSION)" = done ]; then shot missions-04-mission-done; break; fi
    fi
  fi
  wanted="$(probe wanted)"
  if [ "${wanted%.*}" -ge 1 ]; then cheat QUIETSTREETS; fi
  health="$(probe health)"
  if [ "${health%.*}" -lt 50 ]; then cheat VITALSPARKRENEW; fi
done
[ "$(state_of $MISSION)" = done ] || { echo "  (the mission was not done after $round rounds: $(probe daily))"; exit 1; }
cheat QUIETSTREETS

row="$(row_of $MISSION)"
open_missions
shot missions-05-done-with-claim
before="$(settled_money)"
claim "$row"
after="$(settled_money)"
echo "  claimed: money $before -> $after, $(state_of $MISSION)"
shot missions-06-claimed
claim "$row"
again="$(settled_money)"
echo "  pressed again: money $after -> $again"
shot missions-07-pressed-again
close_missions

# The claim is kept over a restart: still claimed, the money still there.
stop_game
start_game
echo "  after a restart: money $(probe money), $(probe daily)"
open_missions
shot missions-08-after-restart
# Esc over the list: the pause menu takes its place, and the resumed game has a clear view.
hold Escape 0.1; sleep 1
shot missions-09-esc-pauses-without-the-list
hold Escape 0.1; sleep 1
shot missions-10-resumed
echo "done"
