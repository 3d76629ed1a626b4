#!/usr/bin/env bash
# The street race from offer to reward, in the window: walks into the start under the arch,
# accepts, is seated in the race car, watches "START", then drives the lap through every gate
# and the finish by the state probe (the next gate and the one after it plan each turn), and
# shows the reward popup and the money 5,000 up. The streets have their usual traffic and no
# break interstitial; a lap lost in a tangle with traffic is run again (three goes at most).
#   usage: scripts/show-race.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-65}"
SHOTS="${2:-/work/shots/racelap}"
DATA="${3:-/tmp/racelap-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=window-run.sh
source "$ROOT/scripts/window-run.sh"

# The path through the gate at G coming from P, with the gate after it at T (none for the
# finish): "x z x z ...". The car keeps LANE metres right of the street's middle, the side the
# traffic drives on; where the lap turns at a gate the path turns from lane to lane there, and
# it runs on a little past a gate in a street so the gate is surely crossed.
LANE="${LANE:-2}"
race_path() {
  awk -v px="$1" -v pz="$2" -v gx="$3" -v gz="$4" -v tx="${5:-}" -v tz="${6:-}" -v r="$LANE" 'BEGIN {
    ix = gx - px; iz = gz - pz
    if (ix * ix > iz * iz) { ix = ix > 0 ? 1 : -1; iz = 0 } else { iz = iz > 0 ? 1 : -1; ix = 0 }
    ox = ix; oz = iz
    if (tx != "") {
      ox = tx - gx; oz = tz - gz
      if (ox * ox > oz * oz) { ox = ox > 0 ? 1 : -1; oz = 0 } else { oz = oz > 0 ? 1 : -1; ox = 0 }
    }
    # Right of a heading (x, z) is (z, -x).
    lx = gx + iz * r; lz = gz - ix * r
    if (ix * ox + iz * oz > 0.5) { printf "%.2f %.2f %.2f %.2f\n", lx - ix * 6, lz - iz * 6, lx + ix * 6, lz + iz * 6; exit }
    # The corner where the lane in meets the lane out.
    cx = gx + iz * r + oz * r; cz = gz - ix * r - ox * r
    printf "%.2f %.2f %.2f %.2f %.2f %.2f\n", cx - ix * 12, cz - iz * 12, cx, cz, cx + ox * 10, cz + oz * 10
  }'
}

export VALTRIX_START_AT=race VALTRIX_PROBE_INTERVAL=0.05

# One go from the start to the reward; false when the lap was not done in two minutes (a
# tangle with traffic the steering could not back out of).
race_once() {
  money_before="$(probe money)"
  echo "money at the start: $money_before"
  shot race-01-start

  # Into the start's trigger under the arch: the offer.
  hold w 1.6; sleep 1
  shot race-02-offer
  xdotool mousemove 750 466; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
  for _ in $(seq 1 30); do [ "$(probe incar)" = 1 ] && break; sleep 0.3; done
  sleep 1
  shot race-03-seated
  for _ in $(seq 1 40); do [ "$(probe racing)" = 1 ] && break; sleep 0.2; done
  shot race-04-go

  export DRIVE_SPEED="${DRIVE_SPEED:-9}" DRIVE_SECONDS=30
  # Each leg ends when the race does, wherever the car is on it.
  export DRIVE_WHILE='[ -n "$(probe gates)" ]'
  px="$(probe carx)"; pz="$(probe carz)"
  lap_end=$(( SECONDS + 120 ))
  while [ -n "$(probe gates)" ]; do
    (( SECONDS < lap_end )) || return 1
    gates="$(probe gates)"; gx="$(probe gatex)"; gz="$(probe gatez)"
    [ -z "$gates" ] || [ -z "$gx" ] && break
    route="$(race_path "$px" "$pz" "$gx" "$gz" "$(probe thenx)" "$(probe thenz)")"
    echo "gates $gates: next at $gx $gz by $route"
    # shellcheck disable=SC2086
    drive_path $route || echo "  did not get through"
    if [ "$(probe gates)" != "$gates" ]; then
      px="$gx"; pz="$gz"
      done_now="$(probe gates)"; done_now="${done_now%%/*}"
      case "$done_now" in 2|4|6) shot "race-05-gate-$done_now" ;; esac
    else
      # Missed: plan again from where the car is.
      px="$(probe carx)"; pz="$(probe carz)"
    fi
  done
  drive_keys
  finished=$SECONDS
  # Pull up along the finish gate's lane; the popup is up by then.
  # shellcheck disable=SC2086
  set -- $route; shift $(( $# - 2 ))
  DRIVE_WHILE="" DRIVE_STOP=1 DRIVE_SECONDS=6 drive_path "$1" "$2" || true
  sleep 0.5
  shot race-06-finish
  # OK on the popup once it shows (five seconds after the finish): the money on the HUD is 5,000 up.
  while (( SECONDS - finished < 6 )); do sleep 0.5; done
  xdotool mousemove 760 466; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
  sleep 1.5
  shot race-07-paid
  echo "money: $money_before before, $(probe money) after"
  [ "$(probe money)" = $(( money_before + 5000 )) ]
}

# Traffic differs from go to go: a lap that ends in a tangle is started again, up to three times.
rm -f "$DATA"/drive-*.log
for attempt in 1 2 3; do
  echo "attempt $attempt"
  # A fresh store each go; the drive logs of the goes before stay for a look.
  find "${DATA:?}" -mindepth 1 -maxdepth 1 ! -name 'drive-*.log' -exec rm -rf {} +
  rm -f "$SHOTS"/race-*.png
  export DRIVE_LOG="$DATA/drive-$attempt.log"
  no_breaks
  start_game
  if race_once; then echo "screenshots in $SHOTS"; exit 0; fi
  stop_game
done
echo "no lap finished in three attempts" >&2
exit 1
