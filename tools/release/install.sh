#!/bin/sh
# Installs Quietbrook for this user from the unpacked folder: the program stays here, a launcher
# entry and the icon go where the desktop looks for them (~/.local/share), and the entry names the
# program by its full path. Run it again after moving the folder; ./install.sh --remove takes both away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/quietbrook.desktop"
icon="$data/icons/hicolor/256x256/apps/quietbrook.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Quietbrook's launcher entry and icon are removed; the folder $here is left as it is."
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/quietbrook.png" "$icon"
# The entry names the program by its full path, quoted by the entry's own rules (a space, a quote
# or a dollar in the folder's name), with % doubled.
exec_path=$(printf '%s' "$here/quietbrook" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
try_path=$(printf '%s' "$here/quietbrook" | sed -e 's/\\/\\\\/g')
{
  grep -v -e '^Exec=' -e '^TryExec=' "$here/quietbrook.desktop"
  printf 'Exec="%s"\n' "$exec_path"
  printf 'TryExec=%s\n' "$try_path"
} > "$entry"
echo "Quietbrook is in your applications menu (entry: $entry)."
