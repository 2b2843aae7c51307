#!/usr/bin/env bash
# Builds artifacts/salvo_VERSION_amd64.deb from the linux-x64 Native AOT publish: the program under
# /usr/lib/salvo, a `salvo` launcher in /usr/games (the path of a Debian desktop user), the menu entry, the hicolor icons drawn by the game's own
# icon code, the AppStream metadata, a manual page and the copyright file. Needs the .NET SDK and dpkg-deb.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Salvo/Salvo.csproj)
[ -n "$version" ] || { echo "build-deb: no <Version> in src/Salvo/Salvo.csproj" >&2; exit 1; }
id=example.salvo.Salvo
deb=artifacts/salvo_${version}_amd64.deb

echo "build-deb: publishing the native build"
dotnet publish src/Salvo -p:PublishProfile=linux-x64-aot -p:SalvoArchive=false -v quiet -nologo
published=artifacts/publish/linux-x64-aot

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
pkg=$stage/salvo
lib=$pkg/usr/lib/salvo
share=$pkg/usr/share
install -d "$lib" "$pkg/usr/games" "$share/applications" "$share/metainfo" "$share/doc/salvo" "$share/man/man6" "$pkg/DEBIAN"

install -m 0755 "$published/Salvo" "$lib/Salvo"
objcopy --remove-section=.comment "$lib/Salvo"
install -m 0644 "$published/libraylib.so" "$lib/libraylib.so"
strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib/libraylib.so"
cp -r "$published/content" "$lib/content"
find "$lib/content" -type d -exec chmod 0755 {} + -o -type f -exec chmod 0644 {} +

# A script rather than a link: the program finds its content beside the file it was started from.
cat >"$pkg/usr/games/salvo" <<'LAUNCHER'
#!/bin/sh
exec /usr/lib/salvo/Salvo "$@"
LAUNCHER
chmod 0755 "$pkg/usr/games/salvo"

install -m 0644 packaging/deb/$id.desktop "$share/applications/$id.desktop"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u -d "@$(git log -1 --format=%ct 2>/dev/null || date +%s)" +%F)/" \
  packaging/deb/$id.metainfo.xml >"$share/metainfo/$id.metainfo.xml"
chmod 0644 "$share/metainfo/$id.metainfo.xml"

echo "build-deb: drawing the icons"
dotnet run --project packaging/IconArt -c Release -v quiet -- "$share/icons/hicolor" >/dev/null
find "$share/icons" -type d -exec chmod 0755 {} + -o -type f -exec chmod 0644 {} +

install -m 0644 packaging/deb/copyright "$share/doc/salvo/copyright"
printf 'salvo (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' "$version" "$version" \
  "$(sed -n 's/^Maintainer: //p' packaging/deb/control)" "$(date -u -R)" | gzip -9n >"$share/doc/salvo/changelog.gz"
sed "s/@VERSION@/$version/" packaging/deb/salvo.6 | gzip -9n >"$share/man/man6/salvo.6.gz"
chmod 0644 "$share/doc/salvo/changelog.gz" "$share/man/man6/salvo.6.gz"

size=$(du -sk --exclude=DEBIAN "$pkg" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" packaging/deb/control >"$pkg/DEBIAN/control"
(cd "$pkg" && find usr -type f -exec md5sum {} + | sort -k2 >DEBIAN/md5sums)
chmod 0644 "$pkg/DEBIAN/control" "$pkg/DEBIAN/md5sums"

mkdir -p artifacts
dpkg-deb --root-owner-group -Zxz --build "$pkg" "$deb" >/dev/null
echo "build-deb: $deb"
