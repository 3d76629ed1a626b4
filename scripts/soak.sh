#!/usr/bin/env bash
# Soak: the game in a window under a virtual X screen with random keys, mouse and on-screen
# touch-control presses for MINUTES, recorded with --record so any failure can be replayed.
# Checks the process stays alive, that nothing is logged as a warning or error, and prints
# resident memory at start, end and its peak.
#   scripts/soak.sh MINUTES [OUTDIR]        (DISPLAY_NUM=44 picks the X display, SEED=N the seed)
# A screenshot of the screen goes to OUTDIR/shot-MINUTE.png every ten minutes and at the end.
# Replay afterwards (same build):  OUTDIR/bin/Valtrix --replay OUTDIR/soak.rec --data-dir OUTDIR/replay [--headless]
set -u
MINUTES=${1:?usage: soak.sh MINUTES [OUTDIR]}
OUT=${2:-/tmp/valtrix-soak}
DISPLAY_NUM=${DISPLAY_NUM:-44}
SEED=${SEED:-$RANDOM}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$OUT/data"
rm -f "$OUT/soak.rec" "$OUT/memory.csv"

export DISPLAY=":$DISPLAY_NUM"
XVFB_PID=
if ! xdpyinfo >/dev/null 2>&1; then
  Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  sleep 2
fi

dotnet build "$ROOT/src/Valtrix" -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
# Run a copy, so building in the worktree meanwhile cannot pull files from under the game.
rm -rf "$OUT/bin"; cp -r "$ROOT/src/Valtrix/bin/Release/net10.0" "$OUT/bin"
GAME="$OUT/bin/Valtrix"
"$GAME" --seed "$SEED" --data-dir "$OUT/data" --record "$OUT/soak.rec" >"$OUT/game.out" 2>"$OUT/game.err" &
PID=$!

rss() { awk '/VmRSS/ {print $2}' "/proc/$PID/status" 2>/dev/null; }
cleanup() {
  kill -TERM "$PID" 2>/dev/null
  [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null
}
trap cleanup EXIT

# Wait for the window.
for _ in $(seq 60); do
  WIN=$(xdotool search --pid "$PID" 2>/dev/null | head -1)
  [ -n "$WIN" ] && break
  sleep 1
done
[ -z "${WIN:-}" ] && { echo "FAIL: no window appeared"; cat "$OUT/game.err"; exit 1; }
sleep 5

# A random point on the screen, never on the pause menu's or the game-over screen's Quit button:
# one quit would end the run long before the soak is over.
pick_point() {
  while :; do
    PX=$(( RANDOM % 1280 )); PY=$(( RANDOM % 720 ))
    if (( PX >= 70 && PX <= 350 && PY >= 470 && PY <= 545 )); then continue; fi
    if (( PX >= 650 && PX <= 890 && PY >= 250 && PY <= 470 )); then continue; fi
    return
  done
}

KEYS=(w a s d w w space shift e f r c v q Tab Up Down Left Right ctrl Return)
RANDOM=$SEED
END=$(( $(date +%s) + MINUTES * 60 ))
NEXT_SAMPLE=0
START_RSS=$(rss); PEAK=$START_RSS
echo "seconds,rss_kb" >"$OUT/memory.csv"
T0=$(date +%s)
ALIVE=1
while [ "$(date +%s)" -lt "$END" ]; do
  if ! kill -0 "$PID" 2>/dev/null; then ALIVE=0; break; fi
  case $(( RANDOM % 10 )) in
    0|1|2|3) K=${KEYS[$(( RANDOM % ${#KEYS[@]} ))]}
             xdotool keydown "$K"; sleep 0.$(( RANDOM % 9 + 1 )); xdotool keyup "$K" ;;
    4|5) xdotool mousemove_relative -- $(( RANDOM % 201 - 100 )) $(( RANDOM % 81 - 40 )) ;;
    6) pick_point; xdotool mousemove $PX $PY click 1 ;;
    # The touch kit's buttons sit along the bottom corners and the right edge.
    7) PX=$(( RANDOM % 2 ? 40 + RANDOM % 260 : 980 + RANDOM % 260 )); PY=$(( 420 + RANDOM % 290 ))
       if (( PX >= 70 && PX <= 350 && PY <= 545 )); then PY=$(( 550 + RANDOM % 160 )); fi
       xdotool mousemove $PX $PY mousedown 1
       sleep 0.$(( RANDOM % 9 + 1 )); xdotool mouseup 1 ;;
    8) xdotool click $(( RANDOM % 2 ? 4 : 5 )) ;;
    # Escape pauses; press it again soon so most of the run is played, not paused.
    9) if (( RANDOM % 8 == 0 )); then xdotool key Escape; sleep 1; xdotool key Escape; else xdotool click 3; fi ;;
  esac
  NOW=$(date +%s)
  if [ "$NOW" -ge "$NEXT_SAMPLE" ]; then
    R=$(rss)
    if [ -n "$R" ]; then
      echo "$(( NOW - T0 )),$R" >>"$OUT/memory.csv"
      [ "$R" -gt "$PEAK" ] && PEAK=$R
    fi
    NEXT_SAMPLE=$(( NOW + 10 ))
    ELAPSED=$(( NOW - T0 ))
    if (( ELAPSED / 600 > ${SHOTS:-0} )); then SHOTS=$(( ELAPSED / 600 )); import -window root "$OUT/shot-$(( SHOTS * 10 )).png" 2>/dev/null; fi
  fi
done
import -window root "$OUT/shot-end.png" 2>/dev/null
END_RSS=$(rss)
[ -n "$END_RSS" ] && [ "$END_RSS" -gt "$PEAK" ] && PEAK=$END_RSS

# Stop politely: the game finishes its frame, the recording and prints its state hash.
kill -TERM "$PID" 2>/dev/null
for _ in $(seq 30); do kill -0 "$PID" 2>/dev/null || break; sleep 1; done
wait "$PID" 2>/dev/null; RC=$?
trap - EXIT
[ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null

ERRORS=$(cat "$OUT/game.err" "$OUT"/data/logs/*.log 2>/dev/null | grep -ciE 'error|exception|warning|fail')
echo "Soak of $MINUTES min, seed $SEED: alive throughout: $([ $ALIVE = 1 ] && echo yes || echo NO), exit code $RC, error/warning lines: $ERRORS"
echo "Resident memory: start $(( START_RSS / 1024 )) MB, end $(( ${END_RSS:-0} / 1024 )) MB, peak $(( PEAK / 1024 )) MB (samples in $OUT/memory.csv)"
grep -E '^State hash|^Recorded' "$OUT/game.out"
[ "$ALIVE" = 1 ] && [ "$RC" = 0 ] && [ "$ERRORS" = 0 ]
