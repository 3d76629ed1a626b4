#!/usr/bin/env bash
# Walks from the spawn to the drink machine, buys a drink by holding F, and takes pictures.
# Usage: scripts/show-shops.sh [OUTDIR]. Needs DISPLAY, xdotool and ImageMagick's import.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/valtrix-shots/shops}"
mkdir -p "$out"
data="$(mktemp -d)"
dotnet build -c Release src/Valtrix >/dev/null
dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$data" --scene "Scene_City 2" --frames 5000 &
game=$!
trap 'kill $game 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 1 60); do win=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
sleep 6
xdotool windowactivate --sync "$win" 2>/dev/null || true
import -window root "$out/01-machine-ahead.png"
xdotool keydown w; sleep 3.2; xdotool keyup w
sleep 0.5
import -window root "$out/02-prompt.png"
xdotool keydown f; sleep 2.5; xdotool keyup f
sleep 0.3
import -window root "$out/03-drinking.png"
echo "screenshots in $out"
