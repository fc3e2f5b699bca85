#!/bin/sh
# Installs Dotweave from this folder for the current user, the way the desktop looks for apps:
#   PREFIX/lib/dotweave/                       the game
#   PREFIX/bin/dotweave                        a link to start it from a terminal
#   PREFIX/share/applications/, share/icons/hicolor/, share/metainfo/   menu entry, icons, metainfo
# PREFIX is ~/.local unless given:  ./install.sh [--prefix DIR]
# Installing again replaces the installed copy. The saved game lives elsewhere and is kept.
set -eu

APP_ID=org.dotweave.Dotweave
here=$(cd "$(dirname "$0")" && pwd)
prefix="${HOME:?HOME is not set}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix wants a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#*=}; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done
[ -n "$prefix" ] || { echo "install.sh: the prefix is empty" >&2; exit 2; }
[ -x "$here/Dotweave" ] || { echo "install.sh: run it from the unpacked Dotweave folder (no Dotweave here: $here)" >&2; exit 1; }
mkdir -p "$prefix"
prefix=$(cd "$prefix" && pwd)

lib="$prefix/lib/dotweave"
manifest="$lib/installed-files"
# An earlier install goes first, by its own list, so nothing of it is left behind.
if [ -f "$manifest" ] && [ -x "$lib/uninstall.sh" ]; then
  "$lib/uninstall.sh" --prefix "$prefix" --quiet
fi

# Every folder made and file written is listed, so uninstall.sh removes exactly those.
made=$(mktemp)
trap 'rm -f "$made"' EXIT
dir_for() { # makes $1 and its missing parents, noting each one made
  if [ ! -d "$1" ]; then
    dir_for "$(dirname "$1")"
    mkdir "$1"
    printf 'd %s\n' "$1" >>"$made"
  fi
}
put() { # put SOURCE TARGET [MODE]
  dir_for "$(dirname "$2")"
  cp "$1" "$2"
  chmod "${3:-644}" "$2"
  printf 'f %s\n' "$2" >>"$made"
}

# The game itself.
put "$here/Dotweave" "$lib/Dotweave" 755
for f in "$here"/*.so "$here"/THIRD-PARTY-NOTICES.txt; do [ -f "$f" ] && put "$f" "$lib/$(basename "$f")"; done
for sub in content fonts; do
  for f in "$here/$sub"/*; do [ -f "$f" ] && put "$f" "$lib/$sub/$(basename "$f")"; done
done
put "$here/uninstall.sh" "$lib/uninstall.sh" 755

dir_for "$prefix/bin"
ln -sf "$lib/Dotweave" "$prefix/bin/dotweave"
printf 'f %s\n' "$prefix/bin/dotweave" >>"$made"

# The desktop entry starts the installed game by its full path: PREFIX/bin need not be on PATH.
# A path with spaces or quotes is quoted as the desktop entry format asks.
desktop_exec() {
  case "$1" in
    *[!A-Za-z0-9/._+-]*)
      q=$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g')
      printf '"%s"' "$q" | sed -e 's/\\/\\\\/g' -e 's/%/%%/g' ;;
    *) printf '%s' "$1" ;;
  esac
}
entry="$prefix/share/applications/$APP_ID.desktop"
dir_for "$(dirname "$entry")"
exec_line=$(desktop_exec "$lib/Dotweave")
try_line=$(printf '%s' "$lib/Dotweave" | sed -e 's/\\/\\\\/g')
sed -e "s|^Exec=.*|Exec=$(printf '%s' "$exec_line" | sed 's/[|&\\]/\\&/g')|" \
    -e "/^Exec=/a TryExec=$(printf '%s' "$try_line" | sed 's/[|&\\]/\\&/g')" \
    "$here/share/applications/$APP_ID.desktop" >"$entry"
chmod 644 "$entry"
printf 'f %s\n' "$entry" >>"$made"

for icon in "$here"/share/icons/hicolor/*/apps/$APP_ID.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  put "$icon" "$prefix/share/icons/hicolor/$size/apps/$APP_ID.png"
done
put "$here/share/metainfo/$APP_ID.metainfo.xml" "$prefix/share/metainfo/$APP_ID.metainfo.xml"

# The list itself, last: uninstall.sh reads it.
printf 'f %s\n' "$manifest" >>"$made"
cp "$made" "$manifest"

# Desktops notice new entries and icons by themselves; an icon cache, where there is one, is told.
if [ -f "$prefix/share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q "$prefix/share/icons/hicolor" || true
fi

echo "Dotweave installed in $lib"
echo "Start it from the desktop's menu, or run: $prefix/bin/dotweave"
echo "Remove it with: $lib/uninstall.sh$( [ "$prefix" = "$HOME/.local" ] || printf ' --prefix %s' "$prefix")"
