#!/bin/sh
# Adds Voskar to the desktop's application menu for this user, with its icon, pointing at the game in this folder.
# Run it again after moving the folder.
#   sh install-desktop-entry.sh               add (or renew) the menu entry and the icons
#   sh install-desktop-entry.sh --uninstall   take them away again
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$data/applications/voskar.desktop
sizes="16 32 48 64 128 256"

refresh() {
  # Menus and icon caches that keep an index are told; where the tools are missing, desktops look again themselves.
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" >/dev/null 2>&1 || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true; fi
}

case ${1:-} in
  --uninstall)
    rm -f "$entry"
    for size in $sizes; do rm -f "$data/icons/hicolor/${size}x${size}/apps/voskar.png"; done
    refresh
    echo "Voskar taken off the application menu ($entry and its icons removed)"
    exit 0 ;;
  "") ;;
  *) echo "usage: sh install-desktop-entry.sh [--uninstall]" >&2; exit 2 ;;
esac

here=$(cd "$(dirname "$0")" && pwd -P)
case $here in
  *'
'*) echo "install-desktop-entry.sh: a folder whose name holds a line break cannot go into a menu entry; move the game" >&2
    exit 1 ;;
esac
[ -x "$here/voskar" ] || { echo "install-desktop-entry.sh: no voskar beside this script in $here" >&2; exit 1; }

# The Exec line quotes the path as the desktop entry format asks: inside double quotes a backslash, a double quote,
# a backquote and a dollar sign take a backslash before them, and since the file's own escaping comes first, each
# of those backslashes is written twice; a percent sign, which starts a field code, is doubled.
exec_path=$(printf '%s\n' "$here/voskar" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')

for size in $sizes; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/voskar-$size.png" "$data/icons/hicolor/${size}x${size}/apps/voskar.png"
done
mkdir -p "$data/applications"
# awk takes the line from the environment as it is (sed would read & and \ in it as its own).
VOSKAR_EXEC="Exec=\"$exec_path\"" awk '/^Exec=/ { print ENVIRON["VOSKAR_EXEC"]; next } { print }' \
  "$here/voskar.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
refresh
echo "Voskar added to the application menu ($entry)"
