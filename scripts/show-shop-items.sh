#!/usr/bin/env bash
# Three visits, one player (one data folder): the gun shop (in at the door, rent the rocket
# launcher with an ad, buy pistol rounds at the counter, out again), the clothes shop (buy a look and wear it), and, after another
# restart, the car showroom in the look bought before (short of money for the car, so rent it;
# it waits at the kerb outside). Usage: scripts/show-shop-items.sh [OUTDIR].
# Needs DISPLAY, xdotool and ImageMagick's import.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/valtrix-shots/shop-items}"
mkdir -p "$out"
data="$(mktemp -d)"
dotnet build -c Release src/Valtrix >/dev/null
game=""
win=""
stop() {
  [ -n "$win" ] && { wpid=$(xdotool getwindowpid "$win" 2>/dev/null || true); [ -n "$wpid" ] && kill "$wpid" 2>/dev/null || true; }
  [ -n "$game" ] && { kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; }
  game=""; win=""
}
trap 'stop; rm -rf "$data"' EXIT
start() {
  VALTRIX_START_AT="$1" dotnet run -c Release --no-build --project src/Valtrix -- --data-dir "$data" --scene "Scene_City 2" --frames 20000 &
  game=$!
  for _ in $(seq 1 80); do win=$(xdotool search --name Valtrix 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.5; done
  sleep 8
  xdotool windowactivate --sync "$win" 2>/dev/null || true
}
click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.6; }
walk() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; sleep 0.4; }
shot() { import -window root "$out/$1"; }
rent() { click 780 449; sleep 2; shot "$1"; sleep 5; click 1120 78; sleep 1.5; }   # watch the ad, close it after its countdown

start shops                # before the gun shop
shot 01-gun-shop-front.png
walk w 1.8                 # into its door
sleep 2
shot 02-gun-shop.png
walk a 1.3; walk w 1.0     # onto the rocket launcher's spot
sleep 1
shot 03-buy-dialog.png
rent 04-rent-ad.png
shot 05-rented.png
walk d 1.3; walk w 1.6     # up to the counter: the gun store menu opens
sleep 1
shot 05b-gun-menu.png
click 373 313              # Pistol ammunition
sleep 1
shot 05c-ammo-question.png
click 530 445              # Yes
sleep 1
shot 05d-ammo-bought.png
click 640 524              # Back
walk s 2.8                 # back through the door
sleep 2
shot 06-out-of-gun-shop.png
stop; sleep 2

start shops:CLOTHES
shot 07-clothes-shop-front.png
walk w 1.8
sleep 2
shot 08-clothes-shop.png
walk w 2.6                 # up to the counter: the menu opens
sleep 1
shot 09-clothes-menu.png
click 551 313              # Biker
sleep 1
shot 10-confirm-skin.png
click 530 445              # Yes
sleep 1
shot 11-skin-bought.png
click 640 524              # Back
sleep 1
shot 12-new-look.png
walk s 2.8                 # out through the door
sleep 2
shot 13-outside-new-look.png
stop; sleep 2

start shops:MOTORS         # after a restart: still in the look bought
shot 14-showroom-front.png
walk w 1.8
sleep 2
shot 15-showroom.png
walk w 0.9                 # onto the spot before the car
sleep 1
shot 16-car-dialog.png
click 500 449              # Buy: not enough money
sleep 0.3
shot 17-not-enough.png
rent 18-rent-car-ad.png
shot 19-car-rented.png
walk s 1.8                 # out through the door
sleep 2
shot 20-car-at-kerb.png
echo "screenshots in $out"
