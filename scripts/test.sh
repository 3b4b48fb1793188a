#!/usr/bin/env bash
# Builds everything, runs every test project (one "tests: N passed, N failed" line), then checks every level
# file and lets the bot play each one.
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

# The level tool checks every shipped level file, then the bot plays each one headless; all must be won.
tool=tools/Beltshot.LevelTool/bin/Release/net10.0/Beltshot.LevelTool.dll
echo "levels: checking and playing the levels in levels/"
dotnet "$tool" check levels
check=$?
dotnet "$tool" verify levels
verify=$?

if [ "$status" -ne 0 ]; then exit "$status"; fi
if [ "$check" -ne 0 ]; then exit "$check"; fi
exit "$verify"
