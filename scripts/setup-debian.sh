#!/usr/bin/env bash
# Installs what a fresh Debian or Ubuntu machine lacks to build, run and test Beltshot:
# the OpenGL and X11 libraries the window needs (Mesa works without a GPU), the DejaVu font for labels, the
# Quicksand font of the interface (the build copies it beside the program),
# Xvfb for the window tests (libxtst6: their clicks through the X server's test extension), Chromium for the
# in-game web view (payment pages; its tests run it headless), and PostgreSQL for the pay sandbox's tests on a
# shared database (they start a server of their own in a temporary folder; the cluster the package makes is not used).
# Chromium is the largest: about 110 MB to download and 360 MB installed, some 15 seconds.
# The .NET 10 SDK itself must already be installed (https://dot.net).
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxtst6 fonts-dejavu-core fonts-quicksand xvfb xauth chromium postgresql)
# The players' packages (scripts/package.sh): the .deb's checks, the Windows installer's compiler, zip, strip
# and the C compiler of the Linux command's launcher.
packages+=(lintian desktop-file-utils appstream nsis zip binutils gcc libc6-dev)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "Installing: ${missing[*]}"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is missing: install it from https://dot.net, then run this again." >&2
  exit 1
fi

dotnet restore Beltshot.slnx --nologo -v quiet
