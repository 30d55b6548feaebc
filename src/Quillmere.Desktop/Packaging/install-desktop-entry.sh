#!/bin/sh
# Adds Quillmere to the desktop's application menu for this user: the icon into the hicolor theme and a
# desktop entry that starts the program from this folder. "--remove" takes both away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$data/applications/quillmere.desktop
sizes="16 32 48 64 128 256"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    for n in $sizes; do rm -f "$data/icons/hicolor/${n}x${n}/apps/quillmere.png"; done
    echo "Removed $entry and the icons."
    exit 0
fi

for n in $sizes; do
    mkdir -p "$data/icons/hicolor/${n}x${n}/apps"
    cp "$here/icons/hicolor/${n}x${n}/apps/quillmere.png" "$data/icons/hicolor/${n}x${n}/apps/quillmere.png"
done

# Exec takes the program's full path, quoted as desktop entries want it: \ " ` $ escaped, % doubled.
program=$(printf '%s' "$here/quillmere" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
mkdir -p "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$program" | sed -e 's/[|&\\]/\\&/g')\"|" "$here/quillmere.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Added $entry; Quillmere is in the application menu (Games)."
