#!/usr/bin/env bash
# Builds the game for players: per platform a self-contained, trimmed single-file program (no .NET
# needed on the player's machine) with its native libraries and the Assets folder beside it, packed into
# artifacts/. Linux: the folder also carries a .desktop entry, the icon in the theme's sizes and a script
# that adds both to the user's application menu. Windows: a windowed duogates.exe with the game's icon
# and version (written into the program by the build). macOS: DuoGates.app (the program, its libraries,
# Info.plist, the icon and the assets in their places), ad-hoc signed by the build.
#
#   ./publish.sh                 linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64       only the platforms named
#   ./publish.sh --check         linux-x64 only, then run the packed program from a clean folder
set -euo pipefail
cd "$(dirname "$0")"

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
# The oldest macOS the app asks for: the window library (Raylib's) is built for 15, the runtime for 12.
mac_minimum=15.0
check=false
rids=()
for arg in "$@"; do
  case "$arg" in
    --check) check=true ;;
    linux-x64|win-x64|osx-arm64) rids+=("$arg") ;;
    *) echo "publish.sh: unknown argument '$arg' (platforms: linux-x64 win-x64 osx-arm64; or --check)" >&2; exit 2 ;;
  esac
done
if [ ${#rids[@]} -eq 0 ]; then
  if $check; then rids=(linux-x64); else rids=(linux-x64 win-x64 osx-arm64); fi
fi

mkdir -p artifacts
for rid in "${rids[@]}"; do
  name="duogates-$version-$rid"
  out="artifacts/$name"
  rm -rf "$out" "artifacts/$name.tar.gz" "artifacts/$name.zip"
  echo "publishing $name"
  # Trimmed (the project trims a publish for a named runtime). The native libraries (Raylib, SQLite,
  # Skia) sit beside the program, loaded from there: nothing is unpacked at start.
  dotnet publish src/DuoGates/DuoGates.csproj -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:DebugType=none -o "$out" -nologo -v quiet
  # Skia's Windows package carries an 84 MB debug file for its native library: not for players.
  rm -f "$out"/*.pdb
  if [ "$rid" = linux-x64 ]; then
    cp packaging/linux/duogates.desktop packaging/linux/install-desktop-entry.sh "$out/"
    mkdir -p "$out/icons"
    for size in 48 128; do cp "packaging/icons/duogates-$size.png" "$out/icons/"; done
    cp src/DuoGates.Engine.Raylib/Assets/Icons/duogates.png "$out/icons/duogates-256.png"
  fi
  if [ "$rid" = osx-arm64 ]; then
    # The program was signed (ad hoc) by the publish; moving it keeps the signature.
    contents="$out/DuoGates.app/Contents"
    mkdir -p "$contents/MacOS" "$contents/Resources"
    mv "$out/duogates" "$out"/*.dylib "$contents/MacOS/"
    mv "$out/Assets" "$contents/Resources/Assets"
    mv "$out/duogates.icns" "$contents/Resources/"
    sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_SYSTEM@/$mac_minimum/g" packaging/macos/Info.plist > "$contents/Info.plist"
    printf 'APPL????' > "$contents/PkgInfo"
  fi
  if [ "$rid" = win-x64 ]; then
    (cd artifacts && rm -f "$name.zip" && zip -qr "$name.zip" "$name")
    archive="artifacts/$name.zip"
  else
    tar -C artifacts -czf "artifacts/$name.tar.gz" "$name"
    archive="artifacts/$name.tar.gz"
  fi
  echo "  $archive"
  # At most 30 MB, and what the system needs of it (the exe's subsystem and icon, the app's layout).
  packaging/check-package.sh "$rid" "$archive"
done

if $check; then
  # Unpack into an empty folder with an empty data folder and no .NET on the PATH: what a player has.
  clean=$(mktemp -d)
  trap 'rm -rf "$clean"' EXIT
  tar -C "$clean" -xzf "artifacts/duogates-$version-linux-x64.tar.gz"
  program="$clean/duogates-$version-linux-x64/duogates"
  run() { env -i HOME="$clean/home" PATH=/usr/bin:/bin DOTNET_BUNDLE_EXTRACT_BASE_DIR="$clean/extract" "$program" "$@"; }
  [ "$(run --version)" = "$version" ] || { echo "check: --version is not $version" >&2; exit 1; }
  output=$(run simulate --levels 1 --seed 1 --data-dir "$clean/data")
  echo "$output"
  grep -q '^summary: levels 1' <<<"$output" || { echo "check: no summary line" >&2; exit 1; }
  [ -f "$clean/data/settings.db" ] || { echo "check: the store was not written" >&2; exit 1; }
  echo "check: the packed linux-x64 program runs on a clean folder"
fi
