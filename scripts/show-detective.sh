#!/usr/bin/env bash
# The detective's job from start to pay: talk to him in the park, read the conversation, accept,
# follow the gold line to Joker's hide-out in a cheat car along the avenues, get out and fight him
# on foot with the rifle until he falls, and see the reward popup and the money.
#   usage: scripts/show-detective.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-64}"
SHOTS="${2:-/work/shots/boss}"
DATA="${3:-/tmp/boss-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# A fresh store each run, so the money starts where a new player's does; no shots of a last run.
rm -rf "${DATA:?}"/*
rm -f "$SHOTS"/detective-*.png
export VALTRIX_START_AT=detective
start_game

click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.6; }
say() { echo "$(date +%T) $*"; }

# --- The detective: talk, the four lines, the offer, accept.
shot detective-01-talk
click 640 543                                   # Talk
sleep 4
shot detective-02-dialog
# Each line types out, then its Next shows (left bubble's on the right, right bubble's on the
# left); press both until the offer's green Accept is up.
for i in $(seq 1 40); do
  green_at 750 466 && break
  click 884 493; click 396 493
  [ "$i" = 5 ] && shot detective-03-reply
  sleep 0.6
done
shot detective-04-offer
click 750 466                                   # Accept
sleep 2.5
shot detective-05-accepted
jx="$(probe tx)"; jz="$(probe tz)"
say "Joker is at $jx $jz with $(probe thp) health"
[ "$(probe thp)" != none ] || { echo "no boss after accepting"; exit 1; }

# --- A car on the avenue east of the park (x = 78 runs north and south through the city). The
# cheat box puts it 6 m ahead, facing north; the probe says where, and the player walks to its
# driver's door (its left, the west side) and gets in.
RUN=1 walk_to 73 -130 4 || say "did not reach the avenue"
walk_to 73 -130 1 8 || true
car=""
for attempt in 1 2 3 4; do
  face 95 $(( -130 + attempt * 4 - 4 )) || true
  cheat MUSCLECARWITHBLOWER
  sleep 1
  if [ "$(probe cheatx)" != none ]; then car=1; break; fi
  say "no car (attempt $attempt) at $(probe x) $(probe z) facing $(probe camyaw): a few steps up the avenue and again"
  shot "detective-06-no-car-$attempt"
  walk_to 73 $(( -130 + attempt * 4 )) 1 8 || true
done
[ -n "$car" ] || { echo "the cheat gave no car"; exit 1; }
# The door's trigger is a step out from the car's left side, level with the seat: try along it.
# Where the car stands is read again each time: passing traffic can shove it.
for along in 0 1 -1 2 -2 0 1 -1; do
  cx="$(probe cheatx)"; cz="$(probe cheatz)"
  [ "$cx" = none ] && break
  doorx="$(awk -v x="$cx" 'BEGIN { printf "%d", x - 2.3 }')"
  WALK_STEP=0.3 walk_to "$doorx" "$(awk -v z="$cz" -v a="$along" 'BEGIN { printf "%d", z + a }')" 1 12 || true
  enter_shown && break
  sleep 0.5; enter_shown && break
done
shot detective-06-car
for _ in 1 2 3; do
  hold f 0.15
  for _ in $(seq 1 16); do [ "$(probe incar)" = 1 ] && break; sleep 0.5; done
  [ "$(probe incar)" = 1 ] && break
  close_ad; hold w 0.15
done
[ "$(probe incar)" = 1 ] || { echo "could not get into the car"; exit 1; }
sleep 2
shot detective-07-seated

# --- The way: the avenue to the hide-out's cross street, then along it to about 22 m short of
# him (the grid's roads run every 78 m; the hide-outs stand at block corners beside a crossing).
read -r nx nz <<<"$(awk -v x="$jx" -v z="$jz" 'BEGIN { printf "%d %d", int((x < 0 ? x - 39 : x + 39) / 78) * 78, int((z < 0 ? z - 39 : z + 39) / 78) * 78 }')"
say "hide-out crossing $nx $nz"
if [ "$nz" -gt -130 ]; then
  # North up the avenue, then along the cross street toward him.
  sx=1; [ "$nx" -lt 78 ] && sx=-1
  stop_x="$(awk -v j="$jx" -v s="$sx" 'BEGIN { printf "%d", j - s * 22 }')"
  route=(78 "$nz" "$stop_x" "$nz")
else
  # North to the first cross street, over to his avenue, then south down it toward him.
  stop_z="$(awk -v j="$jz" 'BEGIN { printf "%d", j + 22 }')"
  route=(78 -78 "$nx" -78 "$nx" "$stop_z")
fi
say "route ${route[*]}"
n=8
from="78 $(probe z)"
for ((k = 0; k < ${#route[@]}; k += 2)); do
  # A car thrown off by traffic or a kerb gets up to three goes at each point; it keeps to the
  # line from the last corner.
  for go in 1 2 3; do
    if [ $(( k + 2 )) -lt ${#route[@]} ]; then DRIVE_FROM="$from" STOP=0 DRIVE_SECONDS=70 drive_probe_to "${route[k]}" "${route[k+1]}" 9 14 && break
    else DRIVE_FROM="$from" DRIVE_SECONDS=70 drive_probe_to "${route[k]}" "${route[k+1]}" 5 14 && break; fi
    say "go $go at ${route[k]} ${route[k+1]} ended at $(probe x) $(probe z)"
  done
  from="${route[k]} ${route[k+1]}"
  shot "detective-$(printf %02d $n)-driving"; n=$(( n + 1 ))
done
say "stopped at $(probe x) $(probe z), Joker $(distance_to "$(probe tx)" "$(probe tz)") m"

# --- Out, guns from the arsenal code, the rifle; close in and fire at him until he falls.
carx="$(probe x)"; carz="$(probe z)"
hold f 0.15
for _ in $(seq 1 20); do [ "$(probe incar)" = 0 ] && break; sleep 0.5; done
sleep 1.5
# Clear of the car first (it would stop the bullets): a few steps on from the door, away from it.
read -r ax az <<<"$(awk -v cx="$carx" -v cz="$carz" -v px="$(probe x)" -v pz="$(probe z)" 'BEGIN {
  dx = px - cx; dz = pz - cz; l = sqrt(dx * dx + dz * dz); if (l < 0.1) { dx = 1; l = 1 }
  printf "%d %d", px + dx / l * 4, pz + dz / l * 4 }')"
walk_to "$ax" "$az" 1 8 || say "could not step clear of the car"
cheat PACKTHEARSENAL
hold 4 0.15; sleep 1
face "$(probe tx)" "$(probe tz)" || true
money_before="$(probe money)"
shot detective-12-out-with-rifle
fight=0; bursts=0
while [ "$(probe thp)" != none ] && [ "$fight" -lt 60 ]; do
  fight=$(( fight + 1 ))
  close_ad
  if [ "$(distance_to "$(probe tx)" "$(probe tz)")" -gt 15 ]; then face "$(probe tx)" "$(probe tz)" || true; hold w 0.7; continue; fi
  # The crosshair on his chest; within 25 m and 10 degrees the lock-on takes him too.
  aim_at "$(probe tx)" "$(awk -v y="$(probe ty)" 'BEGIN { print y + 1.2 }')" "$(probe tz)" || true
  bursts=$(( bursts + 1 ))
  xdotool keydown Control_L; sleep 0.8
  [ "$bursts" = 1 ] && shot detective-13-firefight
  [ "$bursts" = 3 ] && shot detective-14-firefight
  sleep 0.6; xdotool keyup Control_L
  awk -v h="$(probe health)" 'BEGIN { exit !(h < 45) }' && cheat VITALSPARKRENEW
  say "burst $bursts: Joker health $(probe thp), mine $(probe health), $(distance_to "$(probe tx)" "$(probe tz)") m"
done
say "Joker down after $fight rounds"
sleep 0.5
shot detective-15-joker-down
sleep 1.5
shot detective-16-reward
money_after="$(probe money)"
say "money $money_before -> $money_after (a break's ad pays 1000 too, so look at the popup's moment)"
# OK shows after a few seconds; the popup goes and the game goes on.
for _ in $(seq 1 20); do green_at 760 466 && break; sleep 0.5; done
shot detective-17-ok
click 760 466
sleep 1.5
shot detective-18-paid
say "done"
