#!/usr/bin/env bash
# Checks a package publish.sh made, from its archive: at most 30 MB, and what its system needs of it.
#   packaging/check-package.sh RID ARCHIVE
# win-x64: duogates.exe is a windowed (GUI-subsystem) program holding an icon group and a version resource.
# osx-arm64: DuoGates.app with Info.plist, the program in Contents/MacOS carrying a code signature, and an
# .icns in Contents/Resources. linux-x64: the program, the desktop entry and the icon's three sizes.
set -euo pipefail
rid=$1
archive=$2
limit=$((30 * 1000 * 1000))
fail() { echo "check-package: $archive: $*" >&2; exit 1; }

size=$(wc -c < "$archive")
[ "$size" -le "$limit" ] || fail "$size bytes, more than 30 MB"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
case "$archive" in
  *.zip) unzip -q "$archive" -d "$work" ;;
  *) tar -C "$work" -xzf "$archive" ;;
esac
top=$(find "$work" -mindepth 1 -maxdepth 1 -type d)

# Little-endian numbers of a binary file at a byte offset.
u16() { od -An -tu2 -j "$2" -N2 "$1" | tr -d ' '; }
u32() { od -An -tu4 -j "$2" -N4 "$1" | tr -d ' '; }

case "$rid" in
  win-*)
    exe="$top/duogates.exe"
    [ -f "$exe" ] || fail "no duogates.exe"
    pe=$(u32 "$exe" 60)
    optional=$((pe + 24))
    [ "$(u16 "$exe" $((optional + 68)))" = 2 ] || fail "duogates.exe is not a windowed (GUI-subsystem) program"
    # The resource directory (data directory 2), found through the section that holds it.
    rva=$(u32 "$exe" $((optional + 112 + 16)))
    sections=$(u16 "$exe" $((pe + 6)))
    first=$((optional + $(u16 "$exe" $((pe + 20)))))
    root=
    for ((i = 0; i < sections; i++)); do
      s=$((first + 40 * i))
      va=$(u32 "$exe" $((s + 12)))
      if [ "$rva" -ge "$va" ] && [ "$rva" -lt $((va + $(u32 "$exe" $((s + 8))))) ]; then
        root=$((rva - va + $(u32 "$exe" $((s + 20)))))
      fi
    done
    [ -n "$root" ] || fail "duogates.exe has no resources"
    types=" "
    entries=$(($(u16 "$exe" $((root + 12))) + $(u16 "$exe" $((root + 14)))))
    for ((i = 0; i < entries; i++)); do types+="$(u32 "$exe" $((root + 16 + 8 * i))) "; done
    [[ "$types" == *" 14 "* ]] || fail "duogates.exe holds no icon group"
    [[ "$types" == *" 16 "* ]] || fail "duogates.exe holds no version resource"
    ;;
  osx-*)
    contents="$top/DuoGates.app/Contents"
    [ -f "$contents/Info.plist" ] || fail "no DuoGates.app/Contents/Info.plist"
    ls "$contents"/Resources/*.icns >/dev/null 2>&1 || fail "no .icns in DuoGates.app/Contents/Resources"
    [ -d "$contents/Resources/Assets" ] || fail "no Assets in DuoGates.app/Contents/Resources"
    program="$contents/MacOS/duogates"
    [ -f "$program" ] || fail "no DuoGates.app/Contents/MacOS/duogates"
    # A load command LC_CODE_SIGNATURE (0x1d): Apple silicon runs no unsigned code.
    signed=false
    offset=32
    for ((i = 0; i < $(u32 "$program" 16); i++)); do
      [ "$(u32 "$program" "$offset")" = 29 ] && signed=true
      offset=$((offset + $(u32 "$program" $((offset + 4)))))
    done
    $signed || fail "the program in DuoGates.app is not signed"
    ;;
  linux-*)
    for file in duogates duogates.desktop install-desktop-entry.sh icons/duogates-48.png icons/duogates-128.png icons/duogates-256.png; do
      [ -f "$top/$file" ] || fail "no $file"
    done
    ;;
esac
echo "  checked: $((size / 1000)) kB; what $rid needs is there"
