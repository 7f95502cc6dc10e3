#!/usr/bin/env bash
# Runs the game: `scripts/run.sh [tapgame options]`, for example `scripts/run.sh --seed 7` or
# `scripts/run.sh --headless --script my-scenario.txt`.
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project src/TapGame.Desktop -c Release -- "$@"
