#!/bin/sh
# Puts Skyburst into your applications menu, for you alone (no root needed). Run it from the unpacked folder, and
# again after moving the folder. "./install.sh --uninstall" takes the menu entry away; your progress, kept in
# ${XDG_DATA_HOME:-~/.local/share}/skyburst, stays either way.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac
apps=$data_home/applications
icons=$data_home/icons/hicolor/256x256/apps
entry=$apps/skyburst.desktop

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" >/dev/null 2>&1 || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry" "$icons/skyburst.png"
  refresh
  echo "Skyburst is no longer in your applications menu (the game's folder and your progress are untouched)."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--uninstall]" >&2
  exit 2
fi

if [ ! -x "$here/Skyburst" ]; then
  echo "install.sh: $here/Skyburst is missing or not executable; unpack the whole archive and run install.sh from it" >&2
  exit 1
fi
# The menu entry names the program by its full path inside double quotes; these few characters would need escapes
# that not every desktop reads alike.
case "$here" in
  *'"'* | *'`'* | *'$'* | *'\'* | *'%'*)
    echo "install.sh: the folder $here has one of \" \` \$ \\ % in its path; move it to a plainer path and run install.sh again" >&2
    exit 1
    ;;
esac

mkdir -p "$apps" "$icons"
# Each file is written beside its place and renamed over it, so a menu never reads half an entry.
cp "$here/skyburst.png" "$icons/.skyburst.png.tmp"
mv -f "$icons/.skyburst.png.tmp" "$icons/skyburst.png"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s/Skyburst"\n' "$here" ;;
    TryExec=*) ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/skyburst.desktop" > "$apps/.skyburst.desktop.tmp"
printf 'Path=%s\n' "$here" >> "$apps/.skyburst.desktop.tmp"
mv -f "$apps/.skyburst.desktop.tmp" "$entry"
refresh
echo "Skyburst is in your applications menu now ($entry)."
