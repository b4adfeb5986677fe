#!/usr/bin/env bash
# Builds the player archives, each self-contained (no .NET needed on the player's machine), on this Linux machine:
#   tools/package.sh [RID ...]        default: linux-x64 win-x64 osx-arm64 osx-x64
# into artifacts/packages/: skyburst-VERSION-linux-x64.tar.gz (with a menu entry, an icon and install.sh),
# skyburst-VERSION-win-x64.zip, skyburst-VERSION-osx-*.zip (a Skyburst.app bundle). Each archive is checked by
# tools/check-package.sh before the script says it is done.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then rids=(linux-x64 win-x64 osx-arm64 osx-x64); fi
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64 | osx-x64) ;;
    *) echo "package.sh: unknown target $rid (linux-x64, win-x64, osx-arm64 or osx-x64)" >&2; exit 2 ;;
  esac
done
if [[ " ${rids[*]} " == *" linux-x64 "* ]] && ! command -v clang >/dev/null; then
  echo "package.sh: the Linux build is compiled to native code and needs clang and zlib1g-dev (apt-get install clang zlib1g-dev)" >&2
  exit 1
fi

version=$(dotnet msbuild src/Skyburst/Skyburst.csproj -getProperty:Version)
out=$root/artifacts/packages
stage_root=$root/artifacts/stage
mkdir -p "$out"

# The same bytes for the same build: sorted names, one date, no owner.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}
stamp() { find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +; }
zip_folder() { # zip_folder DIR ARCHIVE: DIR's top folder inside ARCHIVE, executable bits kept
  rm -f "$2"
  (cd "$(dirname "$1")" && find "$(basename "$1")" -print | LC_ALL=C sort | zip -q -X -@ "$2")
}

for rid in "${rids[@]}"; do
  echo "== $rid"
  stage=$stage_root/$rid
  rm -rf "$stage"
  mkdir -p "$stage"
  dotnet publish src/Skyburst -c Release -r "$rid" -p:PlayerBuild=true -o "$stage/publish" -nologo -v:q
  # The build's symbol file stays here, for reading a crash report; it is not for players.
  [ -f "$stage/publish/Skyburst.dbg" ] && mv "$stage/publish/Skyburst.dbg" "$stage/"
  case "$rid" in
    linux-*)
      name=skyburst-$version-$rid
      dir=$stage/$name
      mv "$stage/publish" "$dir"
      cp tools/package/skyburst.desktop "$dir/"
      cp content/icon/skyburst.png "$dir/"
      install -m 755 tools/package/install.sh "$dir/install.sh"
      stamp "$dir"
      archive=$out/$name.tar.gz
      tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -C "$stage" -cf - "$name" | gzip -n -9 > "$archive"
      ;;
    win-*)
      name=skyburst-$version-$rid
      dir=$stage/$name
      mv "$stage/publish" "$dir"
      stamp "$dir"
      archive=$out/$name.zip
      zip_folder "$dir" "$archive"
      ;;
    osx-*)
      name=skyburst-$version-$rid
      app=$stage/$name/Skyburst.app
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      mv "$stage/publish/content" "$app/Contents/Resources/content"
      mv "$stage/publish/"* "$app/Contents/MacOS/"
      sed "s/@VERSION@/$version/g" tools/package/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      cp content/icon/skyburst.icns "$app/Contents/Resources/"
      stamp "$stage/$name"
      archive=$out/$name.zip
      rm -f "$archive"
      # The bundle at the top of the archive: unzipping gives Skyburst.app itself.
      (cd "$stage/$name" && find Skyburst.app -print | LC_ALL=C sort | zip -q -X -y -@ "$archive")
      ;;
  esac
  tools/check-package.sh "$archive"
  echo "$archive: $(du -h "$archive" | cut -f1)"
done
