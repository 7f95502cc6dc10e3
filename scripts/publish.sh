#!/usr/bin/env bash
# Makes the builds to hand to players, in out/:
#   tapgame-linux-x64.tar.gz   one native program (Native AOT) with its libraries and files, in tapgame/
#   tapgame-win-x64.zip        the self-contained, trimmed Windows build, in TapGame/ (run TapGame\tapgame.exe)
#   tapgame-win-x64-setup.exe  the same build as an installer for one player (NSIS; no administrator needed)
#   tapgame-osx-arm64.zip      TapGame.app, the macOS bundle for Apple silicon
# `scripts/publish.sh [linux-x64|win-x64|osx-arm64 ...]` makes only those. Each build's folder stays in out/ beside
# its archive, and the script ends with their sizes. Linking the Linux build needs clang; as root it is installed.
set -euo pipefail
cd "$(dirname "$0")/.."

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64)
project=src/TapGame.Desktop
out=$PWD/out
mkdir -p "$out"

fail() { echo "scripts/publish.sh: $*" >&2; exit 1; }

need() {
  local cmd=$1 package=$2
  command -v "$cmd" >/dev/null 2>&1 && return
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "scripts/publish.sh: installing $package"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq &&
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$package" >/dev/null
  fi
  command -v "$cmd" >/dev/null 2>&1 || fail "$cmd is missing: apt-get install -y $package"
}

publish() { # RID FOLDER [msbuild properties]
  local rid=$1 folder=$2
  shift 2
  rm -rf "$folder"
  dotnet publish "$project" -c Release -r "$rid" -o "$folder" -nologo -v quiet "$@" >"$out/publish-$rid.log" 2>&1 ||
    { tail -20 "$out/publish-$rid.log" >&2; fail "dotnet publish -r $rid failed; the whole log is $out/publish-$rid.log"; }
  if grep -q "warning IL2" "$out/publish-$rid.log"; then
    grep "warning IL2" "$out/publish-$rid.log" | sort -u >&2
    fail "the $rid build has trimming warnings: a trimmed build could miss code the game needs"
  fi
}

# Files every build must have where the program looks for them; FOLDER is where the program's own files are.
check_files() { # WHAT FOLDER FILES...
  local what=$1 folder=$2 file
  shift 2
  for file in "$@"; do [ -e "$folder/$file" ] || fail "$what lacks $file"; done
}

# What only a developer uses, beside the program: debug symbols, the doc comments' XML, and the runtime's dump writer,
# debugger libraries and standalone garbage collectors (src/TapGame.Desktop/TapGame.Desktop.csproj leaves them out).
developer_files=('*.pdb' '*.xml' createdump createdump.exe 'mscordaccore_*.dll' mscordbi.dll libmscordbi.dylib
  'Microsoft.DiaSymReader.Native.*.dll' 'clrgc*.dll' 'libclrgc*.dylib' msquic.dll libmsquic.dylib)
check_for_developers() { # WHAT PROGRAM_FOLDER
  local found=() pattern file
  for pattern in "${developer_files[@]}"; do
    for file in "$2"/$pattern; do [ -e "$file" ] && found+=("${file##*/}"); done
  done
  [ ${#found[@]} -eq 0 ] || fail "$1 carries files for developers, not players: ${found[*]}"
}
shipped=(settings.json screens/layout.json assets/fonts)

version() { dotnet msbuild "$project" -getProperty:Version -nologo; }

zip_folder() { # PARENT NAME ARCHIVE
  rm -f "$3"
  (cd "$1" && zip -qr -9 -y "$3" "$2")
}

linux() {
  need clang clang
  need tar tar
  local folder=$out/linux-x64/tapgame stamp=$out/linux-x64/.sources-as-of
  # The stamp's time is taken before the build, so that scripts/test.sh makes it again after an edit made meanwhile.
  rm -f "$stamp"
  touch "$stamp.next"
  publish linux-x64 "$folder" -p:PublishAot=true
  check_files "the Linux build" "$folder" tapgame libSkiaSharp.so libSDL3.so "${shipped[@]}"
  check_for_developers "the Linux build" "$folder"
  tar -C "$out/linux-x64" -czf "$out/tapgame-linux-x64.tar.gz" tapgame
  mv "$stamp.next" "$stamp"
}

windows() {
  need zip zip
  need python3 python3
  local folder=$out/win-x64/TapGame
  publish win-x64 "$folder"
  check_files "the Windows build" "$folder" tapgame.exe libSkiaSharp.dll SDL3.dll e_sqlite3.dll "${shipped[@]}"
  check_for_developers "the Windows build" "$folder"
  python3 packaging/windows/check-exe.py "$folder/tapgame.exe" "$(version)"
  zip_folder "$out/win-x64" TapGame "$out/tapgame-win-x64.zip"
  installer "$folder"
}

# The installer (packaging/windows/installer.nsi), made from the same folder as the zip.
installer() { # FOLDER
  need makensis nsis
  local lists=$out/win-x64/installer-lists
  rm -rf "$lists" && mkdir -p "$lists"
  python3 packaging/windows/installer-files.py "$1" "$lists" >/dev/null
  makensis -V2 -WX -DVERSION="$(version)" -DFILES="$lists" -DOUTFILE="$out/tapgame-win-x64-setup.exe" \
    packaging/windows/installer.nsi >"$out/installer.log" 2>&1 || { cat "$out/installer.log" >&2; fail "makensis could not make the installer"; }
  rm -rf "$lists"
}

# The bundle: the program and its native libraries in Contents/MacOS, everything else the game reads in
# Contents/Resources (where the program looks when it finds itself in a bundle), the icon and Info.plist.
mac() {
  need zip zip
  need python3 python3
  local staging=$out/osx-arm64/publish app=$out/osx-arm64/TapGame.app
  publish osx-arm64 "$staging"
  # Whatever native libraries this build carries must reach Contents/MacOS, where the loader looks: taken from the
  # build itself, so a package that stops shipping one (or starts) needs no change here.
  local natives=() native
  for native in "$staging"/*.dylib; do [ -e "$native" ] && natives+=("MacOS/${native##*/}"); done
  rm -rf "$app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  sed "s/@VERSION@/$(version)/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
  cp packaging/macos/tapgame.icns "$app/Contents/Resources/"
  mv "$staging/settings.json" "$staging/screens" "$staging/assets" "$app/Contents/Resources/"
  cp -a "$staging/." "$app/Contents/MacOS/"
  rm -rf "$staging"
  check_files "the macOS bundle" "$app/Contents" Info.plist MacOS/tapgame MacOS/libSkiaSharp.dylib MacOS/libSDL3.dylib \
    MacOS/libe_sqlite3.dylib "${natives[@]}" Resources/tapgame.icns "${shipped[@]/#/Resources/}"
  check_for_developers "the macOS bundle" "$app/Contents/MacOS"
  python3 packaging/macos/check-bundle.py "$app"
  zip_folder "$out/osx-arm64" TapGame.app "$out/tapgame-osx-arm64.zip"
}

for target in "${targets[@]}"; do
  case "$target" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) mac ;;
    *) fail "unknown build $target: choose linux-x64, win-x64 or osx-arm64" ;;
  esac
done

echo "scripts/publish.sh: the builds (folder, then what is handed out):"
for target in "${targets[@]}"; do
  case "$target" in
    linux-x64) made=("$out/linux-x64/tapgame" "$out/tapgame-linux-x64.tar.gz") ;;
    win-x64) made=("$out/win-x64/TapGame" "$out/tapgame-win-x64.zip" "$out/tapgame-win-x64-setup.exe") ;;
    osx-arm64) made=("$out/osx-arm64/TapGame.app" "$out/tapgame-osx-arm64.zip") ;;
  esac
  name=$target
  for file in "${made[@]}"; do
    printf '  %-10s %6s  %s\n' "$name" "$(du -sh "$file" | cut -f1)" "${file#"$PWD"/}"
    name=
  done
done
