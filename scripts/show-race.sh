#!/usr/bin/env bash
# Walks into the race start at the top of the spawn's sidewalk, accepts the race, is seated in the
# race car, watches the countdown and drives through the first checkpoint.
# Usage: scripts/show-race.sh [OUTDIR]. Needs DISPLAY, xdotool and ImageMagick's import.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/valtrix-shots/race}"
mkdir -p "$out"
data="$(mktemp -d)"
dotnet build -c Release src/Valtrix >/dev/null
VALTRIX_START_AT=race dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$data" --scene "Scene_City 2" --frames 200000 &
game=$!
trap 'kill $game 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 1 60); do win=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
sleep 8
xdotool windowactivate --sync "$win" 2>/dev/null || xdotool windowfocus "$win" || true
shot() { import -window root "$out/$1.png"; }
click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.6; }
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }

shot 01-race-start
hold w 1.6                              # into the start's trigger
sleep 1
shot 02-offer
click 750 466                           # Accept
sleep 4
shot 03-seated
sleep 3.3
shot 04-countdown
sleep 1.5
shot 05-racing
# Through the first gate in the crossing ahead, then brake: the HUD counts it. (Driving the whole
# lap blind from a script is not reliable with traffic in the streets; the lap is tested headless.)
keys() { local k="$1" t="$2"; for c in $(echo "$k" | grep -o .); do xdotool keydown "$c"; done; sleep "$t"; for c in $(echo "$k" | grep -o .); do xdotool keyup "$c"; done; }
keys w 1.3; keys s 1.2
sleep 0.5
shot 06-first-gate
sleep 3
shot 07-clock-running
echo "screenshots in $out"
