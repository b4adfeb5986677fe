#!/usr/bin/env bash
# Plays the Linux player archive as a player would get it: unpacked into a fresh folder and started with a clean
# environment (no .NET on PATH, no variables of ours), once headless with the autopilot and once in the window.
#   tools/try-player-build.sh [ARCHIVE]     default: the one tools/package.sh made for linux-x64
# The headless run must record the same runs, kills and save as the development build with the same seed; the
# window run must show a frame (its screenshot at exit) and close cleanly. Needs DISPLAY for the window run.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

version=$(dotnet msbuild src/Skyburst/Skyburst.csproj -getProperty:Version)
archive=${1:-$root/artifacts/packages/skyburst-$version-linux-x64.tar.gz}
archive=$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")
seed=7
seconds=120

work=$(mktemp -d /tmp/skyburst-player.XXXXXX)
trap 'rm -rf "$work"' EXIT
tar -xzf "$archive" -C "$work"
game=$(find "$work" -mindepth 2 -maxdepth 2 -name Skyburst -type f)
[ -x "$game" ] || { echo "try-player-build.sh: no executable Skyburst in $archive" >&2; exit 1; }
mkdir -p "$work/home"

fail() { echo "try-player-build.sh: $*" >&2; exit 1; }
# The player's environment: a home, a display, a search path without .NET; nothing else.
player() { (cd "$work" && env -i HOME="$work/home" PATH=/usr/bin:/bin ${DISPLAY:+DISPLAY="$DISPLAY"} "$game" "$@"); }

echo "== $(player --version) from $(basename "$archive")"

echo "== headless bot run, seed $seed, $seconds game seconds"
player --headless --bot --seed "$seed" --seconds "$seconds" --data-dir "$work/data-player" --report "$work/player.json" > "$work/player.log" 2>&1 \
  || { cat "$work/player.log" >&2; fail "the headless run of the player build failed"; }
[ -s "$work/data-player/GameInfo.dat" ] || fail "the player build left no save in its data folder"

echo "== the same run of the development build"
dotnet build src/Skyburst -nologo -v:q > "$work/build.log" 2>&1 || { cat "$work/build.log" >&2; fail "the development build failed"; }
dotnet run --project src/Skyburst --no-build -- --headless --bot --seed "$seed" --seconds "$seconds" \
  --data-dir "$work/data-dev" --report "$work/dev.json" > "$work/dev.log" 2>&1 \
  || { cat "$work/dev.log" >&2; fail "the headless run of the development build failed"; }

# What the game did, without the figures of the machine (time, memory).
python3 - "$work/player.json" "$work/dev.json" <<'EOF'
import json, sys
player, dev = (json.load(open(p)) for p in sys.argv[1:3])
def played(r):
    return {k: r[k] for k in ("frames", "gameSeconds", "exceptions", "progress", "saves", "runs", "sceneLoads", "leaderboard", "screenshots", "ads")}
p, d = played(player), played(dev)
runs = p["runs"]
if not runs or sum(r["kills"] for r in runs) == 0 or p["saves"] == 0:
    sys.exit(f"the player build played nothing: {len(runs)} runs, {sum(r['kills'] for r in runs)} kills, {p['saves']} saves")
if p["exceptions"]:
    sys.exit(f"the player build raised {p['exceptions']} exceptions")
if p != d:
    for k in p:
        if p[k] != d[k]:
            print(f"  {k}: player {json.dumps(p[k])[:300]}\n  {' ' * len(k)}  dev    {json.dumps(d[k])[:300]}", file=sys.stderr)
    sys.exit("the player build played differently from the development build with the same seed")
print(f"  same play as the development build: {len(runs)} runs, {sum(r['kills'] for r in runs)} kills, "
      f"best {p['progress']['hiScore']}, {p['saves']} saves")
EOF

if [ -z "${DISPLAY:-}" ]; then
  if [ "${CI:-}" = true ]; then fail "no DISPLAY for the window run"; fi
  echo "== no DISPLAY: the window run is skipped"
  exit 0
fi
echo "== window run on $DISPLAY"
player --seconds 3 --mute --data-dir "$work/data-window" --screenshot "$work/shown.png" > "$work/window.log" 2>&1 \
  || { cat "$work/window.log" >&2; fail "the window run of the player build did not close cleanly"; }
python3 - "$work/shown.png" <<'EOF'
import struct, sys
data = open(sys.argv[1], "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("the window run's screenshot is not a PNG")
w, h = struct.unpack(">II", data[16:24])
if w < 100 or h < 100:
    sys.exit(f"the window run showed a {w}x{h} frame")
print(f"  a {w}x{h} frame shown, closed cleanly")
EOF
grep -q "stopped after" "$work/window.log" || { cat "$work/window.log" >&2; fail "the window run did not log its clean stop"; }
echo "try-player-build.sh: the Linux player build plays"
