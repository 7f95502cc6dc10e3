#!/usr/bin/env bash
# Runs every test of the repository: `scripts/test.sh [dotnet test options]`.
# On a fresh machine with the .NET SDK it first puts in what the tests load at run time: a virtual X server, a window
# manager and an input tool for the end-to-end tests, and the system libraries that SDL3 and SkiaSharp open (the list
# is scripts/needs.sh, which scripts/run.sh checks too). As root it installs
# them with apt-get; otherwise it says what to install. On CI (CI=true) anything still missing fails the run. The
# end-to-end and fault tests start the published native program (scripts/publish.sh linux-x64), made here when it is
# missing or older than its sources.
set -euo pipefail
cd "$(dirname "$0")/.."

# shellcheck source=scripts/needs.sh
source scripts/needs.sh

if ! command -v dotnet >/dev/null 2>&1; then
  echo "scripts/test.sh: the .NET SDK is missing: install the SDK that global.json names, then run this again." >&2
  exit 1
fi

missing=$(missing_packages tests)
if [ -n "$missing" ] && [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "scripts/test.sh: installing $missing"
  # shellcheck disable=SC2086 # one word per package
  if ! { DEBIAN_FRONTEND=noninteractive apt-get update -qq &&
         DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing; }; then
    echo "scripts/test.sh: apt-get could not install $missing" >&2
  fi
  missing=$(missing_packages tests)
fi
if [ -n "$missing" ]; then
  echo "scripts/test.sh: the end-to-end tests need these system packages: sudo apt-get install -y $missing" >&2
  if [ "${CI:-}" = "true" ]; then exit 1; fi
fi

# The program the end-to-end and fault tests start is the one players get: the published native build, made again
# when anything it is built from is newer than its last build. Where it cannot be made the tests start the build
# beside them instead, which CI does not accept.
stamp=out/linux-x64/.sources-as-of
program=$PWD/out/linux-x64/tapgame/tapgame
stale() {
  [ -f "$stamp" ] && [ -x "$program" ] || return 0
  [ -n "$(find src assets packaging scripts/publish.sh Directory.Build.props Directory.Packages.props global.json \
            \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)" ]
}
if stale && ! scripts/publish.sh linux-x64; then
  if [ "${CI:-}" = "true" ]; then
    echo "scripts/test.sh: the published program could not be made, and CI tests nothing else" >&2
    exit 1
  fi
  echo "scripts/test.sh: the published program could not be made: the tests start the build beside them instead" >&2
else
  export TAPGAME_PROGRAM=$program
fi

exec dotnet test TapGame.slnx "$@"
