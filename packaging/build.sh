#!/usr/bin/env bash
# Makes the release in dist/: packaging/build.sh VERSION [linux|deb|win|osx ...] (all four without names).
#   somnia-VERSION-linux-x64.tar.gz  a folder: the command, its native libraries, icons, menu entry,
#                                    install.sh and uninstall.sh (under ~/.local)
#   somnia_VERSION_amd64.deb         /opt/somnia, /usr/bin/somnia, the menu entry, icons, metainfo
#   somnia-VERSION-win-x64.zip, somnia-VERSION-osx-arm64.tar.gz   the same program for those systems
# Each is self-contained (no .NET needed where it runs): one ReadyToRun single-file program beside the
# native libraries. VERSION must be the one kept in Directory.Build.props, with its CHANGELOG.md heading.
# SOMNIA_HOMEPAGE and SOMNIA_SCREENSHOTS set the addresses the metainfo names.
set -euo pipefail
cd "$(dirname "$0")/.."
umask 022

version="${1:-}"
if [ -z "$version" ]; then
    echo "usage: packaging/build.sh VERSION [linux|deb|win|osx ...]" >&2
    exit 2
fi
shift
kept=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
if [ "$version" != "$kept" ]; then
    echo "build.sh: $version is not the version kept in Directory.Build.props ($kept)" >&2
    exit 2
fi
date=$(sed -n "s/^## $version (\([0-9-]*\)).*/\1/p" CHANGELOG.md | head -n 1)
if [ -z "$date" ]; then
    echo "build.sh: CHANGELOG.md has no heading '## $version (YYYY-MM-DD)'" >&2
    exit 2
fi
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux deb win osx)
for t in "${targets[@]}"; do
    case "$t" in linux|deb|win|osx) ;; *) echo "build.sh: no target '$t' (linux, deb, win, osx)" >&2; exit 2 ;; esac
done

homepage="${SOMNIA_HOMEPAGE:-https://tarnu.games/somnia}"
screenshots="${SOMNIA_SCREENSHOTS:-$homepage/screenshots}"
dist="$PWD/dist"
work="$dist/work"
rm -rf "$work"
mkdir -p "$work"
# Archives carry the release's date, not the build's: the same sources give the same files.
stamp=$(date -u -d "$date" +%s)

publish() {
    local rid="$1" out="$work/publish-$1"
    echo "== publishing $rid" >&2
    dotnet publish src/Somnia.Desktop -c Release -r "$rid" --self-contained -nologo -v quiet \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:SatelliteResourceLanguages=en \
        -p:DebugType=none -o "$out" >&2
    # The build's own launcher name stays behind: the command is "somnia".
    rm -f "$out/Somnia.Desktop" "$out/Somnia.Desktop.exe"
    echo "$out"
}

icons="$work/icons/hicolor"
echo "== painting the icons" >&2
dotnet build src/Somnia.Desktop -c Release -nologo -v quiet -clp:NoSummary >&2
dotnet src/Somnia.Desktop/bin/Release/net10.0/Somnia.Desktop.dll --write-icons "$icons" >/dev/null

metainfo="$work/games.tarnu.somnia.metainfo.xml"
sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date|g" -e "s|@HOMEPAGE@|$homepage|g" -e "s|@SCREENSHOTS@|$screenshots|g" \
    packaging/somnia.metainfo.xml.in > "$metainfo"
mkdir -p "$dist/screenshots"
cp docs/play.png "$dist/screenshots/play.png"

tarball() {
    # tarball FOLDER ARCHIVE: the folder's last name is the archive's one top folder.
    tar -C "$(dirname "$1")" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" \
        -czf "$2" "$(basename "$1")"
}

linux_program=""
linux() {
    [ -n "$linux_program" ] || linux_program=$(publish linux-x64)
}

for t in "${targets[@]}"; do
    case "$t" in
    linux)
        linux
        folder="$work/somnia-$version-linux-x64"
        mkdir -p "$folder/icons"
        cp "$linux_program"/somnia "$linux_program"/*.so "$folder/"
        chmod 644 "$folder"/*.so
        cp -r "$icons" "$folder/icons/"
        cp packaging/somnia.desktop packaging/install.sh packaging/uninstall.sh "$folder/"
        chmod 755 "$folder/somnia" "$folder/install.sh" "$folder/uninstall.sh"
        tarball "$folder" "$dist/somnia-$version-linux-x64.tar.gz"
        ;;
    deb)
        linux
        root="$work/deb"
        mkdir -p "$root/DEBIAN" "$root/opt/somnia" "$root/usr/bin" "$root/usr/share/applications" \
            "$root/usr/share/icons" "$root/usr/share/metainfo"
        cp "$linux_program"/somnia "$linux_program"/*.so "$root/opt/somnia/"
        chmod 644 "$root"/opt/somnia/*.so
        chmod 755 "$root/opt/somnia/somnia"
        ln -s /opt/somnia/somnia "$root/usr/bin/somnia"
        cp packaging/somnia.desktop "$root/usr/share/applications/"
        cp -r "$icons" "$root/usr/share/icons/"
        cp "$metainfo" "$root/usr/share/metainfo/"
        size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
        sed -e "s|@VERSION@|$version|g" -e "s|@INSTALLED_SIZE@|$size|g" -e "s|@HOMEPAGE@|$homepage|g" \
            packaging/control.in > "$root/DEBIAN/control"
        find "$root" -exec touch -h -d "@$stamp" {} +
        SOURCE_DATE_EPOCH="$stamp" dpkg-deb --root-owner-group -Zxz --build "$root" "$dist/somnia_${version}_amd64.deb" >/dev/null
        ;;
    win)
        program=$(publish win-x64)
        folder="$work/somnia-$version-win-x64"
        mkdir -p "$folder"
        cp "$program"/somnia.exe "$program"/*.dll "$folder/"
        chmod 644 "$folder"/*.dll
        cp "$icons/256x256/apps/somnia.png" "$folder/somnia.png"
        rm -f "$dist/somnia-$version-win-x64.zip"
        find "$folder" -exec touch -h -d "@$stamp" {} +
        (cd "$work" && zip -q -X -r "$dist/somnia-$version-win-x64.zip" "$(basename "$folder")")
        ;;
    osx)
        program=$(publish osx-arm64)
        folder="$work/somnia-$version-osx-arm64"
        mkdir -p "$folder"
        cp "$program"/somnia "$program"/*.dylib "$folder/"
        chmod 644 "$folder"/*.dylib
        cp "$icons/512x512/apps/somnia.png" "$folder/somnia.png"
        chmod 755 "$folder/somnia"
        tarball "$folder" "$dist/somnia-$version-osx-arm64.tar.gz"
        ;;
    esac
done
cp "$metainfo" "$dist/"
ls -l "$dist"/somnia* >&2
