#!/usr/bin/env bash
# Installs Quarvel for this user under ~/.local (the XDG paths): the program in ~/.local/lib/quarvel,
# a link to it in ~/.local/bin, the desktop entry and the icons in $XDG_DATA_HOME (~/.local/share),
# so that it shows in the application menu. --uninstall removes exactly those again; the player's data
# ($XDG_DATA_HOME/quarvel) stays.
#
#   install.sh [FOLDER]        FOLDER: the unpacked Linux archive (default: this script's folder when
#                              it holds the program, else the newest build of packaging/publish.sh)
#   install.sh --uninstall
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$HOME/.local/lib/quarvel"
bin="$HOME/.local/bin"
entry="$data/applications/quarvel.desktop"
icons="$data/icons/hicolor"

# Desktops watch these folders; a newer icon folder tells the icon caches to look again.
refresh_menus() { [ ! -d "$icons" ] || touch "$icons"; }

if [ "${1:-}" = --uninstall ]; then
  rm -f "$entry"
  find "$icons" -path '*/apps/quarvel.png' -delete 2>/dev/null || true
  [ "$(readlink "$bin/quarvel" 2>/dev/null)" = "$app/quarvel" ] && rm -f "$bin/quarvel"
  rm -rf "$app"
  refresh_menus
  echo "Quarvel uninstalled (your scores and settings in $data/quarvel are kept)"
  exit 0
fi

if [ $# -ge 1 ]; then
  source="$1"
elif [ -x "$here/quarvel" ]; then
  source="$here"
else
  source="$(ls -d "$here"/../artifacts/quarvel-*-linux-x64 2>/dev/null | sort -V | tail -n 1)"
fi
if [ -z "$source" ] || [ ! -x "$source/quarvel" ] || [ ! -d "$source/icons" ] || ! compgen -G "$source/*.so" >/dev/null; then
  echo "install.sh: no Linux build of Quarvel found${source:+ in $source}; run packaging/publish.sh linux-x64 first" >&2
  exit 2
fi

# The entry names the program by its full path, so the path must need no escaping there.
case "$app" in
  *[!A-Za-z0-9/._@+\ -]*)
    echo "install.sh: the folder $app has characters a desktop entry cannot carry safely" >&2
    exit 2 ;;
esac

if [ -d "$app" ] && [ "$(cd "$source" && pwd -P)" = "$(cd "$app" && pwd -P)" ]; then
  echo "install.sh: $source is the installed copy itself; install from the unpacked archive" >&2
  exit 2
fi
# A fresh folder each time, so that no library of an earlier version stays behind.
rm -rf "$app"
mkdir -p "$app" "$bin" "$(dirname "$entry")" "$icons"
cp "$source/quarvel" "$source"/*.so "$app/"
cp "$source/README.txt" "$source/LICENSE" "$app/"
ln -sfn "$app/quarvel" "$bin/quarvel"
cp -r "$source/icons/." "$icons/"
# The menu starts the program by its full path: ~/.local/bin is not on every session's PATH.
sed "s|^Exec=.*|Exec=\"$app/quarvel\"|" "$source/quarvel.desktop" > "$entry"
refresh_menus
echo "Quarvel installed: $bin/quarvel, and in the application menu"
