#!/usr/bin/env bash
# The city's traffic from the player's side, with the population overlay (F9) on, in two runs.
# Run 1, on a corner of the crossing nearest the spawn (VALTRIX_START_AT=crossing): he waits,
# steered by the state probe, until a traffic car pulls up at a red light close by, turns to it
# (red stop), and watches it move off when its light turns green (go), then through the crossing.
# Run 2, at the driver's door of the van parked up the street from the spawn (VALTRIX_START_AT=car):
# he takes the van up the avenue to the next crossing, waits at its stop line while the traffic
# crosses, then drives on behind the traffic, held in the inner lane by the probe.
# Each picture's probe line goes to shots.txt beside the pictures, so what a picture shows can be
# read against where the nearest traffic car was (tcar: metres away, tcarv: km/h, tcarred: waiting).
#   usage: scripts/show-traffic-walk.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
#   WAIT_RED: seconds to wait for a car at red (240); RED_RANGE: how near it must be, m (40);
#   STOP_Z: the stop line (69), WAIT_CAR: seconds to wait there (120), DRIVE_STEPS: steps on (60);
#   ONLY_CROSSING=1 stops after run 1; ONLY_DRIVE=1 does run 2 alone.
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-61}"
SHOTS="${2:-/work/shots/crossing}"
DATA="${3:-/tmp/crossing-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"
: > "$SHOTS/shots.txt"
BASE="$DATA"
# Each run gets a fresh data folder (nothing saved by an earlier run) holding the served
# configuration as shipped, but with the idle break a day of play away, so no break cuts in.
fresh_data() {
  DATA="$BASE/$1"
  rm -rf "${DATA:?}"; mkdir -p "$DATA"
  python3 - "$DATA/remote-config.json" "$ROOT/src/Valtrix.Platform/Resources/remote-config-default.json" <<'PY'
import json, sys
doc = json.load(open(sys.argv[2]))
doc["break_time"] = 86400
json.dump(doc, open(sys.argv[1], "w"))
PY
}

# Before noon, the clock held.
export VALTRIX_START_TIME="${START_TIME:-0.4}"

# A picture, and the probe line it was taken with.
pic() { shot "$1"; echo "$1: $(cat "$VALTRIX_PROBE" 2>/dev/null)" >> "$SHOTS/shots.txt"; }
# True when the probe's number under key $1 is below $2.
below() { local v; v="$(probe "$1")"; [ -n "$v" ] && awk -v v="$v" -v m="$2" 'BEGIN { exit !(v < m) }'; }

if [ "${ONLY_DRIVE:-0}" != 1 ]; then
  echo "Run 1: the crossing"
  rm -f "$VALTRIX_PROBE"; fresh_data crossing
  export VALTRIX_START_AT=crossing
  start_game
  hold F9 0.1; sleep 1
  pic traffic-01-corner
  # A traffic car waiting at a light close by: the probe's nearest car, stopped for the red, and
  # still stopped once the view has turned to it (else back to waiting for the next one).
  found=""
  for ((i = 0; i < ${WAIT_RED:-240} * 2; i++)); do
    if [ "$(probe tcarred)" = 1 ] && below tcar "${RED_RANGE:-40}" && below tcarv 1; then
      rx="$(probe tcarx)"; rz="$(probe tcarz)"
      # Facing it, a little to its right, so the player does not hide it.
      face "$rx" "$rz"; look "${FRAME_X:-50}" "${FRAME_Y:-0}"; sleep 0.4
      if [ "$(probe tcarred)" = 1 ] && below tcarv 1; then found=1; break; fi
    fi
    sleep 0.5
  done
  if [ -z "$found" ]; then
    echo "  no traffic car stopped at red within ${RED_RANGE:-40} m"
    pic traffic-02-no-red-stop
  else
    pic traffic-02-red-stop
    sleep 2.5
    [ "$(probe tcarred)" = 1 ] && pic traffic-03-still-red
    # Green: the same car (still the nearest, a few metres from where it stopped) moving off.
    for ((i = 0; i < 60; i++)); do
      if [ "$(probe tcarred)" = 1 ] || below tcarv 3; then :; else break; fi
      sleep 0.5
    done
    pic traffic-04-green-go
    sleep 1.2
    pic traffic-05-through
    sleep 1.5
    pic traffic-06-away
  fi
  stop_game
fi
[ "${ONLY_CROSSING:-0}" = 1 ] && exit 0

echo "Run 2: driving through the traffic"
rm -f "$VALTRIX_PROBE"; fresh_data drive
export VALTRIX_START_AT=car
start_game
hold F9 0.1; sleep 1
pic traffic-10-at-the-van
close_ad
hold f 0.15
sleep 5
pic traffic-11-in-the-van
# Out into the inner lane and up the avenue at town speed, kept in the lane by the probe, to the
# next crossing's stop line. There he waits while the traffic crosses in front of him and comes
# up behind, then drives on through the crossing behind the traffic car nearest ahead, if one is
# (off the throttle close behind it, the brake when very close). A picture every two seconds.
LANE_X="${LANE_X:-2}"
set_key() { # $1 key, $2 1 to hold it down, 0 to let it go
  if [ "$2" = 1 ]; then xdotool keydown --window "$WIN" "$1"; else xdotool keyup --window "$WIN" "$1"; fi
}
tap() { set_key "$1" 1; sleep "$2"; set_key "$1" 0; }
# The probe line read once into P_x, P_z, P_yaw, P_t, P_tcar, ...; the van's speed (km/h) from
# the last two lines read, by the game's own clock.
prev_t=""; prev_x=""; prev_z=""; kmh=0
read_probe() {
  local kv
  for kv in $(cat "$VALTRIX_PROBE" 2>/dev/null); do printf -v "P_${kv%%=*}" '%s' "${kv#*=}"; done
  if [ -n "$prev_t" ] && awk -v a="$prev_t" -v b="$P_t" 'BEGIN { exit !(b > a) }'; then
    kmh="$(awk -v x0="$prev_x" -v z0="$prev_z" -v t0="$prev_t" -v x="$P_x" -v z="$P_z" -v t="$P_t" 'BEGIN { printf "%d", sqrt((x-x0)^2 + (z-z0)^2) / (t - t0) * 3.6 }')"
  fi
  prev_t="$P_t"; prev_x="$P_x"; prev_z="$P_z"
}
# Degrees to turn right (negative: left) to head for X Z, from the van's own heading.
heading_to() {
  awk -v px="$P_x" -v pz="$P_z" -v yaw="$P_yaw" -v tx="$1" -v tz="$2" 'BEGIN {
    d = atan2(tx - px, tz - pz) * 180 / 3.14159265 - yaw
    while (d > 180) d -= 360; while (d < -180) d += 360; printf "%d", d }'
}
# The nearest traffic car within $1 m and within 25 degrees of the van's heading.
car_ahead() {
  awk -v d="${P_tcar:-999}" -v m="$1" 'BEGIN { exit !(d < m) }' || return 1
  local b; b="$(heading_to "$P_tcarx" "$P_tcarz")"; [ "${b#-}" -lt 25 ]
}
# One step up the lane: a tap of the steering toward a point 18 m on; a tap of the throttle
# under $1 km/h, the brake well over it or close behind a traffic car.
lane_step() {
  read_probe
  local b key
  b="$(heading_to "$LANE_X" "$(awk -v z="$P_z" 'BEGIN { print z + 18 }')")"
  key=""; [ "$b" -gt 3 ] && key=d; [ "$b" -lt -3 ] && key=a
  if [ -n "$key" ]; then if [ "${b#-}" -gt 12 ]; then tap "$key" 0.14; else tap "$key" 0.05; fi; fi
  # A car some way ahead: a little faster, to close up behind it.
  local want="$1"; car_ahead 60 && ! car_ahead 22 && want=$(( $1 + 15 ))
  if car_ahead 10 || [ "$kmh" -gt $(( want + 8 )) ]; then [ "$kmh" -gt 3 ] && tap s 0.15
  elif car_ahead 18; then :
  elif [ "$kmh" -lt "$want" ]; then tap w 0.25; fi
  sleep 0.1
}
stop_van() { for _ in $(seq 1 20); do read_probe; [ "$kmh" -le 3 ] && break; tap s 0.2; done; }
n=12
read_probe
# Up to the stop line ($STOP_Z, the next crossing's edge less a few metres), slowing before it.
for ((i = 0; i < 120; i++)); do
  awk -v z="$P_z" -v end="${STOP_Z:-69}" 'BEGIN { exit !(z > end - 8) }' && break
  lane_step "${TOWN_KMH:-25}"
  (( i % 8 == 4 )) && { pic "$(printf 'traffic-%02d-driving' "$n")"; n=$((n + 1)); }
done
stop_van
pic "$(printf 'traffic-%02d-at-the-line' "$n")"; n=$((n + 1))
# Waiting there: a picture whenever a traffic car is close and in the camera's view (at most
# one every two seconds), until one is ahead in the avenue.
in_view() { local b; b="$(bearing_to "$P_tcarx" "$P_tcarz")"; [ "${b#-}" -lt 35 ]; }
last_pic=-4
for ((i = 0; i < ${WAIT_CAR:-120} * 2; i++)); do
  read_probe
  if below tcar 35 && in_view && (( i - last_pic >= 4 )); then pic "$(printf 'traffic-%02d-traffic' "$n")"; n=$((n + 1)); last_pic=$i; fi
  if car_ahead 40 && awk -v z="$P_tcarz" -v pz="$P_z" -v v="$P_tcarv" 'BEGIN { exit !(z > pz + 6 && v > 3) }'; then break; fi
  (( n > 26 )) && break
  sleep 0.5
done
# On through the crossing, behind it.
for ((i = 0; i < ${DRIVE_STEPS:-70}; i++)); do
  lane_step "${TOWN_KMH:-25}"
  (( i % 6 == 3 )) && { pic "$(printf 'traffic-%02d-behind' "$n")"; n=$((n + 1)); }
done
stop_van
for k in w a d s; do set_key "$k" 0; done
pic "$(printf 'traffic-%02d-stopped' "$n")"
stop_game
echo "screenshots in $SHOTS, probe lines in $SHOTS/shots.txt"
