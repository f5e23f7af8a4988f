#!/bin/sh
# Installs Lumen from this folder for the current user, as the desktop expects it under ~/.local:
#   ~/.local/lib/lumen                the program, its libraries and assets (a copy of this folder)
#   ~/.local/bin/lumen                a link to it, on the PATH of most desktops
#   ~/.local/share/applications, icons/hicolor, metainfo, man/man6
#                                     the menu entry, its icons, the AppStream metainfo and the manual page
# ./install.sh --uninstall takes all of it away again; the progress and settings stay.
# XDG_DATA_HOME, when set to a full path, stands for ~/.local/share.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=io.github.lumengame.Lumen
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set." >&2; exit 1; }
data=$HOME/.local/share
case "${XDG_DATA_HOME:-}" in /*) data=$XDG_DATA_HOME ;; esac
lib=$HOME/.local/lib/lumen
bin=$HOME/.local/bin

uninstall() {
    rm -f "$bin/lumen" "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" "$data/man/man6/lumen.6.gz"
    find "$data/icons/hicolor" -name "$id.*" -type f -delete 2>/dev/null || true
    rm -rf "$lib"
}

case "${1:-}" in
    --uninstall) uninstall; echo "Lumen is uninstalled (your progress and settings are kept)."; exit 0 ;;
    "") ;;
    *) echo "Usage: ./install.sh [--uninstall]" >&2; exit 2 ;;
esac

[ -x "$here/lumen" ] || { echo "install.sh: run it from the unpacked lumen folder." >&2; exit 1; }
if [ "$here" != "$lib" ]; then
    rm -rf "$lib"
    mkdir -p "$lib"
    # Everything but what only belongs to this archive's own installing.
    (cd "$here" && tar -cf - --exclude=./share --exclude=./install.sh .) | (cd "$lib" && tar -xf -)
fi
mkdir -p "$bin" "$data/applications" "$data/metainfo" "$data/man/man6"
ln -sf "$lib/lumen" "$bin/lumen"
# The menu entry starts the program by its full path: ~/.local/bin is not on every desktop session's PATH.
sed "s|^Exec=.*|Exec=$lib/lumen|" "$here/share/applications/$id.desktop" >"$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
cp "$here/share/man/man6/lumen.6.gz" "$data/man/man6/"
cp -R "$here/share/icons" "$data/"
# Menus notice the new entry sooner when told; the tool is not needed.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Lumen is installed: start it from the menu, or run lumen ($bin/lumen)."
