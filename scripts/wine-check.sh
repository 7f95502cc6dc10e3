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
for entry in "${needs[@]}"; do command -v "${entry%% *}" >/dev/null 2>&1 || missing+=(${entry#* }); done
if [ ${#missing[@]} -gt 0 ] && [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "scripts/wine-check: installing ${missing[*]}"
  DEBIAN_FRONTEND=noninteractive apt-get update -qq &&
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null ||
    echo "scripts/wine-check: apt-get could not install ${missing[*]}" >&2
  missing=()
  for entry in "${needs[@]}"; do command -v "${entry%% *}" >/dev/null 2>&1 || missing+=(${entry#* }); done
fi
[ ${#missing[@]} -eq 0 ] || fail "needs these packages: apt-get install -y ${missing[*]}"

scripts/publish.sh win-x64

work=$(mktemp -d /tmp/tapgame-wine.XXXXXX)
cleanup() {
  WINEPREFIX=$work/prefix wineserver -k 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
export WINEPREFIX=$work/prefix WINEDEBUG=-all LANG=C.UTF-8
folder="$work/Игры"
mkdir -p "$folder"
unzip -q out/tapgame-win-x64.zip -d "$folder"
exe="$folder/TapGame/tapgame.exe"

# Without Wine's own .NET and browser engine, whose installers would ask for a download; the game needs neither. (Left
# in force, that override makes the .NET host lose the Cyrillic part of its folder's name.)
WINEDLLOVERRIDES="mscoree,mshtml=" wineboot -i >"$work/wineboot.txt" 2>&1 || { cat "$work/wineboot.txt" >&2; fail "wineboot could not make a Wine prefix"; }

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

# The window, on a virtual display of its own. Wine's desktop process, started without a display for the runs
# above, must be gone first, or the window's Wine finds it and has no display to open a window on.
wineserver -k 2>/dev/null || true
wineserver -w 2>/dev/null || true
xvfb-run -a -s "-screen 0 1280x1024x24 -nolisten tcp" python3 scripts/wine-check.py "$exe" "$work" ||
  { tail -20 "$work/window-output.txt" >&2 || true; exit 1; }

echo "scripts/wine-check: passed in $((SECONDS - started)) s"
