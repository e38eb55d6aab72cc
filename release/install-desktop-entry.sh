#!/bin/sh
# Puts Lanternvale into the applications menu of this user: the desktop entry beside this script, made to
# start the game in this folder, and its icon. Run it again after moving the folder; remove
# ~/.local/share/applications/lanternvale.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
mkdir -p "$data/applications" "$data/icons/hicolor/128x128/apps"
cp "$here/lanternvale.png" "$data/icons/hicolor/128x128/apps/lanternvale.png"
# The program's path as one quoted argument of Exec: inside the quotes ", `, $ and \ take a backslash,
# every backslash is then doubled once more for the file's own escapes, and % is written %%.
quoted=$(printf '%s/Lanternvale' "$here" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
entry="$data/applications/lanternvale.desktop"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/Lanternvale.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" >/dev/null 2>&1 || true; fi
echo "Lanternvale is in the applications menu ($entry)."
