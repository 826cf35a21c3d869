#!/bin/sh
# Adds Kestrin to the desktop's application menu for this user, pointing at this folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/kestrin.png" "$icons/kestrin.png"
# Exec takes the program's path quoted, so a folder with spaces works.
sed -e "s|^Exec=.*|Exec=\"$here/Kestrin\"|" -e "s|^Icon=.*|Icon=$icons/kestrin.png|" "$here/kestrin.desktop" >"$apps/kestrin.desktop"
chmod +x "$apps/kestrin.desktop"
echo "Kestrin is in your application menu ($apps/kestrin.desktop)."
