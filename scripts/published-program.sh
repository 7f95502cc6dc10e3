# shellcheck shell=bash
# Sourced by test.sh and reliability.sh: `use_published_program NAME` makes the published native build (scripts/
# publish.sh linux-x64) when it is missing or older than anything it is built from, and names it to the tests in
# TAPGAME_PROGRAM, so that the end-to-end and fault tests start the program players get. Where it cannot be made the
# tests start the build beside them instead, which CI (CI=true) does not accept.
use_published_program() {
  local name=$1 stamp=out/linux-x64/.sources-as-of program=$PWD/out/linux-x64/tapgame/tapgame
  if [ ! -f "$stamp" ] || [ ! -x "$program" ] ||
     [ -n "$(find src assets packaging scripts/publish.sh Directory.Build.props Directory.Packages.props global.json \
               \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)" ]; then
    if ! scripts/publish.sh linux-x64; then
      if [ "${CI:-}" = "true" ]; then
        echo "$name: the published program could not be made, and CI tests nothing else" >&2
        return 1
      fi
      echo "$name: the published program could not be made: the tests start the build beside them instead" >&2
      return 0
    fi
  fi
  export TAPGAME_PROGRAM=$program
}
