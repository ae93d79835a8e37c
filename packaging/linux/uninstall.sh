#!/usr/bin/env sh
# Removes what install.sh installed, as listed in ~/.local/lib/fletch/install-manifest: the files it wrote, the
# game's folder, then the folders it created (only when empty). Saved games ($XDG_DATA_HOME/fletch) are kept.
set -eu

lib="$HOME/.local/lib/fletch"
manifest="$lib/install-manifest"
if [ ! -f "$manifest" ]; then
    echo "Fletch is not installed for this user (no $manifest)." >&2
    exit 1
fi

# Keep the list: the game's folder holding it goes before the folders install.sh created around it.
list=$(cat "$manifest")

# The files it wrote, then the game's own folder, then the folders it created, deepest first (only when empty).
printf '%s\n' "$list" | grep '^file ' | cut -c6- | while IFS= read -r path; do
    rm -f "$path"
done
printf '%s\n' "$list" | grep '^dir ' | cut -c5- | while IFS= read -r path; do
    case "$path" in
        */.local/lib/fletch) rm -rf "$path" ;;
    esac
done
printf '%s\n' "$list" | grep '^created ' | cut -c9- | sort -r | while IFS= read -r path; do
    rmdir "$path" 2>/dev/null || true
done

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
echo "Fletch is removed. Saved games are kept in $data_home/fletch (delete that folder to forget them)."
