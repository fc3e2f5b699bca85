#!/usr/bin/env bash
# Builds the player's archives: one per system, each self-contained (no .NET needed), named
# dotweave-VERSION-RUNTIME, with the native raylib, the fonts and the licences.
#
#   packaging/release.sh [--out DIR] [RUNTIME ...]     (default: every runtime below, into artifacts/release)
#
# linux-x64 is compiled to native code ahead of time (Native AOT); Native AOT cannot cross-compile
# to another system from Linux, so win-x64, osx-x64 and osx-arm64 are composite ReadyToRun builds
# (precompiled, started by the bundled runtime). The Linux archive also carries the desktop entry,
# the icons, the AppStream metainfo and install.sh / uninstall.sh.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
ROOT="$PWD"
OUT="$ROOT/artifacts/release"
RUNTIMES=()
while (($#)); do
  case "$1" in
    --out) OUT="$(realpath -m "$2")"; shift 2 ;;
    --out=*) OUT="$(realpath -m "${1#*=}")"; shift ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) RUNTIMES+=("$1"); shift ;;
    *) echo "release.sh: unknown argument '$1' (runtimes: linux-x64 win-x64 osx-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
((${#RUNTIMES[@]})) || RUNTIMES=(linux-x64 win-x64 osx-x64 osx-arm64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
APP_ID=org.dotweave.Dotweave
# The one version number: the game project's, which --version and the settings popup show too.
VERSION="$(dotnet msbuild src/Dotweave/Dotweave.csproj -getProperty:Version -nologo)"
[[ "$VERSION" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "release.sh: unexpected version '$VERSION'" >&2; exit 1; }
WORK="$OUT/.work"
rm -rf "$WORK"
mkdir -p "$OUT" "$WORK"
echo "Dotweave $VERSION: ${RUNTIMES[*]} -> $OUT"

zip_folder() { # zip_folder ARCHIVE PARENT NAME
  rm -f "$1"
  if command -v zip >/dev/null 2>&1; then
    (cd "$2" && zip -qr -X "$1" "$3")
  elif command -v python3 >/dev/null 2>&1; then
    (cd "$2" && python3 -m zipfile -c "$1" "$3")
  else
    echo "release.sh: neither zip nor python3 is installed to make $1" >&2
    return 1
  fi
}

linux_desktop_files() { # linux_desktop_files DIR
  local dir="$1"
  mkdir -p "$dir/share/applications" "$dir/share/metainfo" "$dir/share/icons"
  cp packaging/linux/$APP_ID.desktop "$dir/share/applications/"
  sed -e "s/@VERSION@/$VERSION/" -e "s/@DATE@/$(date -u +%F)/" packaging/linux/$APP_ID.metainfo.xml >"$dir/share/metainfo/$APP_ID.metainfo.xml"
  # Painted by the game's own code, in the icon theme's sizes.
  dotnet run -c Release --project tools/Dotweave.Icons -v quiet -- "$dir/share/icons" "$APP_ID" >/dev/null
  cp packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
  chmod +x "$dir/install.sh" "$dir/uninstall.sh"
}

for rid in "${RUNTIMES[@]}"; do
  name="dotweave-$VERSION-$rid"
  dir="$WORK/$name"
  echo "== $rid"
  dotnet publish src/Dotweave -c Release -r "$rid" --self-contained -o "$dir" -v quiet -nologo
  # Symbols are for the developer's machine, not the player's.
  find "$dir" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +
  cp packaging/THIRD-PARTY-NOTICES.txt "$dir/"
  case "$rid" in
    linux-*)
      linux_desktop_files "$dir"
      tar -C "$WORK" -czf "$OUT/$name.tar.gz" "$name"
      echo "   $OUT/$name.tar.gz" ;;
    osx-*)
      tar -C "$WORK" -czf "$OUT/$name.tar.gz" "$name"
      echo "   $OUT/$name.tar.gz" ;;
    win-*)
      zip_folder "$OUT/$name.zip" "$WORK" "$name"
      echo "   $OUT/$name.zip" ;;
  esac
done
rm -rf "$WORK"
