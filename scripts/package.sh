#!/usr/bin/env bash
# Makes the packages a player installs, into dist/, each named with the game's version and its target:
#
#   scripts/package.sh [TARGET...]     default: linux-x64 win-x64 osx-arm64
#
#   linux-x64  beltshot-VERSION-linux-x64.deb      for Debian and Ubuntu (checked with lintian: no errors)
#              beltshot-VERSION-linux-x64.tar.gz   the same tree (usr/games, usr/lib/beltshot, usr/share) for others
#   win-x64    beltshot-VERSION-win-x64-setup.exe  an installer made with NSIS: Start-menu entry and uninstaller
#              beltshot-VERSION-win-x64.zip        the program folder, to unpack anywhere
#   osx-arm64  beltshot-VERSION-osx-arm64.zip      Beltshot.app, unsigned
#
# The version is the one the program prints (set in Directory.Build.props); the icon is the game's own, painted
# by the program (--write-icons) at every size the platforms ask for. Each program folder comes from
# scripts/publish.sh. The Linux files are checked with desktop-file-validate and appstreamcli, the installer's
# script by makensis; any check that fails stops the script with a non-zero exit code. The tools come from
# scripts/setup-debian.sh (lintian, desktop-file-utils, appstream, nsis, zip).
set -euo pipefail
cd "$(dirname "$0")/.."

targets=("$@")
if [ ${#targets[@]} -eq 0 ]; then targets=(linux-x64 win-x64 osx-arm64); fi
for t in "${targets[@]}"; do
  case "$t" in linux-x64 | win-x64 | osx-arm64) ;; *) echo "package: unknown target '$t' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;; esac
done

stage=dist/.stage
rm -rf "$stage"
mkdir -p "$stage" dist
# Only this version's packages of the targets made now are left in dist/.
for t in "${targets[@]}"; do rm -f dist/beltshot-*-"$t".* dist/beltshot-*-"$t"-setup.exe; done

# The version and the icons, from the program itself.
dotnet build src/Beltshot.Desktop/Beltshot.Desktop.csproj -c Release --nologo -v q >/dev/null
program=src/Beltshot.Desktop/bin/Release/net10.0/Beltshot.dll
version=$(dotnet "$program" --version | awk '{print $2}')
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then echo "package: the program gives no version ('$version')" >&2; exit 1; fi
icons="$PWD/$stage/icons"
dotnet "$program" --write-icons "$icons" >/dev/null
echo "package: Beltshot $version"

# Every file readable by all, directories and programs also executable; nothing else executable.
normalise() {
  find "$1" -type d -exec chmod 0755 {} +
  find "$1" -type f -exec chmod 0644 {} +
  for p in "${@:2}"; do if [ -f "$1/$p" ]; then chmod 0755 "$1/$p"; fi; done
}

linux() {
  local root="$stage/beltshot-$version-linux-x64" lib
  lib="$root/usr/lib/beltshot"
  mkdir -p "$lib" "$root/usr/games"
  cp -a publish/linux-x64/. "$lib/"
  # The native libraries that come from NuGet keep their symbols; a player's copy needs none.
  find "$lib" -name '*.so' -exec strip --strip-unneeded {} +
  # The command watches the window with a small native program instead of a second .NET runtime's start.
  cc -O2 -Wall -Wextra -Werror -D_FORTIFY_SOURCE=2 -fstack-protector-strong -fPIE -pie -Wl,-z,relro,-z,now -s \
    -o "$lib/beltshot-launcher" packaging/linux/beltshot-launcher.c
  normalise "$lib" Beltshot Beltshot.PaySandbox createdump beltshot-launcher
  # Debian keeps games' commands in /usr/games, which is on every player's PATH.
  ln -s ../lib/beltshot/beltshot-launcher "$root/usr/games/beltshot"
  local share="$root/usr/share"
  install -Dm0644 packaging/linux/com.glintwave.beltshot.desktop "$share/applications/com.glintwave.beltshot.desktop"
  mkdir -p "$share/metainfo"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" packaging/linux/com.glintwave.beltshot.metainfo.xml \
    >"$share/metainfo/com.glintwave.beltshot.metainfo.xml"
  for size in 16 24 32 48 64 128 256 512; do
    install -Dm0644 "$icons/beltshot-$size.png" "$share/icons/hicolor/${size}x$size/apps/com.glintwave.beltshot.png"
  done
  mkdir -p "$share/doc/beltshot" "$share/man/man6"
  install -m0644 packaging/linux/copyright "$share/doc/beltshot/copyright"
  install -Dm0644 packaging/linux/lintian-overrides "$share/lintian/overrides/beltshot"
  printf 'beltshot (%s) unstable; urgency=medium\n\n  * Beltshot %s.\n\n -- Glintwave <games@glintwave.com>  %s\n' \
    "$version" "$version" "$(date -u -R)" | gzip -9n >"$share/doc/beltshot/changelog.gz"
  sed "s/@VERSION@/$version/" packaging/linux/beltshot.6 | gzip -9n >"$share/man/man6/beltshot.6.gz"
  normalise "$share"

  desktop-file-validate "$share/applications/com.glintwave.beltshot.desktop"
  appstreamcli validate --no-net --explain "$share/metainfo/com.glintwave.beltshot.metainfo.xml"

  # The .tar.gz is the tree as it is; the .deb adds its control file.
  tar -C "$stage" --owner=0 --group=0 -czf "dist/beltshot-$version-linux-x64.tar.gz" "beltshot-$version-linux-x64"
  local deb="$stage/deb"
  cp -a "$root" "$deb"
  mkdir -p "$deb/DEBIAN"
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$(du -sk --exclude=DEBIAN "$deb" | cut -f1)/" packaging/linux/control >"$deb/DEBIAN/control"
  chmod 0644 "$deb/DEBIAN/control"
  dpkg-deb --build --root-owner-group -Zxz "$deb" "dist/beltshot-$version-linux-x64.deb" >/dev/null
  rm -rf "$deb"
  # An error fails the package; warnings (the typeface the game carries is also in fonts-quicksand) are shown.
  lintian --fail-on error "dist/beltshot-$version-linux-x64.deb"
  echo "package: dist/beltshot-$version-linux-x64.deb, dist/beltshot-$version-linux-x64.tar.gz"
}

windows() {
  local folder="$stage/Beltshot"
  cp -a publish/win-x64/. "$folder/"
  normalise "$folder"
  (cd "$stage" && zip -qr9 "../beltshot-$version-win-x64.zip" Beltshot)
  makensis -V2 -DVERSION="$version" -DSOURCE="$PWD/$folder" -DICON="$icons/beltshot.ico" \
    -DOUTFILE="$PWD/dist/beltshot-$version-win-x64-setup.exe" packaging/windows/beltshot.nsi
  rm -rf "$folder"
  echo "package: dist/beltshot-$version-win-x64-setup.exe, dist/beltshot-$version-win-x64.zip"
}

macos() {
  local app="$stage/Beltshot.app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a publish/osx-arm64/. "$app/Contents/MacOS/"
  normalise "$app" Contents/MacOS/Beltshot Contents/MacOS/Beltshot.PaySandbox Contents/MacOS/createdump
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  install -m0644 "$icons/beltshot.icns" "$app/Contents/Resources/beltshot.icns"
  (cd "$stage" && zip -qry9 "../beltshot-$version-osx-arm64.zip" Beltshot.app)
  rm -rf "$app"
  echo "package: dist/beltshot-$version-osx-arm64.zip"
}

BELTSHOT_ICON="$icons/beltshot.ico" scripts/publish.sh "${targets[@]}"
for t in "${targets[@]}"; do
  case "$t" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) macos ;;
  esac
done
rm -rf "$stage"
ls -l dist/beltshot-"$version"-*
