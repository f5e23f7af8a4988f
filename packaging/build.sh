#!/usr/bin/env bash
# Builds Lumen's release artefacts: packaging/build.sh VERSION [OUT-DIR]
#   lumen-VERSION-linux-x64.tar.gz   the NativeAOT program, its native libraries, assets, settings, README, licences,
#                                    the desktop entry, icons, metainfo and manual page under share/, and install.sh,
#                                    which installs it all into ~/.local
#   lumen_VERSION_amd64.deb          the same installed under /usr/lib/lumen, `lumen` in /usr/games, the desktop
#                                    entry, hicolor icons, AppStream metainfo, the manual page, the changelog and a
#                                    machine-readable copyright file
#   lumen-VERSION-win-x64.zip        the Windows build: self-contained, trimmed and precompiled (ReadyToRun; NativeAOT
#                                    cannot be built for Windows on Linux), with SDL3's and Skia's Windows libraries
#   io.github.lumengame.Lumen-N.png  the metainfo's screenshots, rendered by the game (`lumen snapshot`), to publish
#                                    with the release where the metainfo's URLs point
# The release notes and their date come from CHANGELOG.md's section for VERSION. OUT-DIR defaults to out/packages.
# Needs the .NET SDK, dpkg-deb, zip, desktop-file-validate and appstreamcli.
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:-}
out=${2:-out/packages}
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
    echo "Usage: packaging/build.sh VERSION [OUT-DIR]   (VERSION as 1.2.3)" >&2
    exit 2
fi
id=io.github.lumengame.Lumen
# Fails here, before any building, when the changelog has no section for this version.
packaging/changelog.sh date "$version" >/dev/null
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

echo "Publishing lumen $version for linux-x64 (NativeAOT)..." >&2
dotnet publish src/Lumen.Desktop/Lumen.Desktop.csproj -c Release -r linux-x64 -p:Version="$version" -nologo -v q \
    -o "$stage/publish" >&2
echo "Drawing the icons..." >&2
dotnet run --project packaging/Lumen.Icons -c Release -- "$stage/icons" "$id" >&2

# The screenshots: the main screen a little into a game, and the classic screen, at the size of a tall phone.
shots=(main classic)
captions=("The bulb, its charge bar and the three upgrades" "The classic screen")
"$stage/publish/lumen" snapshot "$out/$id-1.png" --size 1080x1920 --frames 30
"$stage/publish/lumen" snapshot "$out/$id-2.png" --size 1080x1920 --frames 30 --classic
screenshots=""
for i in "${!shots[@]}"; do
    n=$((i + 1))
    kind=$([ "$n" = 1 ] && echo ' type="default"' || true)
    screenshots+="    <screenshot$kind>
      <caption>${captions[$i]}</caption>
      <image type=\"source\" width=\"1080\" height=\"1920\">https://github.com/lumengame/lumen/releases/download/v$version/$id-$n.png</image>
    </screenshot>
"
done
# The metainfo, with the screenshots and the changelog's release notes filled in.
metainfo=$stage/$id.metainfo.xml
awk -v shots="${screenshots%$'\n'}" -v releases="$(packaging/changelog.sh appstream "$version")" '
    /^@SCREENSHOTS@$/ { print shots; next }
    /^@RELEASES@$/ { print releases; next }
    { print }' "packaging/$id.metainfo.xml" >"$metainfo"
appstreamcli validate --no-net --pedantic --explain "$metainfo" >&2
man=$stage/lumen.6.gz
gzip -9n <packaging/lumen.6 >"$man"

# What a player gets, in one folder: everything published except debugging symbols.
ship() { # published folder, destination folder, the program's file name
    mkdir -p "$2"
    cp -a "$1/." "$2/"
    find "$2" \( -name '*.pdb' -o -name '*.dbg' \) -delete
    find "$2" -type f -exec chmod 644 {} +
    chmod 755 "$2/$3"
    cp README.md "$2/README.md"
    cp LICENSE "$2/LICENSE"
    cp CHANGELOG.md "$2/CHANGELOG.md"
}

# Symbols and the compiler's notes out of the native libraries and the program: players get no debugger with them.
strip_native() {
    local f
    for f in "$@"; do strip --strip-unneeded --remove-section=.comment --remove-section=.note "$f"; done
}

# ---- the archive ----
name=lumen-$version-linux-x64
ship "$stage/publish" "$stage/$name" lumen
strip_native "$stage/$name/lumen" "$stage/$name"/lib*.so
share=$stage/$name/share
mkdir -p "$share/applications" "$share/metainfo" "$share/man/man6" "$share/icons"
install -m 644 "packaging/$id.desktop" "$share/applications/$id.desktop"
install -m 644 "$metainfo" "$share/metainfo/$id.metainfo.xml"
install -m 644 "$man" "$share/man/man6/lumen.6.gz"
cp -r "$stage/icons/hicolor" "$share/icons/"
install -m 755 packaging/install.sh "$stage/$name/install.sh"
find "$stage/$name" -type d -exec chmod 755 {} +
tar -C "$stage" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
echo "Wrote $out/$name.tar.gz" >&2

# ---- the Debian package ----
root=$stage/deb
ship "$stage/publish" "$root/usr/lib/lumen" lumen
strip_native "$root/usr/lib/lumen/lumen" "$root/usr/lib/lumen"/lib*.so
mkdir -p "$root/usr/games" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/icons" \
    "$root/usr/share/doc/lumen" "$root/usr/share/man/man6" "$root/usr/share/lintian/overrides" "$root/DEBIAN"
# The program finds its libraries, assets and settings beside its real path, so a link is enough; games live in
# /usr/games.
ln -s ../lib/lumen/lumen "$root/usr/games/lumen"
# Lato as fonts-lato installs it (the same files): the package depends on it rather than carry a copy.
for f in Lato-Black.ttf Lato-Semibold.ttf; do
    cmp -s "assets/fonts/$f" "/usr/share/fonts/truetype/lato/$f" 2>/dev/null ||
        echo "note: $f differs from fonts-lato's here, or fonts-lato is not installed; the package links to it all the same" >&2
    ln -sf "../../../../share/fonts/truetype/lato/$f" "$root/usr/lib/lumen/assets/fonts/$f"
done
sed "s|^Exec=lumen|Exec=/usr/games/lumen|" "packaging/$id.desktop" >"$root/usr/share/applications/$id.desktop"
chmod 644 "$root/usr/share/applications/$id.desktop"
install -m 644 "$metainfo" "$root/usr/share/metainfo/$id.metainfo.xml"
install -m 644 "$man" "$root/usr/share/man/man6/lumen.6.gz"
cp -r "$stage/icons/hicolor" "$root/usr/share/icons/"
mv "$root/usr/lib/lumen/README.md" "$root/usr/share/doc/lumen/README.md"
rm "$root/usr/lib/lumen/LICENSE" "$root/usr/lib/lumen/CHANGELOG.md"
install -m 644 packaging/debian/copyright "$root/usr/share/doc/lumen/copyright"
packaging/changelog.sh debian "$version" | gzip -9n >"$root/usr/share/doc/lumen/changelog.gz"
chmod 644 "$root/usr/share/doc/lumen/changelog.gz"
install -m 644 packaging/debian/lintian-overrides "$root/usr/share/lintian/overrides/lumen"
find "$root" -type d -exec chmod 755 {} +
desktop-file-validate "$root/usr/share/applications/$id.desktop"
size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
sed "s/@VERSION@/$version/; s/@SIZE@/$size/" packaging/debian/control >"$root/DEBIAN/control"
(cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) >"$root/DEBIAN/md5sums"
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
deb=$out/lumen_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >&2
echo "Wrote $deb" >&2

# ---- Windows ----
sed "s/@VERSION@/$version/" packaging/windows/app.manifest >"$stage/app.manifest"
echo "Publishing lumen $version for win-x64 (self-contained, ReadyToRun)..." >&2
dotnet publish src/Lumen.Desktop/Lumen.Desktop.csproj -c Release -r win-x64 --self-contained -p:Version="$version" \
    -p:PublishAot=false -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:ApplicationIcon="$stage/icons/$id.ico" \
    -p:ApplicationManifest="$stage/app.manifest" -nologo -v q -o "$stage/publish-win" >&2
name=lumen-$version-win-x64
ship "$stage/publish-win" "$stage/$name" lumen.exe
# What the runtime ships for debugging, crash dumps, QUIC and the other garbage collectors: the game uses none.
(cd "$stage/$name" && rm -f createdump.exe mscordbi.dll mscordaccore.dll mscordaccore_*.dll Microsoft.DiaSymReader.Native.*.dll \
    msquic.dll clrgc.dll clrgcexp.dll)
rm -f "$out/$name.zip"
(cd "$stage" && zip -q -r -X "$out/$name.zip" "$name")
echo "Wrote $out/$name.zip" >&2
