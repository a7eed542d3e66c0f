#!/bin/sh
# Adds Mahjong Table to the desktop's menu of this user: the menu entry, pointed at the app in this
# folder, and its icon. Run it again after moving the folder; delete the two files to take it away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/assets/icon/MahjongTable.png" "$data/icons/hicolor/256x256/apps/mahjong-table.png"
sed -e "s|^Exec=.*|Exec=\"$here/MahjongTable\"|" -e "s|^TryExec=.*|TryExec=$here/MahjongTable|" \
    "$here/mahjong-table.desktop" >"$data/applications/mahjong-table.desktop"
echo "added $data/applications/mahjong-table.desktop"
