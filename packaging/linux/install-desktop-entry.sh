#!/usr/bin/env bash
# Adds Voskar to the desktop's application menu for this user, pointing at the game in this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/voskar.desktop to undo.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
for png in "$here"/icons/voskar-*.png; do
  size=$(basename "$png" .png); size=${size#voskar-}
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/voskar.png"
done
mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=\"$here/voskar\"|" "$here/voskar.desktop" > "$data/applications/voskar.desktop"
echo "Voskar added to the application menu ($data/applications/voskar.desktop)"
