#!/bin/sh
# Puts Crowbot into this user's application menu: a copy of crowbot.desktop that starts the game from this folder by
# its full path, and the icon. Run it again after moving the folder; delete
# ~/.local/share/applications/crowbot.desktop to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/crowbot.png" "$data/icons/hicolor/256x256/apps/crowbot.png"
# A desktop entry's Exec quotes its argument: \ " ` $ are escaped inside the quotes (and the backslashes escaped
# again for the file), % is doubled.
game=$(printf '%s' "$here/Crowbot" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
{
    grep -v '^Exec=' "$here/crowbot.desktop"
    printf 'Exec="%s"\n' "$game"
} > "$data/applications/crowbot.desktop"
chmod 644 "$data/applications/crowbot.desktop"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" >/dev/null 2>&1 || true; fi
echo "Crowbot is in the application menu: $data/applications/crowbot.desktop"
