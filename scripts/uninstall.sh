#!/usr/bin/env bash
# Removes what scripts/install.sh installed for the current user. The saved game and the log stay, so a later install
# plays on; `scripts/uninstall.sh --saved-game` removes them too.
set -euo pipefail

app_id=org.tapgame.TapGame
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
program_dir=$HOME/.local/lib/tapgame
bin_dir=$HOME/.local/bin
saved_game=$data_home/tapgame

case "${1:-}" in
  "") remove_saved_game=false ;;
  --saved-game) remove_saved_game=true ;;
  *) echo "scripts/uninstall.sh: unknown option $1 (the only one is --saved-game)" >&2; exit 2 ;;
esac

if [ ! -e "$program_dir" ] && [ ! -e "$data_home/applications/$app_id.desktop" ]; then
  installed=false
else
  installed=true
fi

# The link only if it is ours: a tapgame from elsewhere on the PATH is left alone.
if [ -L "$bin_dir/tapgame" ] && [ "$(readlink "$bin_dir/tapgame")" = "$program_dir/tapgame" ]; then rm -f "$bin_dir/tapgame"; fi
rm -rf "$program_dir"
rm -f "$data_home/applications/$app_id.desktop" "$data_home/metainfo/$app_id.metainfo.xml"
for icon in "$data_home"/icons/hicolor/*/apps/"$app_id.png"; do
  [ -e "$icon" ] && rm -f "$icon"
done

if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data_home/applications" 2>/dev/null || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true; fi

what="TapGame is removed"
[ "$installed" = true ] || what="TapGame was not installed for this user"
if [ "$remove_saved_game" = true ] && [ -e "$saved_game" ]; then
  rm -rf "$saved_game"
  echo "scripts/uninstall.sh: $what; its saved game is removed"
elif [ -e "$saved_game" ]; then
  echo "scripts/uninstall.sh: $what; the saved game stays in $saved_game (--saved-game removes it too)"
else
  echo "scripts/uninstall.sh: $what; there is no saved game"
fi
