#!/bin/sh
# Puts Midline in this user's application menu, with its icons, pointing at this unpacked folder.
# Run it again after moving the folder; remove with --remove.
set -e
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
if [ "${1:-}" = "--remove" ]; then
    rm -f "$data/applications/midline.desktop"
    find "$data/icons/hicolor" -name midline.png -path '*/apps/*' -delete 2>/dev/null || true
    echo "Midline removed from the menu (the game's folder and profile are left as they are)"
    exit 0
fi
mkdir -p "$data/applications"
for icon in "$here"/icons/hicolor/*/apps/midline.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$icon" "$data/icons/hicolor/$size/apps/midline.png"
done
sed "s|^Exec=midline|Exec=\"$here/midline\"|" "$here/midline.desktop" > "$data/applications/midline.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Midline is in the application menu (the entry runs $here/midline)"
