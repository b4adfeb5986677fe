#!/usr/bin/env bash
# Remakes the README's screenshots with the game itself, under a virtual display: the main menu of a fresh data
# folder, a fight flown by the autopilot at the moment of its biggest blast, the game-over card of a first run (a new
# best), and the shop.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
if [ -z "${SKYBURST_SHOTS_INNER:-}" ]; then
  dotnet build src/Skyburst -c Release -v quiet -nologo >/dev/null
  SKYBURST_SHOTS_INNER=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

game=(dotnet src/Skyburst/bin/Release/net10.0/Skyburst.dll --mute --width 540 --height 900)
work=$(mktemp -d)
trap 'rm -rf "$work"; kill $(jobs -p) 2>/dev/null || true' EXIT

window() {
  for _ in $(seq 1 100); do
    wid=$(xdotool search --name '^Skyburst$' 2>/dev/null | head -1 || true)
    [ -n "$wid" ] && break
    sleep 0.2
  done
  sleep 1.5
  eval "$(xdotool getwindowgeometry --shell "$wid")"
}
grab() { import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$1"; }
click() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; }

# The menu of a first start.
"${game[@]}" --data-dir "$work/menu" --seconds 2 --screenshot docs/screenshot-menu.png >/dev/null 2>&1

# A fight: frames of an autopilot run, and the one with the most blast in it (hot, saturated orange and white pixels
# in the lower part of the field, away from the HUD's counters).
mkdir -p "$work/fight"
"${game[@]}" --data-dir "$work/fight/data" --bot --seed 13 --seconds 40 >/dev/null 2>&1 &
window
for i in $(seq -w 1 120); do grab "$work/fight/f$i.png"; sleep 0.25; done
wait
best=""; most=-1
for f in "$work"/fight/f*.png; do
  n=$(convert "$f" -crop 540x640+0+90 +repage -fx '(r>0.95 && g>0.55 && b<0.75) ? 1 : 0' -format '%[fx:int(mean*w*h)]' info:)
  if [ "$n" -gt "$most" ]; then most=$n; best=$f; fi
done
cp "$best" docs/screenshot-run.png

# The game-over card of a first run: any score beats the best of none.
"${game[@]}" --data-dir "$work/over" --seed 3 --seconds 90 >"$work/over.log" 2>&1 &
window
xdotool windowfocus --sync "$wid" 2>/dev/null || true
key Return
for _ in $(seq 1 80); do sleep 1; grep -q "game over:" "$work/over.log" && break; done
sleep 2.5
grab "$work/over1.png"
# An interstitial may stand before the card: Backspace closes it.
key BackSpace
sleep 1
grab docs/screenshot-over.png
kill %% 2>/dev/null || true
wait || true

# The shop, opened from the menu's Shop button.
"${game[@]}" --data-dir "$work/shop" --seconds 30 >/dev/null 2>&1 &
window
click 156 654
sleep 1.5
grab docs/screenshot-shop.png
kill %% 2>/dev/null || true
wait || true
echo "wrote docs/screenshot-menu.png, screenshot-run.png, screenshot-over.png and screenshot-shop.png"
