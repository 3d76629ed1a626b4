#!/usr/bin/env bash
# Starts at the fire truck parked by the spawn, gets in (the fire job is offered), accepts it and
# holds the water button. The job picks one of the city's fires at random; only the one across
# the street can be reached without a drive, so a run whose pick was another fire (no reward
# popup after the spraying) is started again with another seed, up to six times.
# Usage: scripts/show-firetrucks.sh [OUTDIR]. Needs DISPLAY, xdotool and ImageMagick.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/valtrix-shots/firetrucks}"
mkdir -p "$out"
dotnet build -c Release src/Valtrix >/dev/null
shot() { import -window root "$out/$1.png"; }
click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.6; }
# The reward popup is a dark panel in the middle of the screen; the street there never is.
popup_shown() { local m; m=$(convert "$1" -crop 60x90+372+300 -colorspace Gray -format "%[fx:mean]" info:); awk -v m="$m" 'BEGIN { exit !(m < 0.12) }'; }

for attempt in 1 2 3 4 5 6; do
  data="$(mktemp -d)"
  VALTRIX_START_AT=firetruck dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$data" --scene "Scene_City 2" --seed "$((2026 + attempt))" --frames 200000 &
  game=$!
  trap 'kill $game 2>/dev/null || true; rm -rf "$data"' EXIT
  win=""
  for _ in $(seq 1 60); do win=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
  sleep 8
  xdotool windowactivate --sync "$win" 2>/dev/null || xdotool windowfocus "$win" || true
  shot 01-fire-truck
  xdotool key f                         # get in: the job is offered once seated
  sleep 7
  shot 02-offer
  click 750 466                         # Accept
  sleep 2
  shot 03-accepted
  xdotool keydown Control_L             # the fire button works the water cannon
  sleep 4
  shot 04-spraying
  sleep 9
  xdotool keyup Control_L
  sleep 1
  shot 05-reward
  kill $game 2>/dev/null || true; wait $game 2>/dev/null || true; rm -rf "$data"
  if popup_shown "$out/05-reward.png"; then echo "fire put out on attempt $attempt; screenshots in $out"; exit 0; fi
  echo "attempt $attempt: the job picked a fire across town; trying another seed"
done
echo "no run picked the fire across the street; the last run's screenshots are in $out"
