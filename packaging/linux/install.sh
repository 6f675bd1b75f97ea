#!/bin/sh
# Installs MoonLeap from its unpacked release archive, for one user (into ~/.local) or into a prefix:
#
#   ./install.sh                 install into ~/.local
#   ./install.sh PREFIX          install into PREFIX (for example /usr/local, as root)
#   ./install.sh --uninstall [PREFIX]
#
# The game goes into PREFIX/lib/moonleap, with a link PREFIX/bin/moonleap, the menu entry, the
# metainfo and the icons under PREFIX/share. Every file and folder it makes is listed in
# PREFIX/lib/moonleap/installed-files; the uninstall removes exactly those (and a copy of this script
# is installed as PREFIX/lib/moonleap/uninstall.sh). The player's saves, in ~/.local/share/moonleap,
# are never touched.
set -eu

APP_ID=io.github.moonleap.MoonLeap
HERE=$(cd "$(dirname "$0")" && pwd)

fail() {
  printf 'moonleap install: %s\n' "$*" >&2
  exit 1
}

usage() {
  if [ "${1:-2}" = 0 ]; then
    sed -n '2,7s/^# \{0,1\}//p' "$0"
    exit 0
  fi
  sed -n '2,7s/^# \{0,1\}//p' "$0" >&2
  exit 2
}

MODE=install
case "$(basename "$0")" in
  uninstall.sh) MODE=uninstall ;;
esac
PREFIX=
while [ $# -gt 0 ]; do
  case $1 in
    --uninstall) MODE=uninstall ;;
    --prefix) [ $# -ge 2 ] || usage; PREFIX=$2; shift ;;
    --prefix=*) PREFIX=${1#--prefix=} ;;
    -h | --help) usage 0 ;;
    -*) usage ;;
    *) [ -z "$PREFIX" ] || usage; PREFIX=$1 ;;
  esac
  shift
done

if [ -z "$PREFIX" ]; then
  if [ "$MODE" = uninstall ] && [ "$(basename "$0")" = uninstall.sh ]; then
    # The installed copy lives in PREFIX/lib/moonleap.
    PREFIX=$(cd "$HERE/../.." && pwd)
  else
    [ -n "${HOME:-}" ] || fail "HOME is not set; name a prefix"
    PREFIX=$HOME/.local
  fi
fi
case $PREFIX in
  *'
'*) fail "the prefix holds a line break" ;;
esac
case $PREFIX in
  /*) ;;
  *) PREFIX=$(pwd)/$PREFIX ;;
esac
PREFIX=${PREFIX%/}
[ -n "$PREFIX" ] || fail "the prefix cannot be /"

LIB=$PREFIX/lib/moonleap
MANIFEST=$LIB/installed-files

# Removes what a manifest lists: files first, then the folders the install made, deepest first, each
# only when it is empty. Lines are paths under the prefix; anything else is refused, so a damaged or
# altered list cannot remove files elsewhere.
uninstall() {
  [ -f "$MANIFEST" ] || fail "MoonLeap is not installed in $PREFIX (no $MANIFEST)"
  # Every line is checked before anything is removed.
  while IFS= read -r line || [ -n "$line" ]; do
    case $line in
      'f '* | 'd '* | 'p prefix') ;;
      *) fail "refusing the line '$line' of $MANIFEST" ;;
    esac
    case ${line#? } in
      /* | ../* | */../* | */.. | .. | . | ./* | */./* | */. | '') fail "refusing the line '$line' of $MANIFEST" ;;
    esac
  done <"$MANIFEST"
  dirs=
  made_prefix=
  while IFS= read -r line || [ -n "$line" ]; do
    path=${line#? }
    case $line in
      'f '*) rm -f -- "$PREFIX/$path" ;;
      'd '*) dirs="$path
$dirs" ;;
      'p '*) made_prefix=yes ;;
    esac
  done <"$MANIFEST"
  rm -f -- "$MANIFEST"
  # The folders were listed parents first; the reversed list removes children first.
  printf '%s' "$dirs" | while IFS= read -r path; do
    [ -n "$path" ] || continue
    rmdir -- "$PREFIX/$path" 2>/dev/null || true
  done
  if [ -n "$made_prefix" ]; then
    rmdir -- "$PREFIX" 2>/dev/null || true
  fi
}

if [ "$MODE" = uninstall ]; then
  uninstall
  echo "MoonLeap removed from $PREFIX (your saves and settings in the data folder are kept)"
  exit 0
fi

[ -x "$HERE/lib/moonleap/moonleap" ] || fail "run this from the unpacked archive: $HERE/lib/moonleap/moonleap is missing"

# An older install in the same place goes first, so files it had and this one has not do not stay.
if [ -f "$MANIFEST" ]; then
  uninstall
fi

LIST=$(mktemp "${TMPDIR:-/tmp}/moonleap-install.XXXXXX")
trap 'rm -f "$LIST"' EXIT

# Makes a folder and each missing parent under the prefix, noting those it made.
make_dir() {
  # (sh has no local variables: the recursion would overwrite them, so the argument is used.)
  [ -d "$PREFIX/$1" ] && return 0
  if [ "$(dirname "$1")" != . ]; then make_dir "$(dirname "$1")"; fi
  mkdir -- "$PREFIX/$1"
  printf 'd %s\n' "$1" >>"$LIST"
}

# A prefix this install makes is noted too, so the uninstall leaves nothing behind.
if [ ! -d "$PREFIX" ]; then
  mkdir -p -- "$PREFIX"
  printf 'p %s\n' prefix >>"$LIST"
fi

# Copies one file of the archive to a path under the prefix, with the given mode.
put() {
  source=$1 rel=$2 mode=$3
  make_dir "$(dirname "$rel")"
  rm -f -- "$PREFIX/$rel"
  cp -- "$source" "$PREFIX/$rel"
  chmod "$mode" "$PREFIX/$rel"
  printf 'f %s\n' "$rel" >>"$LIST"
}

# The game's own folder, as in the archive.
(cd "$HERE" && find lib/moonleap -type f) | sort | while IFS= read -r rel; do
  if [ -x "$HERE/$rel" ]; then put "$HERE/$rel" "$rel" 755; else put "$HERE/$rel" "$rel" 644; fi
done
put "$0" lib/moonleap/uninstall.sh 755

make_dir bin
rm -f -- "$PREFIX/bin/moonleap"
ln -s ../lib/moonleap/moonleap "$PREFIX/bin/moonleap"
printf 'f %s\n' bin/moonleap >>"$LIST"

(cd "$HERE" && find share -type f) | sort | while IFS= read -r rel; do
  put "$HERE/$rel" "$rel" 644
done

# The menu entry starts the installed copy by its full path, so it works whether or not PREFIX/bin is
# on the desktop's PATH. The path is quoted as a desktop entry's Exec wants it.
quoted=$(printf '%s' "$LIB/moonleap" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g')
entry=$PREFIX/share/applications/$APP_ID.desktop
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" "$entry" >"$entry.new"
mv -f -- "$entry.new" "$entry"

# The manifest lists itself last, so an uninstall that stops half-way can be run again.
cat "$LIST" >"$MANIFEST"
printf 'f %s\n' lib/moonleap/installed-files >>"$MANIFEST"
chmod 644 "$MANIFEST"

# Desktops notice new icons when the theme folder changes.
[ -d "$PREFIX/share/icons/hicolor" ] && touch "$PREFIX/share/icons/hicolor" 2>/dev/null || true

echo "MoonLeap installed in $PREFIX: run $PREFIX/bin/moonleap or pick it from the desktop's menu"
case ":${PATH:-}:" in
  *":$PREFIX/bin:"*) ;;
  *) echo "($PREFIX/bin is not on your PATH: add it to start moonleap by name)" ;;
esac
echo "To remove it: $LIB/uninstall.sh"
