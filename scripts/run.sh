#!/usr/bin/env bash
# Runs the game: `scripts/run.sh [tapgame options]`, for example `scripts/run.sh --seed 7` or
# `scripts/run.sh --headless --script my-scenario.txt`.
# It builds the game (Release) only when a source, asset, screen file or project file is newer than the last build it
# made; otherwise it starts the built program at once. Before starting it checks what the game needs at run time (a
# display, and the libraries of scripts/needs.sh) and says in one line what is missing.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
# shellcheck source=scripts/needs.sh
source scripts/needs.sh

out=src/TapGame.Desktop/bin/Release/net10.0
stamp=$out/.built-by-run-sh

if ! command -v dotnet >/dev/null 2>&1; then
  echo "scripts/run.sh: the .NET SDK is missing: install the SDK that global.json names, then run this again." >&2
  exit 1
fi

missing=$(missing_packages game)
if [ -n "$missing" ]; then
  echo "scripts/run.sh: the game needs these system libraries: sudo apt-get install -y $missing" >&2
  exit 1
fi
headless=false
for argument in "$@"; do
  case "$argument" in --headless | --help | -h | -\? | --version) headless=true ;; esac
done
if [ "$headless" = false ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "scripts/run.sh: no display to open the window on: run it in a desktop session, or under a virtual one with" \
       "xvfb-run -a scripts/run.sh (sudo apt-get install -y xvfb), or headless with --headless --script FILE" >&2
  exit 1
fi

# Anything the build reads, newer than the last build made here (bin and obj are the build's own output).
changed() {
  [ -f "$stamp" ] || return 0
  [ -n "$(find src assets Directory.Build.props global.json TapGame.slnx \
            \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)" ]
}
if changed; then
  # The stamp's time is taken before the build, so an edit made while it builds is built next time.
  touch "$stamp.next" 2>/dev/null || { mkdir -p "$out" && touch "$stamp.next"; }
  # Quiet when it builds: the build's own summary only when it fails, where it says why.
  if ! built=$(dotnet build src/TapGame.Desktop -c Release -v quiet -nologo -clp:NoSummary 2>&1); then
    echo "$built" >&2
    exit 1
  fi
  mv "$stamp.next" "$stamp"
fi
exec dotnet "$out/tapgame.dll" "$@"
