#!/usr/bin/env bash
# Checks a built package: its menu entry (desktop-file-validate), its AppStream metadata (appstreamcli
# validate) and the package as a whole (lintian: errors fail, the accepted warnings are listed in the README).
# Usage: packaging/check-deb.sh [artifacts/salvo_VERSION_amd64.deb]
set -euo pipefail
cd "$(dirname "$0")/.."
deb=${1:-$(ls -t artifacts/salvo_*_amd64.deb 2>/dev/null | head -1)}
[ -f "$deb" ] || { echo "check-deb: no package (run packaging/build-deb.sh first)" >&2; exit 1; }

tree=$(mktemp -d)
trap 'rm -rf "$tree"' EXIT
dpkg-deb -x "$deb" "$tree"
echo "check-deb: desktop-file-validate"
desktop-file-validate "$tree"/usr/share/applications/*.desktop
echo "check-deb: appstreamcli validate"
appstreamcli validate --no-net "$tree"/usr/share/metainfo/*.metainfo.xml
echo "check-deb: lintian"
# lintian's notice about running as root goes to standard error with its other chatter.
lintian --fail-on error --tag-display-limit 0 "$deb" 2> >(grep -v "root privileges" >&2)
echo "check-deb: $deb passes"
