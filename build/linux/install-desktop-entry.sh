#!/bin/sh
# Adds Tessamoor to the desktop's application menu for this user, pointing at the program in this folder.
# Nothing is written beside the program: the entry and the icon go to the user's own data folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
mkdir -p "$data/applications" "$data/icons/hicolor/scalable/apps"
cp "$here/tessamoor.svg" "$data/icons/hicolor/scalable/apps/tessamoor.svg"
# The path is quoted for the desktop entry's Exec key; a folder name with a double quote is refused.
case "$here" in *\"*|*\\*|*\`*|*\$*|*\|*|*&*) echo "The install folder's name has a character a desktop entry cannot hold: $here" >&2; exit 1 ;; esac
sed "s|^Exec=tessamoor\$|Exec=\"$here/tessamoor\"|" "$here/tessamoor.desktop" > "$data/applications/tessamoor.desktop"
echo "Tessamoor is in the application menu ($data/applications/tessamoor.desktop)."
