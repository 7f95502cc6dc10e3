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

# shellcheck source=scripts/published-program.sh
source scripts/published-program.sh
use_published_program scripts/test.sh

# The signal tests stop the game as a terminal or a desktop would. A shell in the background or nohup hands its
# children SIGINT or SIGHUP ignored, and the game rightly keeps a signal it was started ignoring; the tests' games
# start with each stop signal as a terminal gives it.
exec env --default-signal=HUP,INT,TERM dotnet test TapGame.slnx "$@"
