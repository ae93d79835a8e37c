#!/usr/bin/env bash
# Packs a published build of the game as an archive for players:
#   pack.sh RID PUBLISH_DIR VERSION OUT_DIR
# linux-*: fletch-VERSION-RID.tar.gz with the game, a .desktop file, icons and install.sh / uninstall.sh;
# win-*:   fletch-VERSION-RID.zip with the game folder;
# osx-*:   fletch-VERSION-RID.zip with Fletch.app (Info.plist, the game in Contents/MacOS, the icon in Resources).
# Called by `dotnet publish src/App -c Release -r RID` (packaging/Packaging.targets).
set -euo pipefail

rid="$1"
publish="${2%/}"
version="$3"
out="${4%/}"
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
name="fletch-$version-$rid"
stage="$out/stage/$rid"

rm -rf "$stage"
mkdir -p "$stage" "$out"
# Debug symbols of the referenced projects are of no use to players.
find "$publish" -name '*.pdb' -delete

case "$rid" in
    linux-*)
        root="$stage/$name"
        mkdir -p "$root"
        cp -a "$publish/." "$root/"
        for size in 16 24 32 48 64 128 256 512; do
            mkdir -p "$root/share/icons/hicolor/${size}x${size}/apps"
            cp "$publish/content/icons/fletch-$size.png" "$root/share/icons/hicolor/${size}x${size}/apps/fletch.png"
        done
        mkdir -p "$root/share/applications"
        sed "s/@VERSION@/$version/g" "$here/linux/fletch.desktop" >"$root/share/applications/fletch.desktop"
        install -m 755 "$here/linux/install.sh" "$here/linux/uninstall.sh" "$root/"
        chmod 755 "$root/fletch"
        archive="$out/$name.tar.gz"
        rm -f "$archive"
        tar -czf "$archive" -C "$stage" "$name"
        ;;
    win-*)
        root="$stage/$name"
        mkdir -p "$root"
        cp -a "$publish/." "$root/"
        archive="$out/$name.zip"
        rm -f "$archive"
        (cd "$stage" && zip -qr -X "$archive" "$name")
        ;;
    osx-*)
        app="$stage/Fletch.app/Contents"
        mkdir -p "$app/MacOS" "$app/Resources"
        cp -a "$publish/." "$app/MacOS/"
        chmod 755 "$app/MacOS/fletch"
        sed "s/@VERSION@/$version/g" "$here/macos/Info.plist" >"$app/Info.plist"
        python3 "$here/make-icns.py" "$app/Resources/fletch.icns" "$publish/content/icons"
        archive="$out/$name.zip"
        rm -f "$archive"
        (cd "$stage" && zip -qr -y -X "$archive" Fletch.app)
        ;;
    *)
        echo "pack.sh: no package layout for runtime '$rid'" >&2
        exit 2
        ;;
esac

rm -rf "$stage"
rmdir "$out/stage" 2>/dev/null || true
echo "package: $archive"
