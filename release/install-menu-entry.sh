#!/bin/sh
# Adds Fizzo Race to the desktop's application menu (for this user): the entry of this folder,
# with the program and the icon named by their full paths.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/FizzoRace\"|" -e "s|^Icon=.*|Icon=$here/fizzo-race.png|" \
    "$here/fizzo-race.desktop" > "$apps/fizzo-race.desktop"
echo "Fizzo Race is in your application menu ($apps/fizzo-race.desktop)."
