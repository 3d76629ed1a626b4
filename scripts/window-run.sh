# Shared by the scripted window runs: sourced after ROOT, SHOTS and DATA are set and the
# display number is in NUM. Starts an Xvfb when none runs on the display, and gives the
# helpers below; the game's window id is in WIN once start_game has run.
export DISPLAY=":$NUM"
mkdir -p "$SHOTS" "$DATA"

XVFB=""
if ! xdpyinfo >/dev/null 2>&1; then
  Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  sleep 1
fi
GAME=""
cleanup() {
  [ -n "$GAME" ] && kill "$GAME" 2>/dev/null || true
  [ -n "$XVFB" ] && kill "$XVFB" 2>/dev/null || true
}
trap cleanup EXIT

dotnet build -c Release "$ROOT/src/Valtrix" >/dev/null

# The city in its window, focused, once it has come up.
start_game() {
  dotnet "$ROOT/src/Valtrix/bin/Release/net10.0/Valtrix.dll" --data-dir "$DATA" --scene "Scene_City 2" >/dev/null 2>&1 &
  GAME=$!
  WIN=""
  for _ in $(seq 1 60); do
    WIN="$(xdotool search --name Valtrix 2>/dev/null | head -1 || true)"
    [ -n "$WIN" ] && break
    sleep 0.5
  done
  xdotool windowfocus "$WIN" 2>/dev/null || true
  sleep 9
}
stop_game() { kill "$GAME" 2>/dev/null || true; wait "$GAME" 2>/dev/null || true; GAME=""; }

# True when the pixel at X+Y is a button's blue.
blue_at() {
  local px r b
  px="$(import -window root -crop 1x1+$1 -depth 8 txt:- 2>/dev/null | tail -1 | grep -o 'srgb([0-9,]*)' || true)"
  r="$(echo "$px" | sed -E 's/srgb\(([0-9]+),.*/\1/')"
  b="$(echo "$px" | sed -E 's/.*,([0-9]+)\)/\1/')"
  [ -n "$r" ] && [ -n "$b" ] && [ "$r" -lt 110 ] && [ "$b" -gt 200 ]
}
# The vehicle ENTER button (darker blue) shows beside the Phone button near a door.
enter_shown() {
  local px r g b
  px="$(import -window root -crop 1x1+1140+280 -depth 8 txt:- 2>/dev/null | tail -1 | grep -o 'srgb([0-9,]*)' || true)"
  IFS=, read -r r g b <<<"$(echo "$px" | sed -E 's/srgb\(([0-9,]+)\)/\1/')"
  [ -n "$b" ] && [ "$r" -lt 80 ] && [ "$g" -lt 110 ] && [ "$b" -gt 115 ]
}
# True when the HUD's fifth wanted star is lit.
five_stars() {
  local px r g b
  px="$(import -window root -crop 1x1+163+97 -depth 8 txt:- 2>/dev/null | tail -1 | grep -o 'srgb([0-9,]*)' || true)"
  IFS=, read -r r g b <<<"$(echo "$px" | sed -E 's/srgb\(([0-9,]+)\)/\1/')"
  [ -n "$b" ] && [ "$r" -gt 200 ] && [ "$g" -gt 150 ] && [ "$b" -lt 100 ]
}
# A break's full-screen ad has a blue "Close X" at the top right: closed whenever it shows.
close_ad() {
  if blue_at 1058+95; then xdotool mousemove 1120 78 click 1; sleep 1; echo "  (closed a break's ad)"; fi
}
shot() { close_ad; import -window root "$SHOTS/$1.png"; echo "  $SHOTS/$1.png"; }
hold() { xdotool keydown --window "$WIN" "$1"; sleep "$2"; xdotool keyup --window "$WIN" "$1"; }
# Turns the view with the right button held: about 320 pixels turn it a quarter round, and a
# second, positive number tilts it up. No jump to the middle first: with the cursor locked that
# jump would turn the view too.
look() {
  xdotool mousedown 3
  local steps=10 i
  for ((i = 0; i < steps; i++)); do xdotool mousemove_relative -- $(( $1 / steps )) $(( ${2:-0} / steps )); sleep 0.05; done
  xdotool mouseup 3
}
# A code typed into the cheat box, which its Close button shuts.
cheat() {
  # Slow typing: at a few frames a second quicker letters can arrive out of order.
  close_ad; hold F10 0.1; sleep 0.8; xdotool type --delay 260 "$1"; sleep 0.4; xdotool key Return; sleep 0.6
  xdotool mousemove 600 440 click 1; sleep 0.8
}
# N presses of the fire key, a pause after each.
fire() { local n; for ((n = 0; n < $1; n++)); do hold Control_L 0.08; sleep "${2:-0.35}"; done; }
