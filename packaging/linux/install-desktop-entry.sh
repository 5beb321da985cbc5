#!/bin/sh
# Adds DuoGates to the desktop's application menu for this user, pointing at the program in this folder.
# Run it again after moving the folder; remove it with: ./install-desktop-entry.sh --remove
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/duogates.desktop"
icon="$data/icons/hicolor/256x256/apps/duogates.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry"
  exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/duogates.png" "$icon"
# Exec takes a quoted path, so a folder with spaces works too.
sed "s|^Exec=.*|Exec=\"$here/duogates\"|" "$here/duogates.desktop" > "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "added $entry"
