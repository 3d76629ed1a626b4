#!/usr/bin/env bash
# Starts beside the detective in the park, talks to him, reads the conversation, accepts the
# job and follows the gold line a little toward Joker. Usage: scripts/show-jobs.sh [OUTDIR].
# Needs DISPLAY, xdotool and ImageMagick's import.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/valtrix-shots/jobs}"
mkdir -p "$out"
data="$(mktemp -d)"
dotnet build -c Release src/Valtrix >/dev/null
VALTRIX_START_AT=detective dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$data" --scene "Scene_City 2" --frames 9000 &
game=$!
trap 'kill $game 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 1 60); do win=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
sleep 8
click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.6; }
import -window root "$out/01-detective.png"
click 640 543                       # Talk
sleep 4
import -window root "$out/02-dialog.png"
# The skip buttons show once a line is typed out; click both sides until the four lines are read
# (a loaded machine types slowly, so allow a minute).
for i in $(seq 1 30); do
  click 884 493; click 396 493
  [ "$i" = 6 ] && import -window root "$out/02b-reply.png"
  sleep 0.8
done
import -window root "$out/03-offer.png"
click 750 466                       # Accept
sleep 2
import -window root "$out/04-accepted.png"
echo "screenshots in $out"
