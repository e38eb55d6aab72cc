#!/usr/bin/env bash
# Unpacks a Linux release archive into an empty folder and starts the game from there, as a player
# would, under a virtual display: it must reach the menu (a picture of it is taken), head its log with
# its version, show its icon on the window, and quit cleanly.
#   release/smoke.sh ARCHIVE.tar.gz [PICTURE.png]
set -euo pipefail
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
picture=${2:-}
here=$(cd "$(dirname "$0")" && pwd)
empty=$(mktemp -d)
trap 'rm -rf "$empty"' EXIT
cd "$empty"
tar -xzf "$archive"
folder=$(find . -mindepth 1 -maxdepth 1 -type d | head -n 1)
[ -x "$folder/Lanternvale" ] || { echo "smoke: no runnable Lanternvale in $archive" >&2; exit 1; }
for f in Lanternvale.desktop lanternvale.png README.txt licenses/NOTICES.txt content/icon/lanternvale.png; do
  [ -e "$folder/$f" ] || { echo "smoke: $f is missing from $archive" >&2; exit 1; }
done
version=$("$folder/Lanternvale" --version)
# the menu entry the archive installs starts this very program
XDG_DATA_HOME="$empty/share" sh "$folder/install-desktop-entry.sh" > /dev/null
grep -qxF "Exec=\"$empty/${folder#./}/Lanternvale\"" "$empty/share/applications/lanternvale.desktop" \
  || { echo "smoke: the installed desktop entry does not start the unpacked game" >&2; exit 1; }
echo "smoke: $version, unpacked in $empty"

# from a folder that is not the game's, with no .NET on the path: the archive carries its runtime
mkdir elsewhere
cat > run.sh <<'INNER'
set -u
game=$1; out=$2
PATH=/usr/bin:/bin "$game" --frames 240 --screenshot "$out/menu.png" --data-dir "$out/data" > "$out/game.log" 2>&1 &
pid=$!
icon=""
for _ in $(seq 1 100); do
  icon=$(xprop -name Lanternvale _NET_WM_ICON 2>/dev/null | head -n 2 | tr -d '\n' || true)
  case "$icon" in *"Icon ("*) break ;; esac
  kill -0 "$pid" 2>/dev/null || break
  sleep 0.1
done
wait "$pid"; code=$?
echo "$icon" > "$out/icon.txt"
exit "$code"
INNER
(cd elsewhere && LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" bash ../run.sh "$empty/$folder/Lanternvale" "$empty") \
  || { echo "smoke: the game ended with $?:" >&2; cat game.log >&2; exit 1; }
head -n 1 data/lanternvale.log | grep -qF "$version" || { echo "smoke: the log does not start with '$version'" >&2; exit 1; }
grep -q "Icon (128 x 128)" icon.txt || { echo "smoke: the window shows no icon ($(cat icon.txt))" >&2; exit 1; }
python3 "$here/pack.py" menu-picture menu.png
[ -z "$picture" ] || cp menu.png "$picture"
echo "smoke: the unpacked game reached the menu, its window with its icon"
