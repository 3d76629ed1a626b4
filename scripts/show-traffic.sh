#!/usr/bin/env bash
# Walks the player up the avenue from the spawn to the first crossing and takes pictures of the
# traffic lights and the people on the sidewalks. Usage: scripts/show-traffic.sh [OUTDIR]
# Needs DISPLAY (an X server such as Xvfb), xdotool and ImageMagick's import.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/valtrix-shots/traffic}"
mkdir -p "$out"
data="$(mktemp -d)"
dotnet build -c Release src/Valtrix >/dev/null
dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$data" --scene "Scene_City 2" --frames 4000 &
game=$!
trap 'kill $game 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 1 60); do win=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
sleep 6
xdotool windowactivate --sync "$win" 2>/dev/null || xdotool windowfocus "$win" || true
xdotool keydown F9; sleep 0.2; xdotool keyup F9
sleep 1
import -window root "$out/01-spawn.png"
# Walk up the sidewalk toward the crossing.
xdotool keydown w; sleep 7; xdotool keyup w
import -window root "$out/02-walking.png"
sleep 4
import -window root "$out/03-crossing.png"
xdotool keydown w; sleep 6; xdotool keyup w
sleep 9
import -window root "$out/04-later.png"
# Turn round: the people who spawned behind are walking this way.
xdotool keydown s; sleep 4; xdotool keyup s
sleep 2
import -window root "$out/05-turned.png"
echo "screenshots in $out"
