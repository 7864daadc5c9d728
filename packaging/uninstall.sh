#!/bin/sh
# Removes what install.sh put under ~/.local (or PREFIX): the files it listed, then the folders it made
# if they are empty. The player's settings, log and pictures stay where they are.
set -eu
prefix="${PREFIX:-${HOME:?HOME is not set}/.local}"
lib="$prefix/lib/somnia"
if [ ! -f "$lib/installed-files" ]; then
    echo "uninstall.sh: Somnia is not installed under $prefix" >&2
    exit 1
fi
files=$(cat "$lib/installed-files")
folders=$(cat "$lib/installed-folders" 2>/dev/null || true)
printf '%s\n' "$files" | while IFS= read -r f; do
    [ -n "$f" ] && rm -f -- "$f"
done
rm -f -- "$lib/installed-files" "$lib/installed-folders"
# Innermost folders first.
printf '%s\n' "$folders" | sed '1!G;h;$!d' | while IFS= read -r d; do
    [ -n "$d" ] && rmdir -- "$d" 2>/dev/null || true
done
echo "Somnia is removed. Your settings and best score stay in ${XDG_CONFIG_HOME:-~/.config}/somnia and ${XDG_STATE_HOME:-~/.local/state}/somnia."
