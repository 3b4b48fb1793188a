#!/usr/bin/env bash
# Builds everything, runs every test project (one "tests: N passed, N failed" line), then checks every level
# file, lets the bot play each one, and runs the game's headless bot over the first ten levels.
set -uo pipefail
cd "$(dirname "$0")/.."

# In CI (or with BELTSHOT_PACKAGE=1) the Linux package is made first, with its own checks (lintian,
# desktop-file-validate, appstreamcli); as root the tests then install it, start it and remove it again.
package=0
if [ "${CI:-}" = true ] || [ "${BELTSHOT_PACKAGE:-}" = 1 ]; then
  started=$SECONDS
  scripts/package.sh linux-x64
  package=$?
  echo "package: linux-x64 made and checked in $((SECONDS - started)) s"
  deb=$(ls "$PWD"/dist/beltshot-*-linux-x64.deb 2>/dev/null | head -1)
  if [ -n "$deb" ]; then export BELTSHOT_PACKAGE_DEB="$deb"; fi
fi

log=$(mktemp)
dotnet test Beltshot.slnx -c Release --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# dotnet test prints one "Passed!/Failed!  - Failed: F, Passed: P, Skipped: S" line per test project.
grep -E '^(Passed|Failed)! +- Failed:' "$log" | awk -F'[:,]' '
  { failed += $2; passed += $4; skipped += $6 }
  END { printf "tests: %d passed, %d failed, %d skipped\n", passed, failed, skipped }'
rm -f "$log"

# The level tool checks every shipped level file, then the bot plays each one headless; all must be won.
tool=tools/Beltshot.LevelTool/bin/Release/net10.0/Beltshot.LevelTool.dll
echo "levels: checking and playing the levels in levels/"
# 50 naive games a level are enough for the band warnings here; `check levels` alone plays the full 200.
dotnet "$tool" check levels --seeds 50
check=$?
dotnet "$tool" verify levels
verify=$?

# The game's own headless bot, as a player would run it from the README: the first ten levels, all won.
dotnet src/Beltshot.Desktop/bin/Release/net10.0/Beltshot.dll --headless --bot --level 1-10
bot=$?

if [ "$status" -ne 0 ]; then exit "$status"; fi
if [ "$package" -ne 0 ]; then exit "$package"; fi
if [ "$check" -ne 0 ]; then exit "$check"; fi
if [ "$verify" -ne 0 ]; then exit "$verify"; fi
exit "$bot"
