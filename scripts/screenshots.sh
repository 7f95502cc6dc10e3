#!/usr/bin/env bash
# Draws the screenshots that README.md shows, with the game's own renderer, from the scenario scripts beside this
# file: `scripts/screenshots.sh`. Each script starts from a fresh install and a fixed seed, so the pictures only
# change when the game does.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/TapGame.Desktop -c Release -v quiet -nologo >/dev/null
for script in scripts/screenshots/*.txt; do
  echo "scripts/screenshots.sh: $script"
  dotnet src/TapGame.Desktop/bin/Release/net10.0/tapgame.dll --headless --seed 3 --script "$script"
done
