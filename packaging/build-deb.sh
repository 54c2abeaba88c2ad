#!/usr/bin/env bash
# Builds the game's Debian package: packaging/build-deb.sh [OUTPUT_FOLDER]
# The game is published self-contained for linux-x64 into /opt/jelly, with a `jelly` command in /usr/bin,
# a desktop entry, the hicolor icons of assets/icons (made by tools/IconGen) and a copyright file with the
# licences of everything shipped, the font's included. Writes OUTPUT_FOLDER/jelly_VERSION_amd64.deb
# (default packaging/out) and prints its path as the last line.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$root/packaging/out}" && cd "${1:-$root/packaging/out}" && pwd)
fail() { echo "build-deb: $*" >&2; exit 1; }
command -v dotnet >/dev/null 2>&1 || fail "the .NET SDK (dotnet) is needed"
command -v dpkg-deb >/dev/null 2>&1 || fail "dpkg-deb is needed (apt-get install dpkg)"

cd "$root"
version=$(dotnet msbuild app/App.csproj -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || fail "the app's version could not be read"
commit=$(git rev-parse --short=12 HEAD 2>/dev/null || true)
deb_version="$version${commit:++git$commit}"
maintainer=${JELLY_MAINTAINER:-"Jelly developers <jelly@localhost>"}

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
umask 022
dotnet publish app -c Release -r linux-x64 --self-contained true -p:DebugType=none -nologo -o "$stage/opt/jelly" >"$stage.publish.log" 2>&1 \
  || { cat "$stage.publish.log" >&2; rm -f "$stage.publish.log"; fail "dotnet publish failed"; }
rm -f "$stage.publish.log"
[ -x "$stage/opt/jelly/jelly" ] || fail "the published game has no 'jelly' program"
[ -f "$stage/opt/jelly/assets/icons/jelly-256.png" ] || fail "the icons are missing from the published assets (run tools/IconGen)"

# the command on the PATH
install -d "$stage/usr/bin"
printf '#!/bin/sh\nexec /opt/jelly/jelly "$@"\n' >"$stage/usr/bin/jelly"
chmod 755 "$stage/usr/bin/jelly"

# desktop entry and icons
install -D -m 644 packaging/jelly.desktop "$stage/usr/share/applications/jelly.desktop"
for png in assets/icons/jelly-*.png; do
  size=${png##*-}; size=${size%.png}
  install -D -m 644 "$png" "$stage/usr/share/icons/hicolor/${size}x${size}/apps/jelly.png"
done

# licences: the game's parts, then the font's own stanza from the licence file shipped with it
doc="$stage/usr/share/doc/jelly"
install -d "$doc"
{
  cat packaging/copyright.in
  echo
  awk '/^Files: \*$/ { on = 1; print "Files: opt/jelly/assets/fonts/*"; next } on && /^Files: / { exit } on' assets/fonts/Quicksand-LICENSE.txt
} >"$doc/copyright"
grep -q "^License: OFL-1.1" "$doc/copyright" || fail "the font's licence did not make it into the copyright file"
runtime_pack=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.linux-x64" -maxdepth 2 -name THIRD-PARTY-NOTICES.TXT 2>/dev/null | sort | tail -n 1)
[ -n "$runtime_pack" ] && install -m 644 "$runtime_pack" "$doc/THIRD-PARTY-NOTICES.TXT"

# everything readable, nothing writable but by root; programs and libraries executable
find "$stage" -type d -exec chmod 755 {} +
find "$stage" -type f -exec chmod 644 {} +
chmod 755 "$stage/usr/bin/jelly" "$stage/opt/jelly/jelly" "$stage/opt/jelly/createdump" 2>/dev/null || true

install -d "$stage/DEBIAN"
cat >"$stage/DEBIAN/control" <<CONTROL
Package: jelly
Version: $deb_version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$stage" | cut -f1)
Depends: libc6, libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxi6, libxinerama1, libxrandr2
Recommends: libpulse0 | libasound2
Section: games
Priority: optional
Description: casual game of making a jelly
 Press a soft jelly into shape with tools, pour paint balls and candies on
 it, pop them so their dye swirls through it, and tap it until it bursts
 into pieces that are packed away. A portrait window; the mouse is the finger.
CONTROL

deb="$out/jelly_${deb_version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "$deb"
