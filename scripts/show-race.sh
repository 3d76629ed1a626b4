#!/usr/bin/env bash
# The street race from offer to reward, in the window: walks into the start under the arch,
# accepts, is seated in the race car, watches "START", then drives the lap through every gate
# and the finish by the state probe (the next gate and the one after it plan each turn), and
# shows the reward popup with the money 5,000 up.
#   usage: scripts/show-race.sh [DISPLAY_NUMBER] [SHOT_FOLDER] [DATA_FOLDER]
# Needs xdotool and ImageMagick's import; starts its own Xvfb on the display when none runs there.
set -euo pipefail
NUM="${1:-65}"
SHOTS="${2:-/work/shots/racelap}"
DATA="${3:-/tmp/racelap-data}"
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
rm -rf "$DATA"; mkdir -p "$DATA"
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
start_game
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

export DRIVE_LOG="${DRIVE_LOG:-$DATA/drive.log}" DRIVE_SPEED="${DRIVE_SPEED:-9}" DRIVE_SECONDS=30
px="$(probe carx)"; pz="$(probe carz)"
lap_end=$(( SECONDS + 150 ))
while (( SECONDS < lap_end )); do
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
# Stop after the finish; the popup is up by then.
DRIVE_ARRIVE=0 drive_to "$(probe carx)" "$(probe carz)" 1 4 || true
hold s 0.8
sleep 1
shot race-06-finish
echo "money after: $(probe money)"
sleep 2
shot race-07-reward
