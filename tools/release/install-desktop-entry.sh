#!/bin/sh
# Puts Deck in the desktop's application menu: writes deck.desktop into ~/.local/share/applications with the
# path of this folder, and the icon beside it. Run it again after moving the folder;
# --remove takes it out again:
#   ./install-desktop-entry.sh [--remove]
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/deck.desktop" "$icons/deck.png"
  echo "removed Deck from the application menu"
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/deck.png" "$icons/deck.png"
sed -e "s|^Exec=.*|Exec=\"$here/deck\"|" -e "s|^Icon=.*|Icon=$icons/deck.png|" "$here/deck.desktop" >"$apps/deck.desktop"
chmod +x "$apps/deck.desktop"
echo "Deck is in the application menu ($apps/deck.desktop)"
