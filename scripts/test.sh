#!/usr/bin/env bash
# Runs every test of the repository: `scripts/test.sh [dotnet test options]`.
# On a fresh machine with the .NET SDK it first puts in what the tests load at run time: a virtual X server and an
# input tool for the end-to-end tests, and the system libraries that SDL3 and SkiaSharp open. As root it installs
# them with apt-get; otherwise it says what to install. On CI (CI=true) anything still missing fails the run.
set -euo pipefail
cd "$(dirname "$0")/.."

# What to look for, and the Debian package that provides it.
needs=(
  "cmd:Xvfb xvfb"
  "cmd:xvfb-run xvfb"
  "cmd:xauth xauth"
  "cmd:xdotool xdotool"
  "lib:libGL.so.1 libgl1"
  "lib:libEGL.so.1 libegl1"
  "dri:swrast_dri.so libgl1-mesa-dri"
  "lib:libX11.so.6 libx11-6"
  "lib:libXext.so.6 libxext6"
  "lib:libXcursor.so.1 libxcursor1"
  "lib:libXi.so.6 libxi6"
  "lib:libXfixes.so.3 libxfixes3"
  "lib:libXrandr.so.2 libxrandr2"
  "lib:libXss.so.1 libxss1"
  "lib:libxkbcommon.so.0 libxkbcommon0"
  "lib:libfontconfig.so.1 libfontconfig1"
  "lib:libfreetype.so.6 libfreetype6"
)

ldconfig_bin=$(command -v ldconfig || echo /sbin/ldconfig)

have() {
  local what=$1
  case "$what" in
    cmd:*) command -v "${what#cmd:}" >/dev/null 2>&1 ;;
    lib:*) "$ldconfig_bin" -p 2>/dev/null | grep -q "^[[:space:]]*${what#lib:} " ;;
    dri:*) compgen -G "/usr/lib/*/dri/${what#dri:}" >/dev/null || compgen -G "/usr/lib*/dri/${what#dri:}" >/dev/null ;;
  esac
}

missing_packages() {
  local entry packages=()
  for entry in "${needs[@]}"; do
    have "${entry% *}" || packages+=("${entry#* }")
  done
  [ ${#packages[@]} -eq 0 ] || printf '%s\n' "${packages[@]}" | sort -u | paste -sd ' '
}

if ! command -v dotnet >/dev/null 2>&1; then
  echo "scripts/test.sh: the .NET SDK is missing: install the SDK that global.json names, then run this again." >&2
  exit 1
fi

missing=$(missing_packages)
if [ -n "$missing" ] && [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "scripts/test.sh: installing $missing"
  # shellcheck disable=SC2086 # one word per package
  if ! { DEBIAN_FRONTEND=noninteractive apt-get update -qq &&
         DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing; }; then
    echo "scripts/test.sh: apt-get could not install $missing" >&2
  fi
  missing=$(missing_packages)
fi
if [ -n "$missing" ]; then
  echo "scripts/test.sh: the end-to-end tests need these system packages: sudo apt-get install -y $missing" >&2
  if [ "${CI:-}" = "true" ]; then exit 1; fi
fi

exec dotnet test TapGame.slnx "$@"
