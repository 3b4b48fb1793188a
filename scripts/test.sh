#!/usr/bin/env bash
# Builds everything, runs every test project (one "tests: N passed, N failed" line), then lets the bot play every level.
set -uo pipefail
cd "$(dirname "$0")/.."

log=$(mktemp)
dotnet test Beltshot.slnx -c Release --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# dotnet test prints one "Passed!/Failed!  - Failed: F, Passed: P, Skipped: S" line per test project.
grep -E '^(Passed|Failed)! +- Failed:' "$log" | awk -F'[:,]' '
  { failed += $2; passed += $4; skipped += $6 }
  END { printf "tests: %d passed, %d failed, %d skipped\n", passed, failed, skipped }'
rm -f "$log"

# The bot plays every shipped level headless; it must win them all.
echo "bot: playing the levels in levels/"
dotnet src/Beltshot.Desktop/bin/Release/net10.0/Beltshot.dll --headless --bot
bot=$?

if [ "$status" -ne 0 ]; then exit "$status"; fi
exit "$bot"
