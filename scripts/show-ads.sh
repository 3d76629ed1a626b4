#!/usr/bin/env bash
# Opens a debug build of the game, opens the ads library's debug overlay (F4), then shows an
# interstitial (F5) and a rewarded ad (F6) through the library, taking a screenshot of each.
# Usage: scripts/show-ads.sh [display] [shots folder] [data folder]
set -euo pipefail
DISPLAY_NUM="${1:-:43}"
SHOTS="${2:-/work/shots/ads}"
DATA="${3:-/tmp/ads-data}"
cd "$(dirname "$0")/.."
mkdir -p "$SHOTS" "$DATA"

XVFB_PID=""
if ! xdpyinfo -display "$DISPLAY_NUM" >/dev/null 2>&1; then
  Xvfb "$DISPLAY_NUM" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${DISPLAY_NUM#:}" ] && break; sleep 0.1; done
fi
export DISPLAY="$DISPLAY_NUM"

dotnet build -c Debug src/Valtrix >/dev/null
dotnet run -c Debug --no-build --project src/Valtrix -- --data-dir "$DATA" > "$SHOTS/show-ads.log" 2>&1 &
GAME_PID=$!
cleanup() {
  kill "$GAME_PID" 2>/dev/null || true
  [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null || true
}
trap cleanup EXIT

WIN=""
for _ in $(seq 120); do
  WIN=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true)
  [ -n "$WIN" ] && break
  sleep 0.5
done
[ -n "$WIN" ] || { echo "no game window"; exit 1; }

# Held for a few frames: the game reads key state once per frame.
key() { xdotool keydown "$1"; sleep 0.2; xdotool keyup "$1"; }
shot() { import -window root "$SHOTS/$1"; echo "wrote $SHOTS/$1"; }

# The splash, the loading screen and the library's start-up (attribution, remote documents,
# network start, first loads) take a while.
sleep "${WAIT_START:-40}"
shot 01-city.png
key F4; sleep 3
shot 02-overlay-open.png
key F5; sleep 2
shot 03-library-interstitial.png
sleep 2; key Escape; sleep 3
key F6; sleep 2
shot 04-library-rewarded.png
sleep 6; key Escape; sleep 3
shot 05-overlay-after-ads.png
