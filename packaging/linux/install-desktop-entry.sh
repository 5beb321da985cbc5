#!/bin/sh
# Adds DuoGates to the desktop's application menu for this user, pointing at the program in this folder,
# with its icon in the icon theme's sizes. Run it again after moving the folder; remove it with:
# ./install-desktop-entry.sh --remove
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/duogates.desktop"
theme="$data/icons/hicolor"
sizes="48 128 256"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for size in $sizes; do rm -f "$theme/${size}x${size}/apps/duogates.png"; done
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q "$theme" 2>/dev/null || true
  echo "removed $entry"
  exit 0
fi

for size in $sizes; do
  mkdir -p "$theme/${size}x${size}/apps"
  cp "$here/icons/duogates-$size.png" "$theme/${size}x${size}/apps/duogates.png"
done
mkdir -p "$(dirname "$entry")"
# Exec takes a quoted path, so a folder with spaces works too.
sed "s|^Exec=.*|Exec=\"$here/duogates\"|" "$here/duogates.desktop" > "$entry"
# Desktops read the theme through its cache where there is one, and the menu through its database.
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q "$theme" 2>/dev/null || true
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "added $entry"
