#!/usr/bin/env bash
# Runs the fault tests (kills mid-save, damaged stores, full and read-only disks, two programs on one store, bad
# configuration, hostile peers, fuzzed input, the 24-hour soak) and prints the figures they measured:
# `scripts/reliability.sh`. They are part of scripts/test.sh too; this runs only them and shows their figures. Those
# that start the program start the published native build, made first when it is missing or stale.
set -euo pipefail
cd "$(dirname "$0")/.."
# shellcheck source=scripts/published-program.sh
source scripts/published-program.sh
use_published_program scripts/reliability.sh
filter="Category=Fault"
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test tests/TapGame.Tests --filter "$filter" --logger "console;verbosity=detailed" >"$log" 2>&1 || status=$?
echo "Figures:"
awk '/Standard Output Messages:/ { grab = 1; next } grab && /^ *$/ { grab = 0 } grab { sub(/^ +/, "  "); print }' "$log"
grep -E '^(Test Run|Total tests:| +(Passed|Failed|Skipped):)' "$log" || tail -20 "$log"
exit "$status"
