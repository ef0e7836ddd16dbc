#!/usr/bin/env bash
# Builds every release artefact into artifacts/release/, named with the version in
# src/Tapfield/Tapfield.csproj:
#   tapfield-VERSION-linux-x64.tar.gz   native build, icons, menu entry, metainfo, install.sh/uninstall.sh
#   tapfield_VERSION_amd64.deb          the same as a Debian package (lintian --fail-on error clean)
#   tapfield-VERSION-win-x64.zip        Tapfield\Tapfield.exe, self-contained and ReadyToRun, with raylib.dll
#   tapfield-VERSION-osx-arm64.zip      Tapfield.app, unsigned
#   tapfield-VERSION-osx-x64.zip        Tapfield.app, unsigned
# Needs the .NET 10 SDK, clang and zlib1g-dev (the native build), dpkg-dev, lintian, appstream,
# desktop-file-utils and zip; NuGet restores the Windows and macOS runtimes.
# Usage: packaging/release.sh [artefact ...]   (linux, deb, win, osx-arm64, osx-x64; default all)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
pkg=src/Tapfield/packaging
id=io.github.tapfield.Tapfield
out=$root/artifacts/release
work=$root/artifacts/release-work
wanted=("$@")
[ ${#wanted[@]} -gt 0 ] || wanted=(linux deb win osx-arm64 osx-x64)
want() { [[ " ${wanted[*]} " == *" $1 "* ]]; }

version=$(dotnet msbuild src/Tapfield/Tapfield.csproj -getProperty:Version)
newest=$(grep -o '<release version="[^"]*"' "$pkg/$id.metainfo.xml" | head -1 | cut -d'"' -f2)
if [ "$newest" != "$version" ]; then
  echo "release.sh: the project is version $version but the metainfo's newest release is $newest" >&2
  exit 1
fi
appstreamcli validate --no-net "$pkg/$id.metainfo.xml" >/dev/null
desktop-file-validate "$pkg/$id.desktop"

rm -rf "$work"
mkdir -p "$out" "$work"
[ $# -gt 0 ] || rm -f "$out"/tapfield[-_]*
# Files in the archives get one fixed time, so two builds of one commit pack the same way.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
export SOURCE_DATE_EPOCH=$stamp

publish() { # rid folder
  dotnet publish src/Tapfield -c Release -r "$1" -o "$2" --nologo -v quiet -p:DebugType=none
}

# The pieces every Linux artefact shares, laid out as under /usr.
linux_share() { # dest
  local d=$1
  install -Dm644 "$pkg/$id.desktop" "$d/applications/$id.desktop"
  install -Dm644 "$pkg/$id.metainfo.xml" "$d/metainfo/$id.metainfo.xml"
  for png in "$pkg"/icons/tapfield-*.png; do
    local size=${png##*-}; size=${size%.png}
    install -Dm644 "$png" "$d/icons/hicolor/${size}x${size}/apps/tapfield.png"
  done
  install -Dm644 "$pkg/icons/tapfield.svg" "$d/icons/hicolor/scalable/apps/tapfield.svg"
}

if want linux || want deb; then
  echo "== linux-x64 (native)"
  publish linux-x64 "$work/linux"
  # raylib's library comes from its NuGet package with debug sections and a 0744 mode. Its symbol
  # table stays: the window finds GLFW's callback setters through it, so that quick taps count.
  strip --strip-debug -R .comment "$work/linux/libraylib.so"
  strip -R .comment "$work/linux/Tapfield"
  chmod 0644 "$work/linux/libraylib.so"
  chmod 0755 "$work/linux/Tapfield"
  rm -f "$work/linux/$id.desktop"
fi

if want linux; then
  name=tapfield-$version-linux-x64
  t=$work/$name
  mkdir -p "$t/game"
  cp -R "$work/linux/." "$t/game/"
  linux_share "$t/share"
  install -m755 packaging/install.sh packaging/uninstall.sh "$t/"
  cp LICENSE THIRD-PARTY-NOTICES.md "$t/"
  tar --sort=name --mtime="@$stamp" --owner=0 --group=0 --numeric-owner -C "$work" -czf "$out/$name.tar.gz" "$name"
fi

if want deb; then
  echo "== deb"
  d=$work/deb
  mkdir -p "$d/DEBIAN" "$d/usr/lib/tapfield" "$d/usr/games" "$d/usr/share/doc/tapfield" "$d/usr/share/man/man6"
  cp -R "$work/linux/." "$d/usr/lib/tapfield/"
  rm -f "$d"/usr/lib/tapfield/{LICENSE,THIRD-PARTY-NOTICES.md,dotnet-THIRD-PARTY-NOTICES.txt}
  # Debian has the font: the package uses the system's copy rather than a second one.
  rm -rf "$d/usr/lib/tapfield/fonts"
  mkdir -p "$d/usr/lib/tapfield/fonts"
  ln -s ../../../share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf "$d/usr/lib/tapfield/fonts/DejaVuSans-Bold.ttf"
  ln -s ../lib/tapfield/Tapfield "$d/usr/games/tapfield"
  # The window's icon is the theme's 256 px one.
  ln -sf ../../share/icons/hicolor/256x256/apps/tapfield.png "$d/usr/lib/tapfield/tapfield.png"
  linux_share "$d/usr/share"
  {
    echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
    echo "Upstream-Name: Tapfield"
    echo "Source: https://github.com/tapfield/tapfield"
    echo
    echo "Files: *"
    echo "Copyright: 2026 The Tapfield developers"
    echo "License: Expat"
    sed -n '5,$p' LICENSE | sed 's/^$/./; s/^/ /'
    echo
    echo "Files: usr/lib/tapfield/libraylib.so usr/lib/tapfield/Tapfield"
    echo "Comment: raylib and Raylib-cs are under the zlib licence; the executable also holds"
    echo " Jitter2, System.CommandLine and the .NET runtime (MIT), each with the notices in"
    echo " /usr/share/doc/tapfield/THIRD-PARTY-NOTICES.md.gz."
    echo "Copyright: 2013-2024 Ramon Santamaria (raylib)"
    echo " 2018-2024 Chris Dill and the Raylib-cs contributors"
    echo " Thorben Linneweber and contributors (Jitter2)"
    echo " .NET Foundation and Contributors (.NET, System.CommandLine)"
    echo "License: Zlib and Expat"
    echo " See /usr/share/doc/tapfield/THIRD-PARTY-NOTICES.md.gz for every licence's text."
  } > "$d/usr/share/doc/tapfield/copyright"
  # The symbol table libraylib keeps is read at run time (see the strip above), not left by mistake.
  mkdir -p "$d/usr/share/lintian/overrides"
  echo "tapfield: unstripped-binary-or-object [usr/lib/tapfield/libraylib.so]" > "$d/usr/share/lintian/overrides/tapfield"
  gzip -9n < THIRD-PARTY-NOTICES.md > "$d/usr/share/doc/tapfield/THIRD-PARTY-NOTICES.md.gz"
  gzip -9n < "$pkg/dotnet-THIRD-PARTY-NOTICES.txt" > "$d/usr/share/doc/tapfield/dotnet-THIRD-PARTY-NOTICES.txt.gz"
  {
    echo "tapfield ($version) unstable; urgency=medium"
    echo
    echo "  * Release $version."
    echo
    echo " -- The Tapfield developers <tapfield@users.noreply.github.com>  $(date -R -u -d "@$stamp")"
  } | gzip -9n > "$d/usr/share/doc/tapfield/changelog.gz"
  sed "s/@VERSION@/$version/" packaging/tapfield.6 | gzip -9n > "$d/usr/share/man/man6/tapfield.6.gz"
  find "$d" -type d -exec chmod 0755 {} +
  find "$d/usr" -type f -exec chmod 0644 {} +
  chmod 0755 "$d/usr/lib/tapfield/Tapfield"
  size=$(du -sk --exclude=DEBIAN "$d" | cut -f1)
  cat > "$d/DEBIAN/control" <<CONTROL
Package: tapfield
Version: $version
Architecture: amd64
Maintainer: The Tapfield developers <tapfield@users.noreply.github.com>
Installed-Size: $size
Depends: libc6 (>= 2.34), libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libicu72 | libicu74 | libicu76, fonts-dejavu-core
Recommends: libpulse0 | libasound2
Section: games
Priority: optional
Homepage: https://github.com/tapfield/tapfield
Description: short one-finger challenge levels in 3D
 A casual 3D game of short challenge levels, each played with one finger on
 the mouse or a touch screen against a 40-second clock: a race past a watcher
 who turns round, carving a candy, a tug of war, marbles, a glass bridge and a
 final duel. Progress is saved as you go; a gamepad and the keyboard play too.
CONTROL
  (cd "$d" && find usr -type f -print0 | sort -z | xargs -0 md5sum > DEBIAN/md5sums)
  chmod 0644 "$d/DEBIAN/control" "$d/DEBIAN/md5sums"
  dpkg-deb --root-owner-group -Zxz --build "$d" "$out/tapfield_${version}_amd64.deb" >/dev/null
fi

if want win; then
  echo "== win-x64"
  publish win-x64 "$work/win/Tapfield"
  rm -f "$work/win/Tapfield/$id.desktop"
  (cd "$work/win" && find . -exec touch -h -d "@$stamp" {} + && zip -qrX "$out/tapfield-$version-win-x64.zip" Tapfield)
fi

for arch in arm64 x64; do
  want "osx-$arch" || continue
  echo "== osx-$arch"
  rid=osx-$arch
  publish "$rid" "$work/$rid"
  app=$work/$rid-app/Tapfield.app
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -R "$work/$rid/." "$app/Contents/MacOS/"
  rm -f "$app/Contents/MacOS/$id.desktop"
  cp "$pkg/icons/tapfield.icns" "$app/Contents/Resources/tapfield.icns"
  mv "$app/Contents/MacOS/LICENSE" "$app/Contents/MacOS/THIRD-PARTY-NOTICES.md" "$app/Contents/MacOS/dotnet-THIRD-PARTY-NOTICES.txt" "$app/Contents/Resources/"
  # The oldest macOS every Mach-O file in the bundle was built for (raylib's is the newest).
  minos=15.0
  if command -v llvm-objdump >/dev/null; then
    found=$(for f in "$app"/Contents/MacOS/Tapfield "$app"/Contents/MacOS/*.dylib; do
      llvm-objdump --macho --private-headers "$f" | awk '/minos/{print $2}'; done | sort -V | tail -1)
    [ -n "$found" ] && minos=$found
  fi
  sed "s/@VERSION@/$version/g; s/@MINOS@/$minos/" packaging/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  chmod 0755 "$app/Contents/MacOS/Tapfield"
  (cd "$work/$rid-app" && find . -exec touch -h -d "@$stamp" {} + && zip -qrXy "$out/tapfield-$version-$rid.zip" Tapfield.app)
done

rm -rf "$work"
ls -l "$out"
