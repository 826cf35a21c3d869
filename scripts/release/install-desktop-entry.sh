#!/bin/sh
# Adds Kestrin to the desktop's application menu for this user, pointing at this folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/kestrin.png" "$icons/kestrin.png"
# The desktop entry format: Exec takes the program quoted, with \ " ` $ escaped inside the quotes and % doubled; then
# every value escapes its backslashes once more. Any folder name works, spaces, quotes and & included.
program="$(printf '%s' "$here/Kestrin" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
icon="$(printf '%s' "$icons/kestrin.png" | sed -e 's/\\/\\\\/g')"
EXEC_LINE="Exec=\"$program\"" ICON_LINE="Icon=$icon" awk '
  /^Exec=/ { print ENVIRON["EXEC_LINE"]; next }
  /^Icon=/ { print ENVIRON["ICON_LINE"]; next }
  { print }' "$here/kestrin.desktop" >"$apps/kestrin.desktop"
chmod +x "$apps/kestrin.desktop"
echo "Kestrin is in your application menu ($apps/kestrin.desktop)."
