#!/usr/bin/env bash
# Release builds of Midline: tools/release/build.sh OUTDIR [RID ...]
#
# For each runtime identifier (every one below when none is named) a self-contained, ReadyToRun build of the game
# (no .NET needed on the player's machine, no compiler waiting before the first frame) with the natives its target
# needs, packed as that platform's players expect:
#   linux-x64   midline-VERSION-linux-x64.tar.gz (launcher, menu entry, icons) and midline_VERSION_amd64.deb
#   win-x64     midline-VERSION-win-x64.zip (Midline.exe with the icon and the version)
#   osx-x64     midline-VERSION-osx-x64.zip, osx-arm64 midline-VERSION-osx-arm64.zip (Midline.app, unsigned)
# and, once, the room server as its own Debian package, midline-server_VERSION_amd64.deb.
# The icon is drawn by the game's own art (the program's "icons" command), under Xvfb where there is no display.
# Needs the .NET SDK, dpkg-deb, zip and, without a display, xvfb-run; it builds in a folder of its own under OUTDIR
# and leaves the repository's bin and obj folders alone.
set -euo pipefail

repo=$(cd "$(dirname "$0")/../.." && pwd)
here="$repo/tools/release"

# The room server program's project (the program that hosts the room service).
SERVER_PROJECT=${SERVER_PROJECT:-}
if [ -z "$SERVER_PROJECT" ]; then
    if [ -f "$repo/src/Midline.Server.Host/Midline.Server.Host.csproj" ]; then
        SERVER_PROJECT="$repo/src/Midline.Server.Host/Midline.Server.Host.csproj"
    else
        SERVER_PROJECT="$repo/src/Midline.Server/Midline.Server.csproj"
    fi
fi
GAME_PROJECT="$repo/src/Midline.Desktop/Midline.Desktop.csproj"
ALL_RIDS="linux-x64 win-x64 osx-x64 osx-arm64"
# The oldest macOS that .NET 10 runs on.
MACOS_MINIMUM=12.0

if [ $# -lt 1 ] || [ "${1#-}" != "$1" ]; then
    echo "usage: tools/release/build.sh OUTDIR [RID ...]   (RIDs: $ALL_RIDS; all when none is named)" >&2
    exit 2
fi
mkdir -p "$1"
out=$(cd "$1" && pwd)
shift
rids=${*:-$ALL_RIDS}
for rid in $rids; do
    case " $ALL_RIDS " in
        *" $rid "*) ;;
        linux-arm64)
            echo "linux-arm64: Raylib-cs carries no linux-arm64 raylib; see the README's Releases section" >&2
            exit 2 ;;
        *) echo "unknown runtime identifier $rid (known: $ALL_RIDS)" >&2; exit 2 ;;
    esac
done
for tool in dotnet dpkg-deb zip; do
    command -v "$tool" >/dev/null || { echo "$tool is needed (apt-get install ${tool/dpkg-deb/dpkg})" >&2; exit 1; }
done

work="$out/.work"
rm -rf "$work"
mkdir -p "$work"
# Builds go under the work folder, so the developers' bin and obj folders are not touched.
dotnet_build() { dotnet "$@" --artifacts-path "$work/artifacts" -nologo -v q; }

version=$(dotnet msbuild "$GAME_PROJECT" -getProperty:Version -nologo)
echo "Midline $version: $rids and the room server, into $out"

# The icon, drawn by the game's own art.
echo "== icon"
dotnet_build build "$GAME_PROJECT" -c Release >/dev/null
game_dll=$(find "$work/artifacts/bin/Midline.Desktop" -name Midline.Desktop.dll | head -1)
icons="$work/icons"
if [ -n "${DISPLAY:-}" ]; then
    dotnet "$game_dll" icons "$icons" >/dev/null
else
    command -v xvfb-run >/dev/null || { echo "no display: xvfb-run is needed to draw the icon (apt-get install xvfb)" >&2; exit 1; }
    xvfb-run -a dotnet "$game_dll" icons "$icons" >/dev/null
fi
hicolor_sizes="16 24 32 48 64 128 256 512"

# A self-contained ReadyToRun publish of a project for a runtime identifier, without symbols or doc files.
publish() {
    local project=$1 rid=$2 dest=$3
    shift 3
    dotnet_build publish "$project" -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$dest" "$@" >/dev/null
    find "$dest" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -delete
}

# The Debian package's installed size in KiB.
installed_size() { du -sk --exclude=DEBIAN "$1" | cut -f1; }

hicolor_into() {
    local root=$1
    for size in $hicolor_sizes; do
        install -D -m 644 "$icons/midline-$size.png" "$root/${size}x${size}/apps/midline.png"
    done
}

linux_game() {
    local app=$1 name="midline-$version-linux-x64"
    mv "$app/Midline.Desktop" "$app/Midline"

    # The tarball: unpack anywhere, run ./midline; install-menu-entry.sh adds it to the user's menu.
    local tree="$work/$name"
    mkdir -p "$tree"
    cp -r "$app" "$tree/lib"
    install -m 755 "$here/linux/midline-launcher.sh" "$tree/midline"
    install -m 755 "$here/linux/install-menu-entry.sh" "$tree/install-menu-entry.sh"
    install -m 644 "$here/linux/midline.desktop" "$tree/midline.desktop"
    hicolor_into "$tree/icons/hicolor"
    tar -C "$work" -czf "$out/$name.tar.gz" "$name"

    # The Debian package: the game under /opt/midline, the midline command, the menu entry and the icons.
    local deb="$work/deb-midline"
    mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/doc/midline"
    cp -r "$app" "$deb/opt/midline"
    printf '#!/bin/sh\nexec /opt/midline/Midline "$@"\n' > "$deb/usr/bin/midline"
    chmod 755 "$deb/usr/bin/midline"
    install -m 644 "$here/linux/midline.desktop" "$deb/usr/share/applications/midline.desktop"
    hicolor_into "$deb/usr/share/icons/hicolor"
    copyright "$deb/usr/share/doc/midline/copyright"
    control "$here/debian/midline.control.in" "$deb"
    dpkg-deb --root-owner-group --build "$deb" "$out/midline_${version}_amd64.deb" >/dev/null
}

windows_game() {
    local app=$1 name="midline-$version-win-x64"
    # The apphost finds the program by the name built into it, so it may carry the game's name.
    mv "$app/Midline.Desktop.exe" "$app/Midline.exe"
    rm -rf "${work:?}/$name"
    mkdir -p "$work/$name"
    cp -r "$app" "$work/$name/Midline"
    (cd "$work/$name" && zip -qr -9 "$out/$name.zip" Midline)
}

mac_game() {
    local app=$1 rid=$2 name="midline-$version-$rid"
    mv "$app/Midline.Desktop" "$app/Midline"
    local bundle="$work/$name/Midline.app"
    mkdir -p "$bundle/Contents/Resources"
    cp -r "$app" "$bundle/Contents/MacOS"
    install -m 644 "$icons/midline.icns" "$bundle/Contents/Resources/midline.icns"
    sed -e "s/@VERSION@/$version/g" -e "s/@MACOS_MINIMUM@/$MACOS_MINIMUM/g" "$here/macos/Info.plist.in" > "$bundle/Contents/Info.plist"
    printf 'APPL????' > "$bundle/Contents/PkgInfo"
    # zip -y keeps links and the executable bits the bundle needs.
    (cd "$work/$name" && zip -qry -9 "$out/$name.zip" Midline.app)
}

server_package() {
    local app="$work/publish/server"
    echo "== room server (linux-x64)"
    publish "$SERVER_PROJECT" linux-x64 "$app"
    local deb="$work/deb-midline-server"
    mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/lib/systemd/system" "$deb/usr/lib/sysctl.d" "$deb/etc" \
        "$deb/usr/share/doc/midline-server"
    cp -r "$app" "$deb/opt/midline-server"
    printf '#!/bin/sh\nexec /opt/midline-server/midline-server "$@"\n' > "$deb/usr/bin/midline-server"
    chmod 755 "$deb/usr/bin/midline-server"
    install -m 644 "$repo/deploy/midline-server.service" "$deb/lib/systemd/system/midline-server.service"
    install -m 644 "$repo/deploy/90-midline-server.conf" "$deb/usr/lib/sysctl.d/90-midline-server.conf"
    install -m 600 "$repo/deploy/midline-server.env" "$deb/etc/midline-server.env"
    copyright "$deb/usr/share/doc/midline-server/copyright"
    control "$here/debian/midline-server.control.in" "$deb"
    install -m 644 "$here/debian/midline-server.conffiles" "$deb/DEBIAN/conffiles"
    for script in postinst prerm postrm; do
        install -m 755 "$here/debian/midline-server.$script" "$deb/DEBIAN/$script"
    done
    dpkg-deb --root-owner-group --build "$deb" "$out/midline-server_${version}_amd64.deb" >/dev/null
}

control() {
    local template=$1 root=$2
    sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$(installed_size "$root")/" "$template" > "$root/DEBIAN/control"
}

copyright() {
    {
        echo "Midline $version, by the Midline developers."
        echo
        echo "It carries the .NET runtime (MIT licence), raylib (zlib licence) through Raylib-cs (zlib licence),"
        echo "Aether.Physics2D (MIT licence) and LiteNetLib (MIT licence)."
        if [ -f "$repo/src/Midline.Desktop/Assets/Fonts/DejaVu-LICENSE.txt" ]; then
            echo "The game's text is set in the DejaVu fonts:"
            echo
            cat "$repo/src/Midline.Desktop/Assets/Fonts/DejaVu-LICENSE.txt"
        fi
    } > "$1"
    chmod 644 "$1"
}

for rid in $rids; do
    echo "== game ($rid)"
    app="$work/publish/$rid"
    extra=()
    case $rid in
        # The icon goes into Midline.exe (the csproj makes a Windows build a windowed program).
        win-*) extra=("-p:MidlineIcon=$icons/midline.ico") ;;
    esac
    # Composite: the runtime and the game compiled as one, so even the generic code the game instantiates is ready
    # (344 methods left to the compiler before the first frame become 67).
    publish "$GAME_PROJECT" "$rid" "$app" -p:PublishReadyToRunComposite=true "${extra[@]}"
    case $rid in
        linux-*) linux_game "$app" ;;
        win-*) windows_game "$app" ;;
        osx-*) mac_game "$app" "$rid" ;;
    esac
done
server_package
rm -rf "$work"

echo "== artefacts"
(cd "$out" && for f in *; do [ -f "$f" ] && printf '%8s  %s\n' "$(du -h "$f" | cut -f1)" "$f"; done)
