#!/usr/bin/env bash
# Sets up what is missing, builds everything and runs every test project (the desktop tests open
# the real window under Xvfb). Ends with one summary line: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."
./scripts/setup.sh || exit 1
dotnet build CamberCity.slnx -c Release --no-restore -v quiet -nologo || { echo "0 passed, 1 failed"; exit 1; }

log=$(mktemp)
# One project at a time: the window tests of two projects would race for the same virtual display.
dotnet test CamberCity.slnx -c Release --no-build -nologo -m:1 -v minimal 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# Each test project prints "Passed!  - Failed: F, Passed: P, Skipped: S, ..."; add them up.
read -r passed failed skipped < <(grep -E '(Passed|Failed)!' "$log" |
  sed -E 's/.*Failed: *([0-9]+), Passed: *([0-9]+), Skipped: *([0-9]+).*/\2 \1 \3/' |
  awk '{p+=$1; f+=$2; s+=$3} END {print p+0, f+0, s+0}')
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
exit "$status"
