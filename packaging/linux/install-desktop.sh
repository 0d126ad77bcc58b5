#!/bin/sh
# Puts Bounce in the current user's application menu: the menu entry (bounce.desktop, pointing at
# this folder's Bounce.App) and the icon in every size of the hicolor theme, under
# $XDG_DATA_HOME (~/.local/share). No root needed. "--uninstall" takes both away again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
sizes="48 64 128 256"

if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$data/applications/bounce.desktop"
    for size in $sizes; do rm -f "$data/icons/hicolor/${size}x${size}/apps/bounce.png"; done
    echo "Bounce's menu entry and icon are removed."
    exit 0
fi
if [ ! -x "$here/Bounce.App" ]; then
    echo "install-desktop.sh: no Bounce.App beside this script in $here (run it from the published folder)" >&2
    exit 1
fi

for size in $sizes; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/hicolor/${size}x${size}/apps/bounce.png" "$data/icons/hicolor/${size}x${size}/apps/bounce.png"
done

# The program's path as a desktop entry's Exec wants it: quoted, % doubled, and \ " ` $ escaped
# for the quoting and again for the string value the quoting sits in (so "\\$" stands for "$").
exec_path="$(printf '%s' "$here/Bounce.App" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')"
mkdir -p "$data/applications"
entry="$data/applications/bounce.desktop"
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
        TryExec=*) printf 'TryExec=%s\n' "$here/Bounce.App" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/bounce.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
# Only a cache that is there already: a new one would hide icons other programs add later.
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
fi
echo "Bounce is in the application menu ($entry)."
