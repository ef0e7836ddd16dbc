#!/bin/sh
# Removes what install.sh put in place. Saved progress stays where it is (see the end).
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=io.github.tapfield.Tapfield

rm -rf "$HOME/.local/lib/tapfield"
[ -L "$HOME/.local/bin/tapfield" ] && rm -f "$HOME/.local/bin/tapfield"
rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
rm -f "$data"/icons/hicolor/*/apps/tapfield.png "$data/icons/hicolor/scalable/apps/tapfield.svg"
echo "Tapfield is removed. Your saved progress is still in $data/tapfield; delete that folder to forget it too."
