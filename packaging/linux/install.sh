#!/usr/bin/env sh
# Puts Little Fixes in the desktop's menu for this user: a launcher, its icons and its AppStream entry under
# ~/.local/share, pointing at the game in this folder. Run it again after moving the folder.
#   ./install.sh            (./install.sh --remove takes the entries away again)
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
share="${XDG_DATA_HOME:-$HOME/.local/share}"
id=io.littlefixes.LittleFixes
if [ "${1:-}" = "--remove" ]; then
  rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
  rm -f "$share"/icons/hicolor/*/apps/$id.png "$share"/icons/hicolor/*/apps/$id.svg
  echo "Little Fixes is no longer in the menu (the game's folder and your progress stay)"
  exit 0
fi
mkdir -p "$share/applications" "$share/metainfo"
sed "s|^Exec=.*|Exec=\"$here/LittleFixes\"|" "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
for dir in "$here"/share/icons/hicolor/*; do
  size="$(basename "$dir")"
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$dir"/apps/$id.* "$share/icons/hicolor/$size/apps/"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" >/dev/null 2>&1 || true
echo "Little Fixes is in the menu: $share/applications/$id.desktop"
