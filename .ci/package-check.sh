#!/usr/bin/env bash
# Builds the player packages and checks them as a player's machine would see them. One line per check,
# "PASS name" or "FAIL name: why"; .ci/run counts them. Usage: package-check.sh OUT_DIR
#  - linux-x64: built, unpacked in a clean folder, played headless and in a window (under Xvfb) with the .NET SDK
#    hidden (no dotnet on PATH, DOTNET_ROOT unset), every level replayed from the trimmed build, nothing written
#    beside the executable, install.sh / uninstall.sh leaving the home folder as they found it;
#  - win-x64, osx-x64, osx-arm64: cross-built, their archives' layout and native library checked.
set -uo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
root="$(pwd)"
out="$1"
packages="$out/packages"
work="$(mktemp -d "${TMPDIR:-/tmp}/fletch-package-check.XXXXXX")"
trap 'rm -rf "$work"' EXIT
mkdir -p "$packages"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)

pass() { echo "PASS $1"; }
fail() { echo "FAIL $1: $2"; }

publish() {
    local rid="$1"
    dotnet publish src/App -c Release -r "$rid" -p:FletchPackageDirectory="$packages/" >"$out/publish-$rid.log" 2>&1
}

# A PATH with every tool of the machine except dotnet: the packaged game must not need the SDK.
nodotnet="$work/bin"
mkdir -p "$nodotnet"
for dir in /usr/local/bin /usr/bin /bin; do
    for tool in "$dir"/*; do
        name=$(basename "$tool")
        [ "$name" = dotnet ] && continue
        [ -e "$nodotnet/$name" ] || ln -s "$tool" "$nodotnet/$name"
    done
done
player() { env -u DOTNET_ROOT PATH="$nodotnet" "$@"; }

# --- linux-x64: build, unpack, play -------------------------------------------------------------------------
if publish linux-x64 && [ -f "$packages/fletch-$version-linux-x64.tar.gz" ]; then
    pass "linux-x64 package built (fletch-$version-linux-x64.tar.gz, $(du -h "$packages/fletch-$version-linux-x64.tar.gz" | cut -f1))"
else
    fail "linux-x64 package built" "see $out/publish-linux-x64.log"; tail -20 "$out/publish-linux-x64.log"
    exit 0
fi

install="$work/unpacked"
mkdir -p "$install"
tar -xzf "$packages/fletch-$version-linux-x64.tar.gz" -C "$install"
game="$install/fletch-$version-linux-x64"
missing=""
for file in fletch libraylib.so content/data/game-data.json content/icons/fletch-256.png install.sh uninstall.sh \
    share/applications/fletch.desktop share/icons/hicolor/16x16/apps/fletch.png share/icons/hicolor/512x512/apps/fletch.png; do
    [ -e "$game/$file" ] || missing="$missing $file"
done
if [ -z "$missing" ]; then pass "linux-x64 archive layout"; else fail "linux-x64 archive layout" "missing$missing"; fi

if player sh -c 'command -v dotnet' >/dev/null 2>&1; then
    fail "SDK hidden" "dotnet is still on the player's PATH"
else
    pass "SDK hidden from the packaged runs"
fi

if player "$game/fletch" --version | grep -q "^fletch $version"; then
    pass "packaged --version ($(player "$game/fletch" --version))"
else
    fail "packaged --version" "$(player "$game/fletch" --version 2>&1 | head -1)"
fi

# Nothing may be written beside the executable: the install folder is made read-only (root ignores that, so its
# files are also compared before and after the runs).
chmod -R a-w "$game"
(cd "$game" && find . -type f -printf '%p %s %T@\n' | sort) >"$work/before.txt"

data="$work/data-headless"
if (cd "$work" && player "$game/fletch" --headless --frames 600 --data-dir "$data" >"$out/package-headless.log" 2>&1) && [ -s "$data/savedata.dat" ]; then
    pass "packaged game plays headless without the SDK (600 frames, save written)"
else
    fail "packaged game plays headless without the SDK" "exit or no save; see $out/package-headless.log"; tail -10 "$out/package-headless.log"
fi

if (cd "$work" && player "$game/fletch" levels verify >"$out/package-verify.log" 2>&1); then
    pass "every level wins from the trimmed package ($(tail -1 "$out/package-verify.log"))"
else
    fail "every level wins from the trimmed package" "$(tail -1 "$out/package-verify.log")"
fi

shot="$out/package-shot.png"
if (cd "$work" && timeout 300 env -u DOTNET_ROOT PATH="$nodotnet" xvfb-run -a -s "-screen 0 1280x720x24" \
        "$game/fletch" --frames 480 --data-dir "$work/data-window" --screenshot "$shot" >"$out/package-window.log" 2>&1) \
    && dotnet fsi "$root/.ci/png-check.fsx" "$shot"; then
    pass "packaged game in a window under Xvfb without the SDK"
else
    fail "packaged game in a window under Xvfb" "see $out/package-window.log"; tail -10 "$out/package-window.log"
fi

(cd "$game" && find . -type f -printf '%p %s %T@\n' | sort) >"$work/after.txt"
if diff -q "$work/before.txt" "$work/after.txt" >/dev/null && [ -z "$(cd "$game" && find . -newer "$work/before.txt")" ]; then
    pass "nothing written beside the executable"
else
    fail "nothing written beside the executable" "$(diff "$work/before.txt" "$work/after.txt" | head -5)"
fi
chmod -R u+w "$game"

# install.sh / uninstall.sh for a user whose home holds one unrelated file.
home="$work/home"
mkdir -p "$home/.local/share"
echo keep >"$home/.local/share/unrelated"
(cd "$home" && find . | sort) >"$work/home-before.txt"
if HOME="$home" XDG_DATA_HOME= sh "$game/install.sh" >"$out/package-install.log" 2>&1 \
    && [ -x "$home/.local/bin/fletch" ] && [ -f "$home/.local/share/applications/fletch.desktop" ] \
    && [ -f "$home/.local/share/icons/hicolor/256x256/apps/fletch.png" ] \
    && grep -q "^Exec=$home/.local/lib/fletch/fletch$" "$home/.local/share/applications/fletch.desktop" \
    && player env HOME="$home" "$home/.local/bin/fletch" --version >/dev/null 2>&1; then
    pass "install.sh installs the game, its command, menu entry and icons for the user"
else
    fail "install.sh" "see $out/package-install.log"; cat "$out/package-install.log"
fi
if HOME="$home" XDG_DATA_HOME= sh "$home/.local/lib/fletch/uninstall.sh" >>"$out/package-install.log" 2>&1 \
    && (cd "$home" && find . | sort) | diff -q "$work/home-before.txt" - >/dev/null; then
    pass "uninstall.sh removes exactly what install.sh installed"
else
    fail "uninstall.sh" "$( (cd "$home" && find . | sort) | diff "$work/home-before.txt" - | head -5)"
fi

# --- Windows and macOS: cross-built, layout and native library -------------------------------------------------
check_zip() {
    local rid="$1" archive="$packages/fletch-$version-$1.zip"; shift
    if ! publish "$rid" || [ ! -f "$archive" ]; then
        fail "$rid package built" "see $out/publish-$rid.log"; tail -10 "$out/publish-$rid.log"
        return
    fi
    local listing missing=""
    listing=$(unzip -Z1 "$archive")
    for file in "$@"; do
        grep -qx "$file" <<<"$listing" || missing="$missing $file"
    done
    if [ -z "$missing" ]; then pass "$rid package layout ($(du -h "$archive" | cut -f1))"; else fail "$rid package layout" "missing$missing"; fi
}

# The machine type of a native library inside an archive: PE machine for Windows, Mach-O CPU type for macOS.
native_arch() {
    unzip -p "$1" "$2" | python3 -c '
import struct, sys
data = sys.stdin.buffer.read()
if data[:2] == b"MZ":
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    print({0x8664: "x64", 0x14c: "x86", 0xAA64: "arm64"}.get(struct.unpack_from("<H", data, pe + 4)[0], "unknown"))
elif data[:4] == b"\xcf\xfa\xed\xfe":
    print({0x01000007: "x64", 0x0100000C: "arm64"}.get(struct.unpack_from("<I", data, 4)[0], "unknown"))
else:
    print("unknown")'
}

check_arch() {
    local rid="$1" file="$2" want="$3" archive="$packages/fletch-$version-$1.zip"
    [ -f "$archive" ] || return
    local got
    got=$(native_arch "$archive" "$file")
    if [ "$got" = "$want" ]; then pass "$rid native library is $want"; else fail "$rid native library" "$file is $got, want $want"; fi
}

w="fletch-$version-win-x64"
check_zip win-x64 "$w/fletch.exe" "$w/raylib.dll" "$w/fletch.dll" "$w/content/data/game-data.json" "$w/content/icons/fletch-256.png"
check_arch win-x64 "$w/raylib.dll" x64
for rid in osx-x64 osx-arm64; do
    check_zip "$rid" Fletch.app/Contents/Info.plist Fletch.app/Contents/MacOS/fletch Fletch.app/Contents/MacOS/libraylib.dylib \
        Fletch.app/Contents/MacOS/content/data/game-data.json Fletch.app/Contents/Resources/fletch.icns
done
check_arch osx-x64 Fletch.app/Contents/MacOS/libraylib.dylib x64
check_arch osx-arm64 Fletch.app/Contents/MacOS/libraylib.dylib arm64
