#!/usr/bin/env bash
# Installs TapGame for the current user, as a native program with a desktop entry, an icon and AppStream metadata:
# `scripts/install.sh` (run it again to update); `scripts/uninstall.sh` removes it. Needs the .NET SDK and clang (Native
# AOT links with it); as root it installs clang with apt-get, otherwise it says how.
set -euo pipefail
cd "$(dirname "$0")/.."

app_id=org.tapgame.TapGame
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
program_dir=$HOME/.local/lib/tapgame
bin_dir=$HOME/.local/bin

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) echo "scripts/install.sh: no native build for $(uname -m): play with scripts/run.sh instead" >&2; exit 1 ;;
esac
if ! command -v dotnet >/dev/null 2>&1; then
  echo "scripts/install.sh: the .NET SDK is missing: install the SDK that global.json names, then run this again" >&2
  exit 1
fi
if ! command -v clang >/dev/null 2>&1 && [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "scripts/install.sh: installing clang, which links the native build"
  { DEBIAN_FRONTEND=noninteractive apt-get update -qq &&
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends clang >/dev/null; } || true
fi
if ! command -v clang >/dev/null 2>&1; then
  echo "scripts/install.sh: the native build links with clang: sudo apt-get install -y clang, then run this again" >&2
  exit 1
fi

if ! command -v python3 >/dev/null 2>&1; then
  echo "scripts/install.sh: the licence notices are made with python3: sudo apt-get install -y python3, then run this again" >&2
  exit 1
fi

stage=$(mktemp -d "${TMPDIR:-/tmp}/tapgame-install.XXXXXX")
trap 'rm -rf "$stage"' EXIT
echo "scripts/install.sh: building the native program (a minute or two)"
dotnet publish src/TapGame.Desktop -c Release -r "$rid" -p:PublishAot=true -o "$stage/program" -v quiet -nologo >&2
"$stage/program/tapgame" --write-icon "$stage/icons"
# Debugging symbols are for us, not for a player: twice the program's size.
rm -f "$stage"/program/*.dbg "$stage"/program/*.pdb
# The game's licence and the notices of what it is made from, beside the program as in every build.
cp LICENSE "$stage/program/LICENSE.txt"
python3 packaging/notices.py make "$stage/program" "src/TapGame.Desktop/bin/Release/net10.0/$rid/tapgame.deps.json" \
  "$stage/program/THIRD-PARTY-NOTICES.txt"

# The program folder is replaced whole, so nothing of an older version stays behind; the saved game lives elsewhere.
rm -rf "$program_dir"
mkdir -p "$program_dir" "$bin_dir"
cp -a "$stage/program/." "$program_dir/"
ln -sfn "$program_dir/tapgame" "$bin_dir/tapgame"
for icon in "$stage"/icons/*.png; do
  size=$(basename "$icon" .png)
  install -D -m 644 "$icon" "$data_home/icons/hicolor/$size/apps/$app_id.png"
done
mkdir -p "$data_home/applications"
sed "s|@EXEC@|$program_dir/tapgame|" "packaging/linux/$app_id.desktop" > "$data_home/applications/$app_id.desktop"
install -D -m 644 "packaging/linux/$app_id.metainfo.xml" "$data_home/metainfo/$app_id.metainfo.xml"

# Menus pick up the new entry and icon sooner where the desktop keeps caches; neither is needed to play.
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data_home/applications" || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true; fi

echo "scripts/install.sh: installed in $program_dir; start TapGame from the applications menu, or with $bin_dir/tapgame"
case ":$PATH:" in *":$bin_dir:"*) ;; *) echo "scripts/install.sh: $bin_dir is not on your PATH; the menu entry works all the same" ;; esac
