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

# The game writes the player's state here a few times a second (see probe below); the clock is
# held unless a script says otherwise, so the light stays the same from shot to shot.
export VALTRIX_PROBE="${VALTRIX_PROBE:-$DATA/probe.txt}"
export VALTRIX_HOLD_TIME="${VALTRIX_HOLD_TIME:-1}"

# The city in its window, focused, once it has come up. SEED=N starts it with --seed N (2026 is
# the city every run knows; the seed also fixes a fresh store's daily draw).
start_game() {
  dotnet "$ROOT/src/Valtrix/bin/Release/net10.0/Valtrix.dll" --data-dir "$DATA" --scene "Scene_City 2" ${SEED:+--seed "$SEED"} >/dev/null 2>&1 &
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

# The screen's colour at X Y as "R G B" (0-255); nothing when it cannot be read.
pixel_at() {
  import -window root -crop "1x1+$1+$2" -depth 8 txt:- 2>/dev/null | tail -1 | grep -o 'srgb([0-9,]*)' \
    | sed -E 's/srgb\(([0-9]+),([0-9]+),([0-9]+)\)/\1 \2 \3/' || true
}
# True when the pixel at X+Y is a button's blue.
blue_at() {
  local r g b
  read -r r g b <<<"$(pixel_at "${1%+*}" "${1#*+}")"
  [ -n "$b" ] && [ "$r" -lt 110 ] && [ "$b" -gt 200 ]
}
# True when the pixel at X Y leans blue: its blue above its red by more than MIN (0-255, default
# 50), as a vehicle's button (BOAT, HELI, BIKE) at the HUD's right is while the player stands by it.
bluish_at() {
  local r g b
  read -r r g b <<<"$(pixel_at "$1" "$2")"
  [ -n "$b" ] && [ $(( b - r )) -gt "${3:-50}" ]
}
# The vehicle ENTER button (darker blue) shows beside the Phone button near a door.
enter_shown() {
  local r g b
  read -r r g b <<<"$(pixel_at 1140 280)"
  [ -n "$b" ] && [ "$r" -lt 80 ] && [ "$g" -lt 110 ] && [ "$b" -gt 115 ]
}
# True when the HUD's fifth wanted star is lit.
five_stars() {
  local r g b
  read -r r g b <<<"$(pixel_at 163 97)"
  [ -n "$b" ] && [ "$r" -gt 200 ] && [ "$g" -gt 150 ] && [ "$b" -lt 100 ]
}
# True when the pixel at X Y is near black, as the full-screen ad's backdrop is.
dark_at() {
  local r g b
  read -r r g b <<<"$(pixel_at "$1" "$2")"
  [ -n "$b" ] && [ "$r" -lt 40 ] && [ "$g" -lt 40 ] && [ "$b" -lt 45 ]
}
# A break's full-screen ad has a blue "Close X" at the top right: closed whenever it shows. The
# dark backdrop is asked too: a midday sky seen past the minimap is as blue as the button.
close_ad() {
  if blue_at 1058+95 && dark_at 40 300; then xdotool mousemove 1120 78 click 1; sleep 1; echo "  (closed a break's ad)"; fi
}
# A mission offer (walked into its spot) holds the game nearly still until answered: declined.
offer_shown() {
  local r g b r2 g2 b2
  read -r r g b <<<"$(pixel_at 470 455)"
  read -r r2 g2 b2 <<<"$(pixel_at 800 455)"
  # The red Decline and the green Accept side by side.
  [ -n "$b" ] && [ -n "$b2" ] && [ "$r" -gt 90 ] && [ "$r" -lt 140 ] && [ "$g" -lt 70 ] && [ "$g2" -gt 130 ] && [ "$r2" -lt 90 ]
}
decline_offer() {
  if offer_shown; then xdotool mousemove 530 465 click 1; sleep 0.5; echo "  (declined a mission offer)"; fi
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

# One value of the game's state line: probe x, probe wanted, probe incar...
probe() { sed -nE "s/.*(^| )$1=([^ ]*).*/\2/p" "$VALTRIX_PROBE" 2>/dev/null | head -1; }
# Degrees to turn the view right (negative: left) to face X Z from where the player stands.
bearing_to() {
  awk -v px="$(probe x)" -v pz="$(probe z)" -v cy="$(probe camyaw)" -v tx="$1" -v tz="$2" 'BEGIN {
    want = atan2(tx - px, tz - pz) * 180 / 3.14159265; d = want - cy
    while (d > 180) d -= 360; while (d < -180) d += 360; printf "%d", d }'
}
distance_to() { awk -v px="$(probe x)" -v pz="$(probe z)" -v tx="$1" -v tz="$2" 'BEGIN { printf "%d", sqrt((tx-px)^2 + (tz-pz)^2) }'; }
# Turns the view to face X Z (about 3.6 pixels a degree), a few corrections at most.
face() {
  local i d
  for i in 1 2 3; do
    d="$(bearing_to "$1" "$2")"
    [ "${d#-}" -le 6 ] && return 0
    look $(( d * 36 / 10 )); sleep 0.3
  done
}
# Walks (or runs, with RUN=1) on foot to within ${3:-2} m of X Z, steering as it goes; gives up
# after ${4:-40} steps. Returns non-zero when it did not get there.
walk_to() {
  local i
  for ((i = 0; i < ${4:-40}; i++)); do
    [ "$(distance_to "$1" "$2")" -le "${3:-2}" ] && return 0
    face "$1" "$2"
    if [ "${RUN:-0}" = 1 ]; then xdotool keydown Shift_L; fi
    hold w 0.6
    if [ "${RUN:-0}" = 1 ]; then xdotool keyup Shift_L; fi
  done
  return 1
}

# The pedestrian the probe follows (ped= pedx= pedz= peddist= pedhp= pedstate=walk|flee|dead):
# the nearest one, kept once hurt, scared or dead until his body goes.
ped_dist() { local d; d="$(probe peddist)"; echo "${d%.*}"; }
face_ped() { [ -n "$(probe pedx)" ] && face "$(probe pedx)" "$(probe pedz)"; }
# Runs after the probe's pedestrian and throws a punch whenever he is within reach, until he is
# down or ${1:-40} tries have gone; a shot named $2 after the first ${3:-0} blows, if given.
# With KEEP_OFF=metres the last blow (he has 10 health or less) is thrown from at least that far,
# a step back first if need be, so what he drops lands beside the player, not under his feet.
# Returns non-zero when he still stands.
chase_ped() {
  local i blows=0 back=0
  for ((i = 0; i < ${1:-40}; i++)); do
    [ "$(probe pedstate)" = dead ] && return 0
    [ -z "$(probe pedx)" ] && { sleep 0.5; continue; }
    if [ "$(ped_dist)" -le 2 ]; then
      if [ -n "${KEEP_OFF:-}" ] && [ "$(probe pedhp)" -le 10 ] && [ "$back" -lt 3 ] \
        && awk -v d="$(probe peddist)" -v k="$KEEP_OFF" 'BEGIN { exit !(d < k) }'; then
        hold s 0.3; back=$((back + 1)); sleep 0.2; continue
      fi
      hold Control_L 0.08; sleep 0.7; blows=$((blows + 1))
      [ -n "${2:-}" ] && [ "$blows" -eq "${3:-0}" ] && shot "$2"
      continue
    fi
    # A shop's door takes the player into its room, far above the street: no chase from there.
    if awk -v y="$(probe y)" 'BEGIN { exit !(y > 50) }'; then echo "  (the chase ran into a shop's door)"; return 1; fi
    decline_offer
    face_ped
    [ -n "${CHASE_LOG:-}" ] && echo "    chase $(probe t)s: player $(probe x),$(probe z) view $(probe camyaw), ped $(probe pedx),$(probe pedz) $(probe pedstate) at $(ped_dist) m"
    # Short bursts once close: a long run would carry the player into him and shove him along.
    xdotool keydown Shift_L
    if [ "$(ped_dist)" -gt 4 ]; then hold w 0.5; else hold w 0.25; fi
    xdotool keyup Shift_L
  done
  [ "$(probe pedstate)" = dead ]
}
