#!/usr/bin/env bash
# People on foot against the player, in the window, steered by the state probe's nearest
# pedestrian. Run 1, in the park nearest the spawn: the pistol out, shots into the air beside the
# park's strollers, and they run from the player. Run 2, from the spawn: the fists (the default)
# against the nearest sidewalk walker - one blow and he runs off along the sidewalk; the chase,
# more blows until he falls; the star in the HUD, the cash on the ground beside him, and the money
# going up when the player walks over it.
#   usage: scripts/show-crowd.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# RUNS="walker" does the second run alone; CHASE_LOG=1 prints each step of the chase.
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-62}"
SHOTS="${2:-/work/shots/punchout}"
DATA="${3:-/tmp/punchout-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"
say() {
  echo "  $(probe t)s: $* (player $(probe x),$(probe z) view $(probe camyaw); ped $(probe ped) $(probe pedstate) at $(probe pedx),$(probe pedz)" \
    "$(ped_dist) m, hp $(probe pedhp); wanted $(probe wanted), money $(probe money))"
}
# Up to within $1 m of the probe's pedestrian, running while he is far and walking the last
# steps, facing him.
walk_up() {
  local i d
  for ((i = 0; i < 60; i++)); do
    [ "$(ped_dist)" -le "$1" ] && break
    decline_offer
    face_ped || true
    d="$(ped_dist)"
    if [ "$d" -gt 12 ]; then xdotool keydown Shift_L; hold w 1.5; xdotool keyup Shift_L
    elif [ "$d" -gt $(( $1 + 3 )) ]; then xdotool keydown Shift_L; hold w 0.6; xdotool keyup Shift_L
    else hold w 0.4; fi
  done
  face_ped || true
}

# Each run in a fresh data folder of its own (the probe stays in the one given), so the money
# and the preferences start as a new player's.
BASE="$DATA"
rm -f "$SHOTS"/crowd-*.png
# The served configuration as shipped, with the idle break a day of play away, so no break's
# interstitial cuts into the run.
fresh() {
  DATA="$BASE/$1"; rm -rf "$DATA"; mkdir -p "$DATA"
  python3 - "$DATA/remote-config.json" "$ROOT/src/Valtrix.Platform/Resources/remote-config-default.json" <<'PY'
import json, sys
doc = json.load(open(sys.argv[2]))
doc["break_time"] = 86400
json.dump(doc, open(sys.argv[1], "w"))
PY
}

RUNS="${RUNS:-park walker}"

# Run 1: gunfire in the park.
if [[ " $RUNS " == *" park "* ]]; then
fresh park
export VALTRIX_START_AT=park
start_game
cheat PACKTHEARSENAL
hold 2 0.15; sleep 1
# Twice: the nearest may change while the cheat box is up.
walk_up 4; walk_up 4
# The view a little to the right of him, so the player's figure does not hide him.
aside() { face_ped || true; look 100 0; }
aside
say "in the park, pistol out"
shot crowd-01-park-pistol
# Into the air, so nobody is hit: the noise alone sends them off.
look 0 -60
fire 1
look 0 60
say "a shot fired"
shot crowd-02-shot-fired
# The view after him, a little to one side, while he runs off.
for n in 03 04 05; do
  face_ped || true
  look 40 0
  say "watching him run"
  shot "crowd-$n-people-flee"
done
stop_game
fi

# Run 2: fists against a sidewalk walker, from the spawn.
fresh walker
unset VALTRIX_START_AT
start_game
say "at the spawn"
# Up to the nearest walker; he keeps strolling until he is hit. Should he walk out of reach
# before the blow lands, up to him again.
# The view turned a little to one side, so the player's figure does not hide him.
for _ in 1 2 3 4 5 6; do
  walk_up 1
  # The probe may have turned to someone nearer on the way: no blow at whoever else stands by.
  [ "$(ped_dist)" -le 2 ] || continue
  face_ped || true
  look 70 0
  say "beside him"
  shot crowd-10-beside-walker
  hold Control_L 0.08; sleep 0.25
  shot crowd-11-punch
  sleep 0.5
  [ "$(probe pedhp)" -lt 50 ] && break
done
say "after one blow"
# He runs off; the player follows at a walk, so a street corner does not hide him.
for n in 12 13 14; do
  face_ped || true
  hold w 0.6
  face_ped || true
  say "he flees"
  shot "crowd-$n-walker-flees"
done
# After him, running, and blows until he falls.
if KEEP_OFF=1.6 chase_ped 60 crowd-15-chase-blow 2; then say "down"; else say "still standing after the chase"; fi
# Where he lies: the probe lets go of him once his body is taken away, five seconds on.
bx="$(probe pedx)"; bz="$(probe pedz)"
sleep 0.4
shot crowd-16-down-star
# Round and down a little to him and the cash beside him, past the player's shoulder.
face "$bx" "$bz" || true
look 110 50; sleep 0.3
say "the body and the cash"
shot crowd-17-body-cash
look -110 -50
# Over the cash: the money goes up.
before="$(probe money)"
for _ in $(seq 1 10); do
  [ "$(probe money)" != "$before" ] && break
  decline_offer
  walk_to "$bx" "$bz" 0 1 || true
done
sleep 1
say "over the cash (money was $before)"
shot crowd-18-cash-taken
echo "done"
