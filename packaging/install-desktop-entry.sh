#!/bin/sh
# Adds Vyzhit to the desktop's application menu for this user (run it from the unpacked folder; run it again after
# moving the folder). Nothing is written outside ~/.local/share.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/vyzhit.png" "$icons/vyzhit.png"
sed "s|^Exec=.*|Exec=\"$here/vyzhit\"|" "$here/vyzhit.desktop" > "$apps/vyzhit.desktop"
chmod 644 "$apps/vyzhit.desktop"
echo "Vyzhit is in the application menu now ($apps/vyzhit.desktop)."
