#!/bin/sh
# Removes what install.sh put under PREFIX (~/.local unless given), by the list it wrote:
#   uninstall.sh [--prefix DIR]
# The saved game, preferences and logs in the data folder are the player's and stay.
set -eu

prefix="${HOME:?HOME is not set}/.local"
quiet=
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix wants a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#*=}; shift ;;
    --quiet) quiet=1; shift ;;
    -h|--help) sed -n '2,4p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "uninstall.sh: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done
[ -d "$prefix" ] || { echo "uninstall.sh: no folder $prefix" >&2; exit 1; }
prefix=$(cd "$prefix" && pwd)
manifest="$prefix/lib/dotweave/installed-files"
[ -f "$manifest" ] || { echo "uninstall.sh: Dotweave is not installed under $prefix (no $manifest)" >&2; exit 1; }

# Only entries under the prefix are touched, whatever the list says.
inside() { case "$1" in "$prefix"/*) return 0 ;; *) return 1 ;; esac; }
list=$(cat "$manifest")
printf '%s\n' "$list" | while IFS= read -r line; do
  path=${line#? }
  case "$line" in
    "f "*) inside "$path" && { [ -f "$path" ] || [ -L "$path" ]; } && rm -f "$path" ;;
  esac
done
# Folders last, deepest first, and only those left empty.
printf '%s\n' "$list" | sed -n 's/^d //p' | awk '{ print length($0) "\t" $0 }' | sort -rn | cut -f2- |
  while IFS= read -r dir; do
    inside "$dir" && [ -d "$dir" ] && rmdir "$dir" 2>/dev/null || true
  done
[ -n "$quiet" ] || echo "Dotweave removed from $prefix (the saved game in the data folder is kept)"
