# shellcheck shell=bash
# What the game and its tests load at run time, and the Debian package that provides each; sourced by run.sh and
# test.sh so there is one list. `missing_packages game` names the packages the game itself lacks, `missing_packages
# tests` adds what the end-to-end tests drive it with. Each entry: "KIND:NAME PACKAGE".
game_needs=(
  "lib:libGL.so.1 libgl1"
  "dri:swrast_dri.so libgl1-mesa-dri"
  "lib:libX11.so.6 libx11-6"
  "lib:libXext.so.6 libxext6"
  "lib:libXcursor.so.1 libxcursor1"
  "lib:libXi.so.6 libxi6"
  "lib:libXfixes.so.3 libxfixes3"
  "lib:libXrandr.so.2 libxrandr2"
  "lib:libXss.so.1 libxss1"
  "lib:libfontconfig.so.1 libfontconfig1"
  "lib:libfreetype.so.6 libfreetype6"
)
test_needs=(
  "cmd:Xvfb xvfb"
  "cmd:xvfb-run xvfb"
  "cmd:xauth xauth"
  "cmd:xdotool xdotool"
  # A window manager, for the tests of fullscreen and of a minimised window.
  "cmd:openbox openbox"
)

# The linker's cache, read once per check: run.sh checks before every start of the game, so it must cost milliseconds.
_known_libraries=""

_have() {
  local what=$1
  case "$what" in
    cmd:*) command -v "${what#cmd:}" >/dev/null 2>&1 ;;
    lib:*)
      if [ -z "$_known_libraries" ]; then
        _known_libraries=$("$(command -v ldconfig || echo /sbin/ldconfig)" -p 2>/dev/null || true)
      fi
      grep -q "^[[:space:]]*${what#lib:} " <<<"$_known_libraries" ;;
    dri:*) compgen -G "/usr/lib/*/dri/${what#dri:}" >/dev/null || compgen -G "/usr/lib*/dri/${what#dri:}" >/dev/null ;;
  esac
}

# Prints the missing packages on one line, nothing when all are there.
missing_packages() {
  local entry packages=() entries=("${game_needs[@]}")
  [ "${1:-game}" = tests ] && entries+=("${test_needs[@]}")
  for entry in "${entries[@]}"; do
    _have "${entry% *}" || packages+=("${entry#* }")
  done
  [ ${#packages[@]} -eq 0 ] || printf '%s\n' "${packages[@]}" | sort -u | paste -sd ' '
}

# The packages the game itself needs, one a line: the Debian package's dependencies (scripts/publish.sh).
game_packages() {
  local entry
  for entry in "${game_needs[@]}"; do echo "${entry#* }"; done
}
