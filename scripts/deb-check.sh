#!/usr/bin/env bash
# Installs the Debian package that `scripts/publish.sh linux-x64` made as a player would, with apt-get (which brings
# the libraries it depends on), plays the installed program headless and in a window on a virtual display, and
# removes it again: `scripts/deb-check.sh`. It installs into /usr, so it runs as root; CI runs it after the tests.
set -euo pipefail
cd "$(dirname "$0")/.."

fail() { echo "scripts/deb-check.sh: $*" >&2; exit 1; }
apt() { DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300 -y -qq "$@" >/dev/null; }

[ "$(id -u)" -eq 0 ] || fail "it installs the package into /usr: run it as root"
packages=(out/tapgame_*_amd64.deb)
[ -e "${packages[0]}" ] || fail "out/ has no tapgame_*_amd64.deb: make it with scripts/publish.sh linux-x64"
! dpkg -s tapgame >/dev/null 2>&1 || fail "tapgame is installed here already: apt-get remove tapgame first"
# The virtual display, and the two validators the installed files must pass: put in when missing, never skipped.
tools=()
command -v xvfb-run >/dev/null 2>&1 || tools+=(xvfb xauth)
command -v desktop-file-validate >/dev/null 2>&1 || tools+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || tools+=(appstream)
if [ ${#tools[@]} -gt 0 ]; then
  apt update
  apt install --no-install-recommends "${tools[@]}"
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/tapgame-deb-check.XXXXXX")
trap 'apt-get remove -y -qq tapgame >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

echo "scripts/deb-check.sh: installing ${packages[0]}"
apt install "./${packages[0]}"
for file in /usr/bin/tapgame /usr/lib/tapgame/tapgame /usr/lib/tapgame/THIRD-PARTY-NOTICES.txt \
  /usr/share/applications/org.tapgame.TapGame.desktop /usr/share/metainfo/org.tapgame.TapGame.metainfo.xml \
  /usr/share/icons/hicolor/256x256/apps/org.tapgame.TapGame.png /usr/share/doc/tapgame/copyright \
  /usr/share/doc/tapgame/changelog.Debian.gz; do
  [ -e "$file" ] || fail "the installed package lacks $file"
done
gzip -t /usr/share/doc/tapgame/changelog.Debian.gz || fail "the installed changelog.Debian.gz is no gzip file"
# The player's README names where the licences are; each place it names must hold them.
for file in LICENSE.txt THIRD-PARTY-NOTICES.txt; do
  if ! grep -q "/usr/lib/tapgame" /usr/share/doc/tapgame/README.txt || [ ! -e "/usr/lib/tapgame/$file" ]; then
    fail "the installed README.txt does not lead to /usr/lib/tapgame/$file"
  fi
done
desktop-file-validate /usr/share/applications/org.tapgame.TapGame.desktop || fail "the installed desktop entry does not validate"
appstreamcli validate --no-net /usr/share/metainfo/org.tapgame.TapGame.metainfo.xml >/dev/null ||
  fail "the installed AppStream metadata does not validate"

# Headless, from the PATH as a player's terminal finds it, with standard input closed.
tapgame --headless --script tests/TapGame.Tests/Scenarios/first-run.txt --data-dir "$work/headless" >"$work/headless.out" <&- ||
  fail "the installed program's headless first run ended with $?: $(tail -3 "$work/headless.out")"
[ -s "$work/headless/preferences.db" ] || fail "the installed program's headless first run stored nothing"

# In a window: 120 frames presented, then closed as a player would.
xvfb-run -a env -u WAYLAND_DISPLAY SDL_VIDEO_DRIVER=x11 tapgame --data-dir "$work/window" --frames 120 \
  --bench-report "$work/report" >"$work/window.out" 2>&1 <&- ||
  fail "the installed program's window ended with $?: $(tail -3 "$work/window.out")"
grep -q "^first-frame" "$work/report" || fail "the installed program's window showed no frame: $(tail -3 "$work/window.out")"

apt remove tapgame
for file in /usr/bin/tapgame /usr/lib/tapgame /usr/share/applications/org.tapgame.TapGame.desktop; do
  [ ! -e "$file" ] || fail "removing the package left $file"
done
echo "scripts/deb-check.sh: installed, played headless and in a window, and removed"
