#!/bin/sh
# Adds Skyshaft to this user's application menu: a menu entry that starts the program in this
# folder, and the game's icons where desktops look for them. Run it again after moving the folder.
#
#   ./install-desktop-entry.sh              add the menu entry (or point it at this folder)
#   ./install-desktop-entry.sh --uninstall  remove the menu entry and the icons it added
#
# Everything is checked before anything is written, and an install that fails part way removes
# what it wrote, so it never leaves a half-made entry behind.
set -eu

name=skyshaft
say() { printf '%s\n' "$*"; }
fail() { printf 'install-desktop-entry: %s\n' "$*" >&2; exit 1; }

if [ -z "${HOME:-}" ] && [ -z "${XDG_DATA_HOME:-}" ]; then fail "neither HOME nor XDG_DATA_HOME is set"; fi
# The XDG base directory rules: an unset, empty or relative XDG_DATA_HOME means ~/.local/share.
case "${XDG_DATA_HOME:-}" in
    /*) data=$XDG_DATA_HOME ;;
    *) data=$HOME/.local/share ;;
esac
entry=$data/applications/$name.desktop
icons=$data/icons/hicolor

# Removes a folder and then its parents while they are empty, up to (not including) $data.
prune() {
    dir=$1
    while [ "${dir#"$data"/}" != "$dir" ]; do
        rmdir "$dir" 2>/dev/null || return 0
        dir=$(dirname "$dir")
    done
}

uninstall() {
    removed=0
    if [ -e "$entry" ] || [ -L "$entry" ]; then rm -f "$entry"; removed=1; fi
    prune "$data/applications"
    for icon in "$icons"/*/apps/$name.png; do
        [ -e "$icon" ] || [ -L "$icon" ] || continue
        rm -f "$icon"
        removed=1
        prune "$(dirname "$icon")"
    done
    if [ "$removed" = 1 ]; then say "Skyshaft is no longer in the application menu."
    else say "Skyshaft was not in the application menu; nothing to remove."; fi
}

case "${1:-}" in
    "") ;;
    --uninstall) uninstall; exit 0 ;;
    -h|--help) sed -n '2,9s/^# \{0,1\}//p' "$0"; exit 0 ;;
    *) fail "unknown option '$1' (use --uninstall to remove the menu entry)" ;;
esac

here=$(cd "$(dirname "$0")" && pwd -P) || fail "cannot find the folder this script is in"
program=$here/$name
[ -f "$program" ] && [ -x "$program" ] || fail "the program $program is missing or not executable"
[ -f "$here/$name.desktop" ] || fail "the menu entry template $here/$name.desktop is missing"
set -- "$here"/icons/$name-*.png
[ -f "$1" ] || fail "the icons are missing from $here/icons"

# A menu entry is UTF-8 text with no way to write most control characters.
case "$program$data" in
    *[[:cntrl:]]*) fail "the folder's path has a control character (a tab or a line break) in it; move the game to a folder without one" ;;
esac
if command -v iconv >/dev/null 2>&1 && ! printf '%s' "$program" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
    fail "the folder's path is not UTF-8 text; move the game to a folder whose name is"
fi

# The program's path as the Exec key's one argument: in double quotes, with \ " ` and $ escaped
# for the quotes and % doubled (a field code otherwise); then every backslash doubled again,
# since the key's value is a string, whose escapes are read before the quoting.
quoted=$(printf '%s\n' "$program" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
# Menus check that the program named first exists before they expand the field codes, so a
# path with a % in it would hide the entry: env, which is always there, then starts the program.
case "$program" in
    *%*) exec_line=env\ \"$quoted\" ;;
    *) exec_line=\"$quoted\" ;;
esac
desktop=$(while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf 'Exec=%s\n' "$exec_line" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/$name.desktop")

# What this run made, one path a line, so a failure can take it away again: the folders it
# created (with all in them) and the files that were not there before.
nl='
'
made=""
temp=""
undo() {
    [ -z "$temp" ] || rm -f "$temp"
    set -f
    IFS=$nl
    for path in $made; do rm -rf "$path"; done
}
trap 'status=$?; [ "$status" = 0 ] || undo; exit "$status"' EXIT
trap 'exit 1' HUP INT TERM

make_dir() {
    [ -d "$1" ] && return 0
    top=$1
    while [ ! -e "$(dirname "$top")" ]; do top=$(dirname "$top"); done
    why=$(mkdir -p "$1" 2>&1) || fail "cannot make the folder $1: ${why##*: }"
    made=$made$nl$top
}

# Writes standard input to $1 through a temporary file beside it, renamed into place.
put() {
    if [ -d "$1" ]; then fail "$1 is a folder, not a file"; fi
    [ -e "$1" ] || made=$made$nl$1
    temp=$1.$$.tmp
    cat > "$temp" || fail "cannot write $temp"
    chmod 644 "$temp"
    mv -f "$temp" "$1" || fail "cannot write $1"
    temp=""
}

for png in "$here"/icons/$name-*.png; do
    size=${png##*-}
    size=${size%.png}
    make_dir "$icons/${size}x$size/apps"
    put "$icons/${size}x$size/apps/$name.png" < "$png"
done
# The menu entry last, so it never points at icons that are not there.
make_dir "$data/applications"
put "$entry" <<EOF
$desktop
EOF

say "Skyshaft is in the application menu (menu entry: $entry)."
say "To take it out again: \"$here/install-desktop-entry.sh\" --uninstall"
