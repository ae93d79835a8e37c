#!/usr/bin/env sh
# Installs Fletch for the current user (no root needed):
#   the game            ~/.local/lib/fletch/
#   a command           ~/.local/bin/fletch
#   the menu entry      $XDG_DATA_HOME/applications/fletch.desktop   (XDG_DATA_HOME defaults to ~/.local/share)
#   the icons           $XDG_DATA_HOME/icons/hicolor/NxN/apps/fletch.png
# Everything it writes is listed in ~/.local/lib/fletch/install-manifest, which uninstall.sh reads to remove exactly
# that. Saved games live elsewhere ($XDG_DATA_HOME/fletch) and are never touched by either script.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac
lib="$HOME/.local/lib/fletch"
bin="$HOME/.local/bin"
manifest="$lib/install-manifest"

if [ -f "$manifest" ]; then
    echo "Fletch is already installed in $lib; run $lib/uninstall.sh first." >&2
    exit 1
fi

created=""
make_dir() {
    # Remembers the folders it creates (outermost first), so that uninstall.sh can remove them again when empty.
    missing=""
    dir=$1
    while [ ! -d "$dir" ]; do
        missing="$dir
$missing"
        dir=$(dirname "$dir")
    done
    mkdir -p "$1"
    created="$created$missing"
}

make_dir "$lib"
cp -R "$here/." "$lib/"
: >"$manifest"
echo "dir $lib" >>"$manifest"

make_dir "$bin"
ln -sf "$lib/fletch" "$bin/fletch"
echo "file $bin/fletch" >>"$manifest"

make_dir "$data_home/applications"
sed "s|^Exec=.*|Exec=$lib/fletch|" "$here/share/applications/fletch.desktop" >"$data_home/applications/fletch.desktop"
echo "file $data_home/applications/fletch.desktop" >>"$manifest"

for icon in "$here"/share/icons/hicolor/*/apps/fletch.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    make_dir "$data_home/icons/hicolor/$size/apps"
    cp "$icon" "$data_home/icons/hicolor/$size/apps/fletch.png"
    echo "file $data_home/icons/hicolor/$size/apps/fletch.png" >>"$manifest"
done

printf '%s' "$created" | while IFS= read -r dir; do
    [ -n "$dir" ] && [ "$dir" != "$lib" ] && echo "created $dir" >>"$manifest"
done

# No icon or menu caches are rebuilt: desktops watch these folders, and a cache file would be one more thing left behind.
echo "Fletch is installed: start it from the applications menu or with $bin/fletch."
echo "To remove it: $lib/uninstall.sh"
