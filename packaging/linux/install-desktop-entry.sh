#!/bin/sh
# Adds Skyshaft to the desktop's application menu for this user: the menu entry points at the
# program in this folder, and the icons go where desktops look for them. Run it again after moving
# the folder; remove-desktop-entry is: rm ~/.local/share/applications/skyshaft.desktop
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
for png in "$here"/icons/skyshaft-*.png; do
    size=${png##*-}; size=${size%.png}
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$data/icons/hicolor/${size}x${size}/apps/skyshaft.png"
done
sed "s|^Exec=.*|Exec=\"$here/skyshaft\"|" "$here/skyshaft.desktop" > "$data/applications/skyshaft.desktop"
echo "Skyshaft is in the application menu (menu entry: $data/applications/skyshaft.desktop)"
