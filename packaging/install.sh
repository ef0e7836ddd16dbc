#!/bin/sh
# Installs Tapfield for the current user from this folder: the game in ~/.local/lib/tapfield, the
# command `tapfield` in ~/.local/bin, the menu entry, its icons and the software-centre listing
# under ~/.local/share. Run it again to update; uninstall.sh takes it all away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/tapfield
bin=$HOME/.local/bin
id=io.github.tapfield.Tapfield

rm -rf "$lib"
mkdir -p "$lib" "$bin" "$data/applications" "$data/metainfo"
cp -R "$here/game/." "$lib/"
ln -sf "$lib/Tapfield" "$bin/tapfield"
sed "s|^Exec=.*|Exec=$lib/Tapfield|" "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir"/* "$data/icons/hicolor/$size/apps/"
done
echo "Tapfield is installed: it is in the menu, and '$bin/tapfield' starts it."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to start the game by its name.)" ;; esac
