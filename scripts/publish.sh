#!/usr/bin/env bash
# Builds the desktop game as folders a player can run without the .NET SDK: self-contained (the runtime travels
# with the game), compiled ahead to native code (ReadyToRun) so it starts quickly, with its levels and font.
#
#   scripts/publish.sh [RID...]     default: linux-x64 win-x64 osx-arm64
#
# Each lands in publish/RID/ (run publish/linux-x64/Beltshot, publish/win-x64/Beltshot.exe or
# publish/osx-arm64/Beltshot). The runtime packs and the ReadyToRun compiler come from NuGet on the first run.
# PUBLISH_PROJECT and PUBLISH_DIR publish another program the same way (bench/startup.sh's minimal window).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then rids=(linux-x64 win-x64 osx-arm64); fi

project=${PUBLISH_PROJECT:-src/Beltshot.Desktop/Beltshot.Desktop.csproj}
for rid in "${rids[@]}"; do
  out="${PUBLISH_DIR:-publish}/$rid"
  rm -rf "$out"
  echo "publish: $rid -> $out"
  # The players' builds: the icon in the program file when BELTSHOT_ICON names an .ico (scripts/package.sh
  # does), and on Windows a program that opens no console window.
  extra=()
  if [ -n "${BELTSHOT_ICON:-}" ]; then extra+=("-p:BeltshotIcon=$BELTSHOT_ICON"); fi
  case "$rid" in win-*) extra+=("-p:BeltshotWindowsApp=true") ;; esac
  # The game formats every number and date with the invariant culture, so it needs no ICU; the start-up is
  # shorter without loading it, without the profile-guided tiering and without the background GC thread.
  dotnet publish "$project" -c Release --nologo -v q \
    -r "$rid" --self-contained true -p:PublishReadyToRun=true -p:DebugType=none \
    -p:InvariantGlobalization=true -p:TieredPGO=false -p:ConcurrentGarbageCollection=false \
    "${extra[@]}" -o "$out"
  if [ -n "${PUBLISH_PROJECT:-}" ]; then echo "publish: $rid ready, $(du -sh "$out" | cut -f1)"; continue; fi
  # What a player needs beside the program: the levels and the interface's typeface.
  levels=$(find "$out/levels" -name '*.json' | wc -l)
  if [ "$levels" -eq 0 ]; then echo "publish: $rid has no levels" >&2; exit 1; fi
  if [ ! -f "$out/fonts/Quicksand-Bold.ttf" ]; then echo "publish: $rid has no interface font (run scripts/setup-debian.sh)" >&2; exit 1; fi
  # A player's build carries no web server: the pay sandbox is for developer builds only.
  server=$(find "$out" \( -iname 'Microsoft.AspNetCore*' -o -iname '*Kestrel*' -o -iname 'Beltshot.PaySandbox*' -o -name paysandbox \) | head -n 1)
  if [ -n "$server" ]; then echo "publish: $rid carries a web server ($server)" >&2; exit 1; fi
  echo "publish: $rid ready, $levels levels, $(du -sh "$out" | cut -f1)"
done
