#!/usr/bin/env bash
# Remakes the README's screenshots with the game itself, under a virtual display:
# the main menu of a fresh data folder, and a run flown by the autopilot.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
dotnet build src/Skyburst -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Skyburst/bin/Release/net10.0/Skyburst.dll --mute --width 540 --height 900)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
shot() { xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --data-dir "$data/$1" "${@:3}" --screenshot "docs/$2" >/dev/null 2>&1; }
shot menu screenshot-menu.png --seconds 2
shot run screenshot-run.png --bot --seed 7 --seconds 12
echo "wrote docs/screenshot-menu.png and docs/screenshot-run.png"
