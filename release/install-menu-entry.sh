#!/bin/sh
# Adds Fizzo Race to the desktop's application menu (for this user): the entry of this folder,
# with the program and the icon named by their full paths, written by the desktop-entry rules
# whatever the folder is called (spaces, quotes, "&", "$", "%", backslashes).
set -e
here="$(cd "$(dirname "$0")" && pwd)"
case "$here" in
    *"
"*) echo "The folder's path holds a line break; a menu entry cannot name it. Move the folder and run this again." >&2; exit 1 ;;
esac
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# Exec: the program in double quotes, with " ` $ \ escaped inside them; then every backslash
# doubled (the string rule, read before the quotes) and every % doubled (no field code).
exec_line=$(printf '%s' "$here/FizzoRace" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
exec_line="Exec=\"$exec_line\""
# Icon: a plain string, where only the backslash is escaped.
icon_line="Icon=$(printf '%s' "$here/fizzo-race.png" | sed -e 's/\\/\\\\/g')"
tmp="$apps/.fizzo-race.desktop.$$"
while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf '%s\n' "$exec_line" ;;
        Icon=*) printf '%s\n' "$icon_line" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/fizzo-race.desktop" > "$tmp"
mv "$tmp" "$apps/fizzo-race.desktop"
echo "Fizzo Race is in your application menu ($apps/fizzo-race.desktop)."
