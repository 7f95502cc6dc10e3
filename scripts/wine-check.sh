#!/usr/bin/env bash
# The Windows build checked under Wine, as a player would use it: `scripts/wine-check.sh`.
# It publishes win-x64 (scripts/publish.sh), unpacks the zip into a folder with Cyrillic in its name, and in a fresh
# Wine prefix runs a headless first run from standard input (Russian log lines checked on the way), then plays in a
# window on a virtual X display (scripts/wine-check.py): clicks, taps, Alt+F4, and a second start that goes on.
# As root it installs Wine (Debian's wine and wine64) and what else it lacks; on CI anything missing fails the run.
set -euo pipefail
cd "$(dirname "$0")/.."
started=$SECONDS

fail() { echo "scripts/wine-check: $*" >&2; exit 1; }

# Debian's wine runs Windows programs through wine64 (64-bit) and puts only `wine` on the path.
needs=("wine wine wine64" "xvfb-run xvfb" "xauth xauth" "xdotool xdotool" "zip zip" "unzip unzip" "python3 python3")
missing=()
lacking() {
  local entry packages
  missing=()
  for entry in "${needs[@]}"; do
    read -ra packages <<<"${entry#* }"
    command -v "${entry%% *}" >/dev/null 2>&1 || missing+=("${packages[@]}")
  done
}
lacking
if [ ${#missing[@]} -gt 0 ] && [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "scripts/wine-check: installing ${missing[*]}"
  DEBIAN_FRONTEND=noninteractive apt-get update -qq &&
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null ||
    echo "scripts/wine-check: apt-get could not install ${missing[*]}" >&2
  lacking
fi
[ ${#missing[@]} -eq 0 ] || fail "needs these packages: apt-get install -y ${missing[*]}"

scripts/publish.sh win-x64

work=$(mktemp -d /tmp/tapgame-wine.XXXXXX)
cleanup() {
  WINEPREFIX=$work/prefix wineserver -k 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
# Wine's menu builder would copy the installer's Start-menu entry into this machine's own menus.
export WINEPREFIX=$work/prefix WINEDEBUG=-all LANG=C.UTF-8 WINEDLLOVERRIDES=winemenubuilder.exe=d
folder="$work/Игры"
mkdir -p "$folder"
unzip -q out/tapgame-win-x64.zip -d "$folder"
exe="$folder/TapGame/tapgame.exe"

# Without Wine's own .NET and browser engine, whose installers would ask for a download; the game needs neither. (Left
# in force, that override makes the .NET host lose the Cyrillic part of its folder's name.)
# A first wineboot on a busy machine now and then stops at "could not load kernel32.dll" with the prefix half made;
# the same boot in a fresh prefix then goes through, so one second try is made before the check fails.
make_prefix() { WINEDLLOVERRIDES="mscoree,mshtml=;$WINEDLLOVERRIDES" wineboot -i >"$work/wineboot.txt" 2>&1; }
if ! make_prefix; then
  echo "scripts/wine-check: wineboot failed once ($(grep -m1 -i 'could not\|error' "$work/wineboot.txt" || echo 'no reason given')); trying again in a fresh prefix" >&2
  wineserver -k 2>/dev/null || true
  rm -rf "$WINEPREFIX"
  make_prefix || { cat "$work/wineboot.txt" >&2; fail "wineboot could not make a Wine prefix"; }
fi

# Headless, the script read from standard input and the output sent to a file: the way a windowed program's
# output is used. The Russian lines must survive both ways.
{ cat tests/TapGame.Tests/Scenarios/first-run.txt; echo log; } >"$work/first-run.txt"
set +e
wine "$exe" --headless --script - <"$work/first-run.txt" >"$work/headless-out.txt" 2>"$work/headless-err.txt"
code=$?
set -e
[ "$code" -eq 0 ] || { cat "$work/headless-err.txt" >&2; fail "the headless first run ended with $code, not 0"; }
# Windows ends its lines with CR LF; `log` writes each line after the game time it was written at.
tr -d '\r' <"$work/headless-out.txt" | grep -qE '^[0-9]+\.[0-9]{3} Интернета нет$' ||
  { head -5 "$work/headless-out.txt" >&2; fail "the headless run's log lines are not readable Russian (no line 'Интернета нет')"; }
echo "scripts/wine-check: headless first run from standard input: exit 0, Russian log lines intact"

# The exit codes a caller relies on when a stream is missing. Wine hands a Unix stream closed before the start over
# as the working folder, and .NET on Windows reads an input it cannot use as empty and drops writes no reader takes.
set +e
wine "$exe" --headless --script - <&- 2>/dev/null
closed_input=$?
wine "$exe" --headless --script - <"$work/first-run.txt" 2>/dev/null | true
lost_reader=${PIPESTATUS[0]}
set -e
[ "$closed_input" -eq 2 ] || fail "--script - with standard input closed ended with $closed_input, not 2"
[ "$lost_reader" -eq 4 ] || fail "a headless run whose output pipe lost its reader ended with $lost_reader, not 4"
echo "scripts/wine-check: standard input closed: exit 2; the output's reader gone: exit 4"

# The installer, as a player's silent install would run it: for this user only, with a Start-menu entry and one in
# Apps & features. The window below plays the installed copy.
user=${USER:-${LOGNAME:-root}}
local_data="$WINEPREFIX/drive_c/users/$user/AppData/Local"
installed="$local_data/Programs/TapGame"
shortcut="$WINEPREFIX/drive_c/users/$user/AppData/Roaming/Microsoft/Windows/Start Menu/Programs/TapGame.lnk"
uninstall_key='HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\TapGame'
install() {
  wine out/tapgame-win-x64-setup.exe /S || fail "the silent install ended with $?"
  [ -x "$installed/tapgame.exe" ] || fail "the installer put no tapgame.exe in $installed"
  [ -f "$shortcut" ] || fail "the installer made no Start-menu entry ($shortcut)"
  wine reg query "$uninstall_key" /v UninstallString 2>/dev/null | grep -q 'uninstall.exe' ||
    fail "the installer made no Apps & features entry ($uninstall_key)"
}
# The uninstaller copies itself away and runs from there, so the first one returns at once: wait for its work.
uninstall() { # [/REMOVEPROGRESS]
  wine "$installed/uninstall.exe" /S "$@" || fail "the silent uninstall ended with $?"
  local waited=0
  while [ -e "$installed" ] || { [ $# -gt 0 ] && [ -e "$local_data/TapGame" ]; }; do
    [ $waited -lt 60 ] || fail "60 s after the uninstall $* began, $installed or the progress is still there"
    sleep 0.5
    waited=$((waited + 1))
  done
  [ ! -e "$shortcut" ] || fail "the uninstall left the Start-menu entry"
  if wine reg query "$uninstall_key" >/dev/null 2>&1; then fail "the uninstall left the Apps & features entry"; fi
}
install
echo "scripts/wine-check: silent install: the program, a Start-menu entry and an Apps & features entry"

# The window, on a virtual display of its own. Wine's desktop process, started without a display for the runs
# above, must be gone first, or the window's Wine finds it and has no display to open a window on.
wineserver -k 2>/dev/null || true
wineserver -w 2>/dev/null || true
xvfb-run -a -s "-screen 0 1280x1024x24 -nolisten tcp" python3 scripts/wine-check.py "$installed/tapgame.exe" "$work" ||
  { tail -20 "$work/window-output.txt" >&2 || true; exit 1; }

uninstall
[ -f "$local_data/TapGame/preferences.db" ] || fail "the uninstall took the saved game, which it keeps unless asked"
install
# Over an installed copy, as an update does: the earlier files go first, and one uninstall still removes everything.
install
uninstall /REMOVEPROGRESS
echo "scripts/wine-check: silent uninstall: everything installed is gone, the saved game stays; with /REMOVEPROGRESS it goes too"

echo "scripts/wine-check: passed in $((SECONDS - started)) s"
