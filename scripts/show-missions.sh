#!/usr/bin/env bash
# Opens the daily missions list from the HUD, runs a while to make progress, and opens it again.
# Usage: scripts/show-missions.sh [OUTDIR]. Needs DISPLAY, xdotool and ImageMagick's import.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/valtrix-shots/missions}"
mkdir -p "$out"
data="$(mktemp -d)"
dotnet build -c Release src/Valtrix >/dev/null
dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$data" --scene "Scene_City 2" --frames 5000 &
game=$!
trap 'kill $game 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 1 60); do win=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
sleep 6
click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.8; }
click 780 34
import -window root "$out/01-missions.png"
click 640 532
# Sprint along the sidewalk for a while: distance missions advance.
xdotool keydown shift w; sleep 14; xdotool keyup w shift
click 780 34
import -window root "$out/02-after-running.png"
echo "screenshots in $out"
