#!/usr/bin/env bash
# The app around the game, started as the README says, in a virtual window:
#   1 the title screen          2 the loading screen        3 the city
#   4 a billboard changing      5 an idle break             6 its interstitial    7 paid
# and a second, short run in which an app-open ad is ready, so the loading screen shows it
# and loads the city at once (8).
# Screenshots go to $SHOTS (default /work/shots/app); nothing is written into the repository.
set -euo pipefail
cd "$(dirname "$0")/.."
DISPLAY_NUM=${DISPLAY_NUM:-46}
SHOTS=${SHOTS:-/work/shots/app}
DATA=${DATA:-/tmp/app-data}
export DISPLAY=":$DISPLAY_NUM"
mkdir -p "$SHOTS"

xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
}
trap cleanup EXIT
if [ ! -e "/tmp/.X11-unix/X$DISPLAY_NUM" ]; then
  Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$DISPLAY_NUM" ] && break; sleep 0.1; done
fi

dotnet build -c Release src/Valtrix --nologo -v q >/dev/null
# A click the game sees: raylib polls once a frame, so press and release a moment apart.
click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; }
key() { xdotool keydown "$1"; sleep 0.15; xdotool keyup "$1"; }
shot() { import -window root "$SHOTS/$1.png"; echo "  $SHOTS/$1.png"; }
crop() { convert "$SHOTS/$1.png" -crop "$2" +repage -scale 300% "$SHOTS/$3.png"; }

start_game() {
  # The README command; the data folder keeps this run's preferences apart.
  dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$DATA" >"$DATA/stdout.txt" 2>&1 &
  game_pid=$!
  for _ in $(seq 1 200); do xdotool search --name Valtrix >/dev/null 2>&1 && break; sleep 0.1; done
}
# Waits for the game to end after its Quit button (the run's length is reported on the way out).
game_exit() {
  for _ in $(seq 1 100); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
  kill "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true; game_pid=""
}
events() { grep -c "\"$1\"" "$DATA/analytics.jsonl" 2>/dev/null || true; }

echo "Run 1: no app-open ad fills, so the bar runs its nine seconds"
rm -rf "$DATA" && mkdir -p "$DATA"
cat >"$DATA/platform-settings.json" <<'JSON'
{ "ads": { "profiles": {
  "e6b3a1d94c7f0258": { "fillRate": 0 },
  "ca-app-pub-5550000000000001/1000000001": { "fillRate": 0 }
} } }
JSON
start_game
sleep 9            # splash (3 s and a fade), then the title; the native ad loads meanwhile
shot 1-title
click 410 360   # START
sleep 4
shot 2-loading
sleep 9
shot 3-city
for n in a b c d; do sleep 6; shot "4-billboard-$n"; done
# The first billboard up the avenue, enlarged from each picture.
for n in a b c d; do crop "4-billboard-$n" 200x110+420+30 "4-billboard-$n-zoom"; done
montage "$SHOTS"/4-billboard-?-zoom.png -tile 4x1 -geometry +6+6 "$SHOTS/4-billboard-strip.png"
echo "  billboard crops that differ from the one before:"
for pair in "a b" "b c" "c d"; do set -- $pair
  d=$(compare -metric AE "$SHOTS/4-billboard-$1-zoom.png" "$SHOTS/4-billboard-$2-zoom.png" null: 2>&1 || true)
  echo "    $1 -> $2: $d pixels"
done
echo "  waiting, hands off, for the break (120 counted seconds, then 2 s idle)"
# The break panel is a dark box in the middle of the screen for one second: watch for it.
is_break() {
  convert "$1" -crop 100x16+340+222 -format '%[fx:mean] %[fx:standard_deviation]' info: |
    awk '{ exit !($1 > 0.08 && $1 < 0.15 && $2 < 0.012) }'
}
for _ in $(seq 1 600); do
  import -window root "$SHOTS/.probe.png"
  if is_break "$SHOTS/.probe.png"; then mv "$SHOTS/.probe.png" "$SHOTS/5-break.png"; echo "  $SHOTS/5-break.png"; break; fi
done
rm -f "$SHOTS/.probe.png"
sleep 2.5
shot 6-interstitial
click 1120 78                      # the ad's close button
sleep 2
shot 7-paid
key Escape; sleep 1
click 210 451                      # Rate us, in the pause menu
sleep 1
shot 7-rate
click 832 390                      # five stars: the store page opens
sleep 1.5
echo "  break_time_show: $(events break_time_show), break_time_close: $(events break_time_close), game_start: $(events game_start)"
echo "  store page opened: $(grep -c open_rate_url "$DATA/platform-log.jsonl" || true) time(s)"
click 210 387; game_exit                 # Quit
echo "  game_quit after quitting from the pause menu: $(events game_quit)"

echo "Run 2: the default stand-ins, where an app-open ad is ready when the player starts"
rm -rf "$DATA" && mkdir -p "$DATA"
start_game
sleep 12
click 410 360
sleep 1.5
shot 8-app-open-over-loading
click 1120 78
sleep 3
shot 9-city-after-app-open
key Escape; sleep 1; click 210 387; game_exit
