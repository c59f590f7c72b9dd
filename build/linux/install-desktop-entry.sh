#!/bin/sh
# Adds Tessamoor to the desktop's application menu for this user, pointing at the program in this folder.
# Nothing is written beside the program: the entry and the icons go to the user's own data folder.
#   ./install-desktop-entry.sh            add the entry and the icons
#   ./install-desktop-entry.sh --remove   take them away again
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
entry="$data/applications/tessamoor.desktop"
icons="$data/icons/hicolor"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    find "$icons" -path "*/apps/tessamoor.*" -type f -exec rm -f {} + 2>/dev/null || true
    echo "Tessamoor is no longer in the application menu."
    exit 0
fi

# The Exec key holds the path in double quotes; these characters would need escapes a desktop may read differently.
case "$here" in
    *'"'* | *'\'* | *'`'* | *'$'* | *'%'*)
        echo "The install folder's name has a character a desktop entry cannot hold (\" \\ \` \$ %): $here" >&2
        exit 1 ;;
esac

mkdir -p "$data/applications" "$icons/scalable/apps"
cp "$here/content/icons/tessamoor.svg" "$icons/scalable/apps/tessamoor.svg"
if [ -d "$here/icons/hicolor" ]; then
    cp -R "$here/icons/hicolor/." "$icons/"
fi

# Line by line rather than through sed, so no character of the folder's name is read as part of an expression.
while IFS= read -r line; do
    if [ "$line" = "Exec=tessamoor" ]; then
        printf 'Exec="%s/tessamoor"\n' "$here"
    else
        printf '%s\n' "$line"
    fi
done < "$here/tessamoor.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
echo "Tessamoor is in the application menu ($entry)."
