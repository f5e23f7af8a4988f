#!/usr/bin/env bash
# Builds Lumen's release artefacts: packaging/build.sh VERSION [OUT-DIR]
#   lumen-VERSION-linux-x64.tar.gz   the NativeAOT program, its native libraries, assets, settings, README, licences
#   lumen_VERSION_amd64.deb          the same installed under /usr/lib/lumen, `lumen` on the PATH, the desktop entry,
#                                    hicolor icons and AppStream metainfo
#   lumen-VERSION-win-x64.zip        the Windows build: self-contained, trimmed and precompiled (ReadyToRun; NativeAOT
#                                    cannot be built for Windows on Linux), with SDL3's and Skia's Windows libraries
# OUT-DIR defaults to out/packages. Needs the .NET SDK, dpkg-deb, zip, desktop-file-validate and appstreamcli.
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:-}
out=${2:-out/packages}
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
    echo "Usage: packaging/build.sh VERSION [OUT-DIR]   (VERSION as 1.2.3)" >&2
    exit 2
fi
id=io.github.lumengame.Lumen
date=$(date -u +%Y-%m-%d)
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

echo "Publishing lumen $version for linux-x64 (NativeAOT)..." >&2
dotnet publish src/Lumen.Desktop/Lumen.Desktop.csproj -c Release -r linux-x64 -p:Version="$version" -nologo -v q \
    -o "$stage/publish" >&2
echo "Drawing the icons..." >&2
dotnet run --project packaging/Lumen.Icons -c Release -- "$stage/icons" "$id" >&2

# What a player gets, in one folder: everything published except debugging symbols.
ship() { # published folder, destination folder, the program's file name
    mkdir -p "$2"
    cp -a "$1/." "$2/"
    find "$2" \( -name '*.pdb' -o -name '*.dbg' \) -delete
    find "$2" -type f -exec chmod 644 {} +
    chmod 755 "$2/$3"
    cp README.md "$2/README.md"
}

# ---- the archive ----
name=lumen-$version-linux-x64
ship "$stage/publish" "$stage/$name" lumen
tar -C "$stage" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
echo "Wrote $out/$name.tar.gz" >&2

# ---- the Debian package ----
root=$stage/deb
ship "$stage/publish" "$root/usr/lib/lumen" lumen
mkdir -p "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/icons" \
    "$root/usr/share/doc/lumen" "$root/DEBIAN"
# The program finds its libraries, assets and settings beside its real path, so a link on the PATH is enough.
ln -s ../lib/lumen/lumen "$root/usr/bin/lumen"
install -m 644 "packaging/$id.desktop" "$root/usr/share/applications/$id.desktop"
sed "s/@VERSION@/$version/; s/@DATE@/$date/" "packaging/$id.metainfo.xml" >"$root/usr/share/metainfo/$id.metainfo.xml"
cp -r "$stage/icons/hicolor" "$root/usr/share/icons/"
mv "$root/usr/lib/lumen/README.md" "$root/usr/share/doc/lumen/README.md"
cat >"$root/usr/share/doc/lumen/copyright" <<COPYRIGHT
Lumen $version

The licences of the libraries and fonts that Lumen ships with are in /usr/lib/lumen/licenses
(an overview in its README.md) and /usr/lib/lumen/assets/fonts/OFL.txt.
COPYRIGHT
find "$root" -type d -exec chmod 755 {} +
desktop-file-validate "$root/usr/share/applications/$id.desktop"
appstreamcli validate --no-net --explain "$root/usr/share/metainfo/$id.metainfo.xml" >&2
size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat >"$root/DEBIAN/control" <<CONTROL
Package: lumen
Version: $version
Architecture: amd64
Maintainer: The Lumen developers <lumen@users.noreply.github.com>
Installed-Size: $size
Depends: libc6 (>= 2.34), libicu72 | libicu74 | libicu76 | libicu77, libfontconfig1, libfreetype6, libx11-6, libxext6, libxcursor1, libxi6, libxrandr2, libxss1, libxkbcommon0, libxfixes3
Section: games
Priority: optional
Homepage: https://github.com/lumengame/lumen
Description: idle game about charging a light bulb
 Tap the bulb to charge it while the charge drains; every new bit of charge
 pays money, and a full bar completes the level: the bulb flashes, bursts with
 light and grows. Money buys tap power, an income multiplier and a better rate
 of offline earnings. Progress is saved in ~/.local/share/lumen.
CONTROL
deb=$out/lumen_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >&2
echo "Wrote $deb" >&2

# ---- Windows ----
echo "Publishing lumen $version for win-x64 (self-contained, ReadyToRun)..." >&2
dotnet publish src/Lumen.Desktop/Lumen.Desktop.csproj -c Release -r win-x64 --self-contained -p:Version="$version" \
    -p:PublishAot=false -p:PublishReadyToRun=true -p:PublishTrimmed=true -nologo -v q -o "$stage/publish-win" >&2
name=lumen-$version-win-x64
ship "$stage/publish-win" "$stage/$name" lumen.exe
rm -f "$out/$name.zip"
(cd "$stage" && zip -q -r -X "$out/$name.zip" "$name")
echo "Wrote $out/$name.zip" >&2
