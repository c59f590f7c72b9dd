#!/usr/bin/env bash
# Builds the release: for each runtime (linux-x64 and win-x64 unless named) a self-contained program folder with the
# game's content beside it, and the archives made from it:
#   tessamoor-RUNTIME/                       the player's program (copy it anywhere; it may be read-only)
#   tessamoor_VERSION_amd64.deb              linux: installs under /opt/tessamoor, `tessamoor` on the PATH, menu entry
#   tessamoor-VERSION-linux-x64.tar.gz       linux: the folder, with ./install-desktop-entry.sh for the user's menu
#   tessamoor-VERSION-win-x64.zip            windows: the folder, a windowed program with its icon
#   tessamoor-makers-VERSION-RUNTIME.*       the level importer and the standalone services, to unpack over the folder
#   tessamoor-symbols-VERSION-RUNTIME.*      the debug symbols of both
#   build/publish.sh [--output DIR] [--folders-only] [RUNTIME...]     (default output: artifacts/release)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
output=artifacts/release
folders_only=false
runtimes=()
while [ $# -gt 0 ]; do
    case "$1" in
        --output) output=$2; shift 2 ;;
        --folders-only) folders_only=true; shift ;;
        -h|--help) sed -n '2,11p' "$0"; exit 0 ;;
        *) runtimes+=("$1"); shift ;;
    esac
done
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64)
mkdir -p "$output"
output=$(cd "$output" && pwd)
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The icons every package carries, drawn from the one SVG in content/icons.
dotnet build tools/IconRender -c Release --nologo -v quiet -o "$work/iconrender" >/dev/null
dotnet "$work/iconrender/iconrender.dll" content/icons/tessamoor.svg "$work/icons" >/dev/null

# What the player's program does not need: the importer (only --watch uses it, and says so when it is missing) and the
# launcher of the standalone services (the game runs them in-process from Tessamoor.Services.dll).
makers_files=(levelimporter levelimporter.exe levelimporter.dll levelimporter.deps.json levelimporter.runtimeconfig.json
    Tessamoor.Services Tessamoor.Services.exe Tessamoor.Services.deps.json Tessamoor.Services.runtimeconfig.json
    Tessamoor.Services.staticwebassets.endpoints.json)

# The runtime's debugging and tracing kit (dump writer, debugger access, alternative collectors) goes with the symbols.
debug_kit=(createdump createdump.exe libmscordaccore.so libmscordbi.so mscordaccore.dll mscordbi.dll libclrgc.so libclrgcexp.so
    clrgc.dll clrgcexp.dll libcoreclrtraceptprovider.so Microsoft.DiaSymReader.Native.amd64.dll)

archive() { # archive KIND FOLDER-PARENT FOLDER-NAME TARGET-WITHOUT-EXTENSION
    if [ "$1" = zip ]; then
        rm -f "$4.zip"
        (cd "$2" && zip -qr -9 "$4.zip" "$3")
        echo "$4.zip"
    else
        rm -f "$4.tar.gz"
        tar -C "$2" --owner=0 --group=0 -cf - "$3" | gzip -9 > "$4.tar.gz"
        echo "$4.tar.gz"
    fi
}

build_deb() { # build_deb PLAYER-FOLDER
    local root="$work/deb" arch=amd64
    rm -rf "$root"
    mkdir -p "$root/DEBIAN" "$root/opt" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/doc/tessamoor"
    cp -R "$1" "$root/opt/tessamoor"
    # The folder's own menu script is for unpacked copies; the package puts the entry in the system's folders.
    rm -rf "$root/opt/tessamoor/install-desktop-entry.sh" "$root/opt/tessamoor/tessamoor.desktop" "$root/opt/tessamoor/icons"
    ln -s /opt/tessamoor/tessamoor "$root/usr/bin/tessamoor"
    cp build/linux/tessamoor.desktop "$root/usr/share/applications/tessamoor.desktop"
    mkdir -p "$root/usr/share/icons"
    cp -R "$work/icons/hicolor" "$root/usr/share/icons/"
    mkdir -p "$root/usr/share/icons/hicolor/scalable/apps"
    cp content/icons/tessamoor.svg "$root/usr/share/icons/hicolor/scalable/apps/tessamoor.svg"
    cp build/linux/copyright "$root/usr/share/doc/tessamoor/copyright"
    find "$root" -type d -exec chmod 755 {} +
    find "$root" -type f -exec chmod 644 {} +
    chmod 755 "$root/opt/tessamoor/tessamoor"
    find "$root/opt/tessamoor" -name '*.so' -exec chmod 755 {} +
    local size
    size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
    sed -e "s|@VERSION@|$version|" -e "s|@ARCH@|$arch|" -e "s|@SIZE@|$size|" build/linux/control > "$root/DEBIAN/control"
    local deb="$output/tessamoor_${version}_${arch}.deb"
    dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
    echo "$deb"
}

for runtime in "${runtimes[@]}"; do
    target="$output/tessamoor-$runtime"
    full="$work/full-$runtime"
    rm -rf "$target" "$full"
    dotnet publish src/App -c Release -r "$runtime" --self-contained -p:DebugType=portable -p:GameIcon="$work/icons/tessamoor.ico" \
        -o "$full" --nologo -v quiet
    kind=tar
    [[ "$runtime" == win-* ]] && kind=zip

    symbols="$work/tessamoor-symbols-$version-$runtime"
    makers="$work/tessamoor-makers-$version-$runtime"
    mkdir -p "$symbols" "$makers"
    (cd "$full" && find . \( -name '*.pdb' -o -name '*.dbg' \) -print0 | xargs -0 -r -I{} mv {} "$symbols/")
    for file in "${debug_kit[@]}"; do
        if [ -e "$full/$file" ]; then mv "$full/$file" "$symbols/"; fi
    done
    for file in "${makers_files[@]}"; do
        if [ -e "$full/$file" ]; then mv "$full/$file" "$makers/"; fi
    done
    # An unpacked Linux folder's menu script installs these beside the scalable icon in content/icons.
    if [[ "$runtime" == linux-* ]]; then
        mkdir -p "$full/icons"
        cp -R "$work/icons/hicolor" "$full/icons/"
    fi
    mv "$full" "$target"
    echo "$target"
    $folders_only && continue

    archive "$kind" "$output" "tessamoor-$runtime" "$output/tessamoor-$version-$runtime"
    archive "$kind" "$work" "$(basename "$makers")" "$output/$(basename "$makers")"
    archive "$kind" "$work" "$(basename "$symbols")" "$output/$(basename "$symbols")"
    if [[ "$runtime" == linux-x64 ]]; then build_deb "$target"; fi
done
