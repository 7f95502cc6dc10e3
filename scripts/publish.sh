#!/usr/bin/env bash
# Makes the builds to hand to players, in out/:
#   tapgame-linux-x64.tar.gz   one native program (Native AOT) with its libraries and files, in tapgame/
#   tapgame_VERSION_amd64.deb  the same program as a Debian package, installed under /usr
#   tapgame-win-x64.zip        the self-contained, trimmed Windows build, in TapGame/ (run TapGame\tapgame.exe)
#   tapgame-win-x64-setup.exe  the same build as an installer for one player (NSIS; no administrator needed)
#   tapgame-osx-arm64.zip      TapGame.app, the macOS bundle for Apple silicon, signed ad hoc and sealed
#   tapgame-osx-x64.zip        the same for Intel Macs
# `scripts/publish.sh [linux-x64|win-x64|osx-arm64|osx-x64 ...]` makes only those. Each build's folder stays in out/ beside
# its archive, and the script ends with their sizes. Linking the Linux build needs clang; as root it is installed.
set -euo pipefail
cd "$(dirname "$0")/.."

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)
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

# What only a developer uses, beside the program: debug symbols, the doc comments' XML, the assets' own README, and
# the runtime's dump writer, debugger libraries and standalone garbage collectors (src/TapGame.Desktop/TapGame.Desktop.csproj
# leaves them out).
developer_files=('*.pdb' '*.xml' createdump createdump.exe 'mscordaccore*.dll' libmscordaccore.dylib mscordbi.dll libmscordbi.dylib
  'Microsoft.DiaSymReader.Native.*.dll' 'clrgc*.dll' 'libclrgc*.dylib' msquic.dll libmsquic.dylib 'assets/*.md')
check_for_developers() { # WHAT PROGRAM_FOLDER
  local found=() pattern file
  for pattern in "${developer_files[@]}"; do
    for file in "$2"/$pattern; do [ -e "$file" ] && found+=("${file##*/}"); done
  done
  [ ${#found[@]} -eq 0 ] || fail "$1 carries files for developers, not players: ${found[*]}"
}
# A build names no path of the machine that made it: not the source tree's (where an assembly's debug directory
# would point at its symbols), nor anything under it.
check_for_build_paths() { # WHAT FOLDER
  local found
  found=$(grep -rlF -- "$PWD" "$2" | sed "s|^$2/||" | paste -sd' ') || true
  [ -z "$found" ] || fail "$1 names the path of the source tree ($PWD) in: $found"
}
shipped=(settings.json screens/layout.json assets/fonts)
for_players=(LICENSE.txt THIRD-PARTY-NOTICES.txt README.txt)

version() { dotnet msbuild "$project" -getProperty:Version -nologo; }

zip_folder() { # PARENT NAME ARCHIVE [MORE NAMES IN PARENT]
  rm -f "$3"
  (cd "$1" && zip -qr -9 -y "$3" "$2" "${@:4}")
}

# The game's licence and the notices of everything third-party the build carries or its program is made from, in
# FOLDER; packaging/notices.py fails the build when a library, assembly or package of it has no entry.
licences() { # RID BUILD FOLDER
  need python3 python3
  cp LICENSE "$3/LICENSE.txt"
  python3 packaging/notices.py make "$2" "$project/bin/Release/net10.0/$1/tapgame.deps.json" "$3/THIRD-PARTY-NOTICES.txt"
}

linux() {
  need clang clang
  need tar tar
  need strip binutils
  local folder=$out/linux-x64/tapgame stamp=$out/linux-x64/.sources-as-of
  # The stamp's time is taken before the build, so that scripts/test.sh makes it again after an edit made meanwhile.
  rm -f "$stamp"
  mkdir -p "${stamp%/*}"
  touch "$stamp.next"
  publish linux-x64 "$folder" -p:PublishAot=true
  # The packages' libraries keep their symbol tables, a quarter of their size; the program's own are already gone.
  strip --strip-unneeded "$folder"/*.so
  licences linux-x64 "$folder" "$folder"
  cp packaging/linux/README.txt "$folder/"
  check_files "the Linux build" "$folder" tapgame libSkiaSharp.so libSDL3.so "${shipped[@]}" "${for_players[@]}"
  check_for_developers "the Linux build" "$folder"
  check_for_build_paths "the Linux build" "$folder"
  tar -C "$out/linux-x64" -czf "$out/tapgame-linux-x64.tar.gz" tapgame
  debian_package "$folder"
  mv "$stamp.next" "$stamp"
}

# The Debian package, made from the Linux build without the network: the program folder in /usr/lib/tapgame (where
# the game reads its files and its notices), a link to it in /usr/bin, the desktop entry, the icons at the sizes an
# icon theme asks for, the AppStream metadata and the player's README. It depends on the C and C++ libraries the
# program and its libraries are linked against, glibc at the newest symbol version they ask for (objdump -T; 2.34,
# as README and the player's README say, and a build that asks for more fails) and on the libraries SDL3 and
# SkiaSharp open at run time (scripts/needs.sh).
debian_package() { # FOLDER
  need dpkg-deb dpkg
  need objdump binutils
  local root=$out/linux-x64/deb app_id=org.tapgame.TapGame promised=2.34 version glibc depends entry size
  version=$(version)
  glibc=$(objdump -T "$1/tapgame" "$1"/*.so | grep -oE 'GLIBC_[0-9]+(\.[0-9]+)+' | cut -d_ -f2 | sort -uV | tail -1)
  [ "$(printf '%s\n' "$glibc" "$promised" | sort -V | tail -1)" = "$promised" ] ||
    fail "the Linux build asks for glibc $glibc, newer than the $promised that README and packaging/linux/README.txt promise"
  rm -rf "$root" "$out"/tapgame_*.deb
  mkdir -p "$root/DEBIAN" "$root/usr/lib" "$root/usr/bin" "$root/usr/share/doc/tapgame"
  cp -a "$1" "$root/usr/lib/tapgame"
  rm "$root/usr/lib/tapgame/README.txt"
  ln -s ../lib/tapgame/tapgame "$root/usr/bin/tapgame"
  "$1/tapgame" --write-icon "$root/icons"
  for entry in "$root"/icons/*.png; do
    install -D -m 644 "$entry" "$root/usr/share/icons/hicolor/$(basename "$entry" .png)/apps/$app_id.png"
  done
  rm -rf "$root/icons"
  sed "s|@EXEC@|tapgame|" "packaging/linux/$app_id.desktop" | install -D -m 644 /dev/stdin "$root/usr/share/applications/$app_id.desktop"
  install -D -m 644 "packaging/linux/$app_id.metainfo.xml" "$root/usr/share/metainfo/$app_id.metainfo.xml"
  # Installed, the licence files are in the program's folder, not beside this README.
  sed 's|in the tapgame folder|in /usr/lib/tapgame|' packaging/linux/README.txt >"$root/usr/share/doc/tapgame/README.txt"
  grep -q /usr/lib/tapgame "$root/usr/share/doc/tapgame/README.txt" || fail "the package's README does not say where the licences are"
  # Debian's policy asks for a changelog; made here from the version, dated by the last commit so that the same
  # sources make the same package.
  { echo "tapgame ($version) unstable; urgency=medium"
    echo
    echo "  * TapGame $version."
    echo
    echo " -- The TapGame makers <makers@tapgame.org>  $(date -u -R -d "@$(git log -1 --format=%ct)")"; } |
    gzip -9n >"$root/usr/share/doc/tapgame/changelog.Debian.gz"
  { echo "TapGame is under the MIT licence, below. The software it is made from, with each licence, is listed in"
    echo "/usr/lib/tapgame/THIRD-PARTY-NOTICES.txt."
    echo
    cat LICENSE; } >"$root/usr/share/doc/tapgame/copyright"
  # shellcheck source=scripts/needs.sh
  source scripts/needs.sh
  depends="libc6 (>= $glibc), libstdc++6, $(game_packages | paste -sd, | sed 's/,/, /g')"
  size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" -e "s/@DEPENDS@/$depends/" packaging/linux/control >"$root/DEBIAN/control"
  find "$root" -type d -exec chmod 755 {} +
  find "$root/usr" -type f -exec chmod 644 {} +
  chmod 755 "$root/usr/lib/tapgame/tapgame"
  dpkg-deb --root-owner-group -Zxz --build "$root" "$out/tapgame_${version}_amd64.deb" >/dev/null
  rm -rf "$root"
}

windows() {
  need zip zip
  need python3 python3
  local folder=$out/win-x64/TapGame
  publish win-x64 "$folder"
  licences win-x64 "$folder" "$folder"
  cp packaging/windows/README.txt "$folder/"
  check_files "the Windows build" "$folder" tapgame.exe libSkiaSharp.dll SDL3.dll e_sqlite3.dll "${shipped[@]}" "${for_players[@]}"
  check_for_developers "the Windows build" "$folder"
  check_for_build_paths "the Windows build" "$folder"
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
mac() { # RID
  need zip zip
  need python3 python3
  local rid=$1 architecture
  case "$rid" in osx-arm64) architecture=arm64 ;; *) architecture=x86_64 ;; esac
  local staging=$out/$rid/publish app=$out/$rid/TapGame.app
  publish "$rid" "$staging"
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
  licences "$rid" "$app" "$app/Contents/Resources"
  cp packaging/macos/README.txt "$out/$rid/"
  check_files "the macOS bundle" "$app/Contents" Info.plist MacOS/tapgame MacOS/libSkiaSharp.dylib MacOS/libSDL3.dylib \
    MacOS/libe_sqlite3.dylib "${natives[@]}" Resources/tapgame.icns "${shipped[@]/#/Resources/}" Resources/LICENSE.txt Resources/THIRD-PARTY-NOTICES.txt
  check_for_developers "the macOS bundle" "$app/Contents/MacOS"
  check_for_build_paths "the macOS bundle" "$app"
  # Last, as any change to the bundle after it breaks the seal.
  python3 packaging/macos/sign-bundle.py "$app" "$architecture"
  python3 packaging/macos/check-bundle.py "$app" "$architecture"
  zip_folder "$out/$rid" TapGame.app "$out/tapgame-$rid.zip" README.txt
}

for target in "${targets[@]}"; do
  case "$target" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64 | osx-x64) mac "$target" ;;
    *) fail "unknown build $target: choose linux-x64, win-x64, osx-arm64 or osx-x64" ;;
  esac
done

echo "scripts/publish.sh: the builds (folder, then what is handed out):"
for target in "${targets[@]}"; do
  case "$target" in
    linux-x64) made=("$out/linux-x64/tapgame" "$out/tapgame-linux-x64.tar.gz" "$out"/tapgame_*_amd64.deb) ;;
    win-x64) made=("$out/win-x64/TapGame" "$out/tapgame-win-x64.zip" "$out/tapgame-win-x64-setup.exe") ;;
    osx-*) made=("$out/$target/TapGame.app" "$out/tapgame-$target.zip") ;;
  esac
  name=$target
  for file in "${made[@]}"; do
    printf '  %-10s %6s  %s\n' "$name" "$(du -sh "$file" | cut -f1)" "${file#"$PWD"/}"
    name=
  done
done
