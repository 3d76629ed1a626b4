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

# Before start_game: the data folder serves the shipped remote configuration with the idle break
# a day of play away, so no break interstitial cuts into a long scripted scene.
no_breaks() {
  python3 - "$ROOT/src/Valtrix.Platform/Resources/remote-config-default.json" "$DATA/remote-config.json" <<'PY'
import json, sys
doc = json.load(open(sys.argv[1]))
doc["break_time"] = 86400
json.dump(doc, open(sys.argv[2], "w"))
PY
}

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
# True when the pixel at X Y is a confirming button's green (an offer's Accept).
green_at() {
  local r g b
  read -r r g b <<<"$(pixel_at "$1" "$2")"
  [ -n "$b" ] && [ "$r" -lt 90 ] && [ "$g" -gt 120 ] && [ "$b" -lt 110 ]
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
  # The button is see-through: over a light street its blue is paler, but still far bluer than red.
  [ -n "$b" ] && [ "$b" -gt 115 ] && [ $(( b - r )) -gt 50 ] && [ $(( b - g )) -gt 30 ]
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
# As look, but the same pixels turn the view the same way each time (about 2.7 a degree here;
# face and aim_at measure it; a second number tilts it, negative up). The game leaves the cursor
# free, so it goes to the middle first (with no button held that turns nothing), moves are
# absolute (the server's pointer acceleration scales relative ones by how fast they come) and
# long turns are made in pieces: a cursor pressed against the screen's edge moves no further.
look_steady() {
  local dx="$1" dy="${2:-0}" px py steps=10 i
  while [ "$dx" != 0 ] || [ "$dy" != 0 ]; do
    px=$dx; py=$dy
    [ "$px" -gt 480 ] && px=480; [ "$px" -lt -480 ] && px=-480
    [ "$py" -gt 300 ] && py=300; [ "$py" -lt -300 ] && py=-300
    xdotool mousemove 640 360; sleep 0.3
    xdotool mousedown 3
    for ((i = 1; i <= steps; i++)); do xdotool mousemove $(( 640 + px * i / steps )) $(( 360 + py * i / steps )); sleep 0.05; done
    sleep 0.2; xdotool mouseup 3
    dx=$(( dx - px )); dy=$(( dy - py ))
  done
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
# Turns the view to face X Z, a few corrections at most. Pixels per degree (in tenths, LOOK_PPD)
# start near what the view turns by and are re-measured from each turn of some size, so the next
# correction is nearer.
LOOK_PPD="${LOOK_PPD:-27}"
face() {
  local i d after turned
  close_ad
  d="$(bearing_to "$1" "$2")"
  for i in 1 2 3 4; do
    [ "${d#-}" -le 6 ] && return 0
    look_steady $(( d * LOOK_PPD / 10 )); sleep 0.4
    after="$(bearing_to "$1" "$2")"
    turned=$(( d - after ))
    if [ "${d#-}" -ge 20 ] && [ $(( turned * d )) -gt 0 ]; then
      LOOK_PPD=$(( LOOK_PPD * d / turned ))
      [ "$LOOK_PPD" -lt 12 ] && LOOK_PPD=12; [ "$LOOK_PPD" -gt 60 ] && LOOK_PPD=60
    fi
    d=$after
  done
  return 0
}
# Degrees to tilt the view up (negative: down) to look at height Y over X Z from the camera.
tilt_to() {
  awk -v cx="$(probe camx)" -v cz="$(probe camz)" -v cy="$(probe camy)" -v cp="$(probe campitch)" -v tx="$1" -v ty="$2" -v tz="$3" 'BEGIN {
    h = sqrt((tx - cx) ^ 2 + (tz - cz) ^ 2); printf "%d", atan2(ty - cy, h) * 180 / 3.14159265 - cp }'
}
# Puts the middle of the view (where the guns fire) on X Y Z: faces it, then tilts. The tilt's
# pixels per degree (tenths, LOOK_PPD_TILT, negative when up is a negative move) are re-measured too.
LOOK_PPD_TILT="${LOOK_PPD_TILT:--27}"
aim_at() {
  local i d after turned
  face "$1" "$3" || true
  d="$(tilt_to "$1" "$2" "$3")"
  for i in 1 2 3; do
    [ "${d#-}" -le 2 ] && return 0
    look_steady 0 $(( d * LOOK_PPD_TILT / 10 )); sleep 0.4
    after="$(tilt_to "$1" "$2" "$3")"
    turned=$(( d - after ))
    if [ "${d#-}" -ge 6 ] && [ "${turned#-}" -ge 2 ]; then
      LOOK_PPD_TILT=$(( LOOK_PPD_TILT * d / turned ))
      [ "${LOOK_PPD_TILT#-}" -lt 8 ] && LOOK_PPD_TILT=$(( LOOK_PPD_TILT < 0 ? -8 : 8 ))
      [ "${LOOK_PPD_TILT#-}" -gt 80 ] && LOOK_PPD_TILT=$(( LOOK_PPD_TILT < 0 ? -80 : 80 ))
    fi
    d=$after
  done
  [ "${d#-}" -le 2 ]
}
# Walks (or runs, with RUN=1) on foot to within ${3:-2} m of X Z, steering as it goes, in steps of
# WALK_STEP seconds (0.6; shorter ones place him closer); gives up
# after ${4:-40} steps. Returns non-zero when it did not get there. (face closes a break's ad,
# which would otherwise swallow the steps.)
walk_to() {
  local i
  for ((i = 0; i < ${4:-40}; i++)); do
    [ "$(distance_to "$1" "$2")" -le "${3:-2}" ] && return 0
    face "$1" "$2" || true
    if [ "${RUN:-0}" = 1 ]; then xdotool keydown Shift_L; fi
    hold w "${WALK_STEP:-0.6}"
    if [ "${RUN:-0}" = 1 ]; then xdotool keyup Shift_L; fi
  done
  return 1
}

# Driving by the probe's player keys (in a car, the player's yaw is the car's heading, speed its speed in m/s).
# The keys held are remembered so each is pressed and let go once.
_probe_drive_keys=""
_probe_drive_hold() {
  local want="$1" k
  for k in w s a d; do
    if [[ "$want" == *"$k"* && "$_probe_drive_keys" != *"$k"* ]]; then xdotool keydown "$k"; fi
    if [[ "$want" != *"$k"* && "$_probe_drive_keys" == *"$k"* ]]; then xdotool keyup "$k"; fi
  done
  _probe_drive_keys="$want"
}
drive_probe_stop() {
  local i
  _probe_drive_hold ""
  for i in $(seq 1 30); do
    awk -v v="$(probe speed)" 'BEGIN { exit !(v < 1) }' && break
    _probe_drive_hold s; sleep 0.15; _probe_drive_hold ""; sleep 0.1
  done
  _probe_drive_hold ""
}
# Drives toward X Z until within ${3:-6} m, at up to ${4:-14} m/s, slower in turns and near the
# point: STOP=1 (the default) comes to a stop there, STOP=0 arrives at a corner's pace and drives
# on (for the corners of a route). Small corrections tap the steering key for part of each step,
# large ones hold it. A car that has not moved a metre in the last 16 steps with the gas held backs
# up, turning the other way, and tries again; a break's ad is closed on the way. DRIVE_FROM="X Z"
# names where the leg began, so the car keeps to the line between. Gives up after
# ${DRIVE_SECONDS:-120} s; returns non-zero when it did not get there.
drive_probe_to() {
  local tx="$1" tz="$2" near="${3:-6}" top="${4:-14}" start=$SECONDS step=0 line steer gas tap moved
  local arrive=0 last="" pushing=0
  [ "${STOP:-1}" = 0 ] && arrive=2
  while [ $(( SECONDS - start )) -lt "${DRIVE_SECONDS:-120}" ]; do
    line="$(cat "$VALTRIX_PROBE" 2>/dev/null)"
    [ -n "${DRIVE_LOG:-}" ] && echo "$SECONDS $tx $tz $line" >>"$DRIVE_LOG"
    read -r steer gas tap moved <<<"$(awk -v line="$line" -v tx="$tx" -v tz="$tz" -v near="$near" -v top="$top" -v arrive="$arrive" -v last="$last" -v from="${DRIVE_FROM:-}" 'BEGIN {
      n = split(line, kv, " "); for (i = 1; i <= n; i++) { split(kv[i], p, "="); v[p[1]] = p[2] }
      dx = tx - v["x"]; dz = tz - v["z"]; dist = sqrt(dx * dx + dz * dz)
      if (dist <= near) { print "done"; exit }
      ax = tx; az = tz
      if (from != "") {
        # Along a leg from DRIVE_FROM: steer for a point 15 m on down the line, which brings a
        # car drifted toward the kerb back to the middle of the road.
        split(from, f, " "); lx = tx - f[1]; lz = tz - f[2]; len = sqrt(lx * lx + lz * lz)
        if (len > 1) {
          ux = lx / len; uz = lz / len; t = (v["x"] - f[1]) * ux + (v["z"] - f[2]) * uz + 15
          if (t < len) { ax = f[1] + ux * t; az = f[2] + uz * t }
        }
      }
      d = atan2(ax - v["x"], az - v["z"]) * 180 / 3.14159265 - v["yaw"]
      while (d > 180) d -= 360; while (d < -180) d += 360
      ad = d < 0 ? -d : d
      # Slow down over the last stretch: to a stop, or to a corner pace.
      want = top; slow = arrive + (dist - near) * 0.35 + 2; if (slow < want) want = slow
      if (ad > 25 && want > 7) want = 7; if (ad > 70) want = 4
      steer = ad < 2 ? "-" : d > 0 ? "d" : "a"
      tap = ad >= 20 ? 10 : int(ad / 2)
      gas = v["speed"] < want - 1 ? "w" : v["speed"] > want + 1.5 ? "s" : "-"
      moved = 99; if (last != "") { split(last, q, ","); moved = sqrt((v["x"] - q[1]) ^ 2 + (v["z"] - q[2]) ^ 2) }
      printf "%s %s %d %.1f,%s,%s", steer, gas, tap, moved, v["x"], v["z"] }')"
    [ "$steer" = done ] && break
    step=$(( step + 1 ))
    [ "$gas" = w ] && pushing=$(( pushing + 1 ))
    if [ $(( step % 16 )) = 0 ]; then
      # Sixteen steps since the last look at where the car was: stuck if it hardly moved.
      if [ -n "$last" ] && [ "$pushing" -ge 12 ] && awk -v m="${moved%%,*}" 'BEGIN { exit !(m < 1) }'; then
        local back=s
        [ "$steer" = d ] && back=sa
        [ "$steer" = a ] && back=sd
        _probe_drive_hold "$back"; sleep 1.6; _probe_drive_hold ""; sleep 0.3
      fi
      last="${moved#*,}"; pushing=0
      _probe_drive_hold ""; close_ad
      [ -z "$last" ] && last="${moved#*,}"
    fi
    [ $(( step )) = 1 ] && last="${moved#*,}"
    _probe_drive_hold "${gas#-}${steer#-}"
    if [ "$tap" -lt 10 ]; then
      sleep "$(printf '0.%02d' $(( tap * 15 / 10 )))"; _probe_drive_hold "${gas#-}"; sleep "$(printf '0.%02d' $(( 15 - tap * 15 / 10 )))"
    else
      sleep 0.15
    fi
  done
  if [ "${STOP:-1}" = 1 ]; then drive_probe_stop; fi
  [ "$(distance_to "$tx" "$tz")" -le "$(( near + 2 ))" ]
}
# Drives through each X Z pair in turn, stopping only at the last.
drive_probe_route() {
  local from="$(probe x) $(probe z)"
  while [ "$#" -ge 4 ]; do DRIVE_FROM="$from" STOP=0 drive_probe_to "$1" "$2" 9 "${DRIVE_TOP:-14}" || return 1; from="$1 $2"; shift 2; done
  DRIVE_FROM="$from" drive_probe_to "$1" "$2" "${DRIVE_NEAR:-6}" "${DRIVE_TOP:-14}"
}

# Keys held down by drive_path, so each step changes only what must change.
DRIVE_KEYS=""
drive_keys() {
  local want=" $* " k
  for k in $DRIVE_KEYS; do [[ "$want" == *" $k "* ]] || xdotool keyup --window "$WIN" "$k"; done
  for k in "$@"; do [[ " $DRIVE_KEYS " == *" $k "* ]] || xdotool keydown --window "$WIN" "$k"; done
  DRIVE_KEYS="$*"
}
# Drives the car (bike or boat) the player sits in along a path of points "X1 Z1 X2 Z2 ..." by
# the probe's carx/carz/caryaw/carspeed: W throttle, S brake, A/D steer toward a point a few
# metres ahead on the path (further the faster it goes), braking ahead of each bend so it is
# taken at a pace that fits it. Done within DRIVE_REACH (default 4) metres of the last point, or
# once past it; gives up after DRIVE_SECONDS (default 60). It backs off when two seconds with the
# throttle down never took it past 3 m/s (a wall, a parked car, a car it is pushing).
# DRIVE_SPEED caps the speed (m/s, default 12) and DRIVE_TURN_SPEED is the pace of a right-angle
# bend (default 5); DRIVE_STOP=1 brakes to a stop at the last point; DRIVE_LAG (s, default 0.4)
# is how far ahead it reckons where the car will be when its keys take effect. DRIVE_LOG names a
# file that gets each step's plan and probe line; DRIVE_WHILE is a command that ends the drive as
# soon as it fails (a race that is over). Returns non-zero when it did not get there.
drive_path() {
  local path="$*" until=$(( SECONDS + ${DRIVE_SECONDS:-60} )) seg=0 plan start
  local held="" top=0 prev="- - -"
  until [ -n "$(probe carx)" ] || (( SECONDS >= until )); do sleep 0.2; done
  start="$(probe carx) $(probe carz)"
  while (( SECONDS < until )); do
    if [ -n "${DRIVE_WHILE:-}" ] && ! eval "$DRIVE_WHILE"; then drive_keys; return 0; fi
    plan="$(awk -v line="$(cat "$VALTRIX_PROBE" 2>/dev/null)" -v path="$start $path" -v seg="$seg" \
      -v reach="${DRIVE_REACH:-4}" -v cap="${DRIVE_SPEED:-12}" -v turnpace="${DRIVE_TURN_SPEED:-5}" -v stop="${DRIVE_STOP:-0}" \
      -v lag="${DRIVE_LAG:-0.4}" -v prev="$prev" '
      function len(ax, az) { return sqrt(ax * ax + az * az) }
      BEGIN {
      n = split(line, kv, " "); for (i = 1; i <= n; i++) { split(kv[i], p, "="); v[p[1]] = p[2] }
      if (!("carx" in v) || v["carx"] == "") { print "none " seg; exit }
      m = split(path, q, " "); np = int(m / 2)
      for (i = 0; i < np; i++) { X[i] = q[2 * i + 1]; Z[i] = q[2 * i + 2] }
      s = v["carspeed"] + 0; yaw = v["caryaw"] + 0
      # The car answers its keys a little late: steer for where it will be by then, turned on
      # at the rate it turns now.
      split(prev, o, " "); rate = 0
      if (o[1] != "-" && v["t"] - o[1] > 0.01) {
        dy = yaw - o[2]; while (dy > 180) dy -= 360; while (dy < -180) dy += 360
        rate = dy / (v["t"] - o[1])
        # A knock spins the car for a moment; no steering follows a spin like that.
        if (rate > 60) rate = 60; if (rate < -60) rate = -60
      }
      yaw += rate * lag
      cx = v["carx"] + s * lag * sin(yaw * 3.14159265 / 180); cz = v["carz"] + s * lag * cos(yaw * 3.14159265 / 180)
      # Where the car is along the path: the nearest point on this segment or a later one.
      best = -1
      for (k = seg; k < np - 1; k++) {
        sx = X[k + 1] - X[k]; sz = Z[k + 1] - Z[k]; sl = len(sx, sz); if (sl < 0.01) continue
        t = ((cx - X[k]) * sx + (cz - Z[k]) * sz) / (sl * sl); if (t < 0) t = 0; if (t > 1) t = 1
        dd = len(cx - X[k] - t * sx, cz - Z[k] - t * sz)
        if (best < 0 || dd < best - 0.5) { best = dd; bk = k; bt = t }
      }
      if (best < 0) { bk = np - 2; bt = 1 }
      seg = bk
      lx = X[np - 1]; lz = Z[np - 1]; togo = len(lx - cx, lz - cz)
      if (togo <= reach || (bk == np - 2 && bt >= 1)) { print ((stop == 1 && s > 0.5) ? "brake " : "there ") seg; exit }
      # The point to steer for: a look ahead along the path from where the car is.
      ahead = 6 + 0.8 * (s > 0 ? s : 0); k = bk; t = bt; px = X[k] + t * (X[k + 1] - X[k]); pz = Z[k] + t * (Z[k + 1] - Z[k])
      left = ahead
      while (1) {
        rx = X[k + 1] - px; rz = Z[k + 1] - pz; rl = len(rx, rz)
        if (rl >= left || k + 1 >= np - 1) { f = (rl > 0 && rl >= left) ? left / rl : 1; px += rx * f; pz += rz * f; break }
        left -= rl; k++; px = X[k]; pz = Z[k]
      }
      e = atan2(px - cx, pz - cz) * 180 / 3.14159265 - yaw
      while (e > 180) e -= 360; while (e < -180) e += 360
      # The pace: each bend ahead (and a stop at the end) met slowly enough, braking at ~3 m/s2
      # after the second or so the brakes take to bite once the key is down.
      want = cap; dist = len(X[bk + 1] - cx, Z[bk + 1] - cz)
      for (k = bk + 1; k < np; k++) {
        if (k == np - 1) vc = (stop == 1) ? 0 : cap
        else {
          ax = X[k] - X[k - 1]; az = Z[k] - Z[k - 1]; bx = X[k + 1] - X[k]; bz = Z[k + 1] - Z[k]
          c = (ax * bx + az * bz) / (len(ax, az) * len(bx, bz) + 1e-6); if (c > 1) c = 1; if (c < -1) c = -1
          bend = atan2(sqrt(1 - c * c), c) * 180 / 3.14159265
          vc = bend > 60 ? turnpace : (bend > 25 ? (turnpace + cap) / 2 : cap)
        }
        room = dist - (s > 0 ? s : 0); if (room < 0) room = 0
        w = sqrt(vc * vc + 6 * room); if (w < want) want = w
        if (k < np - 1) dist += len(X[k + 1] - X[k], Z[k + 1] - Z[k])
      }
      turn = (e < 0 ? -e : e)
      if (turn > 30) { w = cap - (cap - 4) * (turn - 30) / 60; if (w < 4) w = 4; if (w < want) want = w }
      if (want < 2) want = 2
      steer = "-"; if (e > 5) steer = "d"; else if (e < -5) steer = "a"
      back = (e > 0) ? "a" : "d"
      # Over the pace it coasts; only well over it does it brake, which also dulls the steering.
      pedal = "-"; if (s < want) pedal = "w"; else if (s > want + 2) pedal = "s"
      printf "go %d %s %s %s %.2f %.2f %s %s\n", seg, pedal, steer, back, v["carx"], v["carz"], v["t"], v["caryaw"]
    }')"
    [ -n "${DRIVE_LOG:-}" ] && echo "$path | $plan | $(cat "$VALTRIX_PROBE" 2>/dev/null)" >>"$DRIVE_LOG"
    set -- $plan
    seg="$2"
    [ "$1" = go ] && prev="$8 $9"
    case "$1" in
      none) drive_keys; sleep 0.2; continue ;;
      there) drive_keys; return 0 ;;
      brake) drive_keys s; sleep 0.1; continue ;;
    esac
    # Two seconds of throttle that never got the car going: back off, the wheel the other way
    # round so the nose swings toward the path.
    if [ "$3" = w ]; then
      if [ -z "$held" ]; then held="$8"; top=0; fi
      top="$(awk -v a="$top" -v b="$(probe carspeed)" 'BEGIN { print (b > a ? b : a) }')"
      if awk -v t0="$held" -v t="$8" 'BEGIN { exit !(t - t0 >= 2) }'; then
        if awk -v top="$top" 'BEGIN { exit !(top < 3) }'; then
          # Back off a car's length or so, then stop rolling before going on.
          local i
          drive_keys s "$5"
          sleep 1.2
          # The throttle stops a car rolling backwards sooner than letting it coast.
          drive_keys w
          for ((i = 0; i < 20; i++)); do awk -v s="$(probe carspeed)" 'BEGIN { exit !(s > -0.3) }' && break; sleep 0.1; done
          drive_keys
          prev="- - -"
        fi
        held=""
        continue
      fi
    else
      held=""
    fi
    local keys=() k
    for k in "$3" "$4"; do [ "$k" != "-" ] && keys+=("$k"); done
    drive_keys "${keys[@]}"
    sleep 0.1
  done
  drive_keys
  return 1
}
# Drives the car straight for X Z until within ${3:-6} m (see drive_path for the settings).
drive_to() { DRIVE_REACH="${3:-6}" drive_path "$1" "$2"; }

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
