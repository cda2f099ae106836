#!/usr/bin/env sh
# Puts Tilewright in the desktop's application menu for this user, run from the unpacked folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/tilewright.png" "$icons/tilewright.png"
sed "s|^Exec=.*|Exec=\"$here/tilewright\"|" "$here/tilewright.desktop" > "$apps/tilewright.desktop"
echo "Tilewright added to the application menu ($apps/tilewright.desktop)."
