#!/bin/sh
# Installs Somnia for this user: the program under ~/.local/lib/somnia, the command ~/.local/bin/somnia,
# the menu entry and the icons under ~/.local/share. PREFIX=DIR installs under DIR instead of ~/.local.
# Every file and folder it makes is listed, so that uninstall.sh removes exactly those.
set -eu
here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
prefix="${PREFIX:-${HOME:?HOME is not set}/.local}"
lib="$prefix/lib/somnia"
bin="$prefix/bin/somnia"
apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"

if [ -e "$bin" ] || [ -L "$bin" ]; then
    case "$(readlink -- "$bin" 2>/dev/null || true)" in
        "$lib/somnia") ;;
        *) echo "install.sh: $bin exists and is not Somnia's; move it away first" >&2; exit 1 ;;
    esac
fi
if [ -f "$lib/installed-files" ]; then
    # Installed before: take the old one out first, so its list stays true.
    sh "$lib/uninstall.sh" >/dev/null
fi

made=""
folder() {
    # Makes a folder and its missing parents, noting each one made (outermost first).
    [ -d "$1" ] && return 0
    folder "$(dirname -- "$1")"
    mkdir -- "$1"
    made="$made$1
"
}

folder "$lib"
folder "$(dirname -- "$bin")"
folder "$apps"
files=""
put() {
    # put SOURCE TARGET MODE
    cp -- "$1" "$2"
    chmod "$3" "$2"
    files="$files$2
"
}

for f in "$here"/somnia "$here"/*.so "$here"/uninstall.sh; do
    [ -e "$f" ] || continue
    case "$f" in
        */somnia|*/uninstall.sh) put "$f" "$lib/$(basename -- "$f")" 755 ;;
        *) put "$f" "$lib/$(basename -- "$f")" 644 ;;
    esac
done
ln -s -- "$lib/somnia" "$bin"
files="$files$bin
"
# The menu starts the command by its full path: ~/.local/bin is not on every desktop's PATH.
sed -e "s|^Exec=.*|Exec=\"$bin\"|" -e "s|^TryExec=.*|TryExec=$bin|" "$here/somnia.desktop" > "$apps/somnia.desktop"
chmod 644 "$apps/somnia.desktop"
files="$files$apps/somnia.desktop
"
for png in "$here"/icons/hicolor/*/apps/somnia.png; do
    size=$(basename -- "$(dirname -- "$(dirname -- "$png")")")
    folder "$icons/$size/apps"
    put "$png" "$icons/$size/apps/somnia.png" 644
done

printf '%s' "$files" > "$lib/installed-files"
printf '%s' "$made" > "$lib/installed-folders"
echo "Somnia is installed: choose it in your menu's Games section, or run $bin."
echo "To remove it: $lib/uninstall.sh"
