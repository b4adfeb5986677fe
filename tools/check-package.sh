#!/usr/bin/env bash
# Checks one player archive made by tools/package.sh holds what a player needs on that system:
#   tools/check-package.sh artifacts/packages/skyburst-VERSION-RID.(tar.gz|zip)
# The program, the system's own Raylib library, the content folder and the icon; on Linux the menu entry and
# install.sh; on macOS the bundle's Info.plist and PkgInfo. Prints each missing piece and exits 1 when any is.
set -euo pipefail

archive=${1:?usage: check-package.sh ARCHIVE}
if [ ! -f "$archive" ]; then
  echo "check-package.sh: $archive is not a file" >&2
  exit 2
fi
base=$(basename "$archive")
case "$base" in
  *.tar.gz) name=${base%.tar.gz} ;;
  *.zip) name=${base%.zip} ;;
  *) echo "check-package.sh: $base is neither a .tar.gz nor a .zip" >&2; exit 2 ;;
esac
rid=${name%-*}; rid=${rid##*-}-${name##*-} # skyburst-1.0.0-linux-x64 -> linux-x64

# Every entry, with the executable bit where the archive keeps one ("x NAME" or "- NAME").
listing=$(mktemp)
trap 'rm -f "$listing"' EXIT
case "$base" in
  *.tar.gz) tar -tvzf "$archive" | awk '{ mode = $1; $1 = $2 = $3 = $4 = $5 = ""; sub(/^ +/, ""); print (substr(mode, 4, 1) == "x" ? "x " : "- ") $0 }' > "$listing" ;;
  *.zip) zipinfo -l "$archive" | awk 'NR > 2 && NF >= 10 && $1 !~ /^[0-9]/ { mode = $1; for (i = 1; i < 10; i++) $i = ""; sub(/^ +/, ""); print (substr(mode, 4, 1) == "x" ? "x " : "- ") $0 }' > "$listing" ;;
esac

missing=0
need() { # need PATH [x]: PATH is in the archive (and executable, with x)
  local line
  line=$(grep -F -x -e "x $1" -e "- $1" "$listing" | head -n 1 || true)
  if [ -z "$line" ]; then
    echo "  missing: $1"
    missing=1
  elif [ "${2:-}" = x ] && [ "${line:0:1}" != x ]; then
    echo "  not executable: $1"
    missing=1
  fi
}
refuse() { # refuse PATTERN WHY: no entry matches the extended regular expression PATTERN
  if grep -E -q -e "$1" "$listing"; then
    echo "  should not ship ($2): $(grep -E -e "$1" "$listing" | head -n 1 | cut -c3-)"
    missing=1
  fi
}

case "$rid" in
  linux-*)
    top=$name
    need "$top/Skyburst" x
    need "$top/libraylib.so"
    need "$top/skyburst.desktop"
    need "$top/skyburst.png"
    need "$top/install.sh" x
    content=$top/content
    refuse '\.(dylib|exe)$' "another system's library"
    ;;
  win-*)
    top=$name
    need "$top/Skyburst.exe"
    need "$top/raylib.dll"
    content=$top/content
    refuse '\.(so|dylib)$' "another system's library"
    ;;
  osx-*)
    top=Skyburst.app/Contents
    need "$top/Info.plist"
    need "$top/PkgInfo"
    need "$top/MacOS/Skyburst" x
    need "$top/MacOS/libraylib.dylib"
    need "$top/Resources/skyburst.icns"
    content=$top/Resources/content
    refuse '\.(so|exe)$' "another system's library"
    ;;
  *)
    echo "check-package.sh: cannot tell the system from $base" >&2
    exit 2
    ;;
esac
need "$content/ManageVariablesContainer.json"
need "$content/icon/skyburst.png"
refuse '\.pdb$|\.dbg$' "debugging symbols"
refuse '/runtimes/' "libraries for other systems"

if [ "$missing" -ne 0 ]; then
  echo "check-package.sh: $base lacks what a player needs" >&2
  exit 1
fi
echo "check-package.sh: $base holds the program, its Raylib library, the content and the icon ($(grep -c . "$listing") entries)"
