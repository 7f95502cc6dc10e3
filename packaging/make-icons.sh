#!/usr/bin/env bash
# Draws the icon files of the Windows executable and the macOS bundle with the game's own icon drawing:
# `packaging/make-icons.sh`, after a change to that drawing or to the art it uses. The files are kept in the
# repository, so that any publish finds them without running the game first.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/TapGame.Desktop -c Release -v quiet -nologo >/dev/null
program=src/TapGame.Desktop/bin/Release/net10.0/tapgame.dll
dotnet "$program" --write-icon packaging/windows/tapgame.ico
dotnet "$program" --write-icon packaging/macos/tapgame.icns
ls -l packaging/windows/tapgame.ico packaging/macos/tapgame.icns
