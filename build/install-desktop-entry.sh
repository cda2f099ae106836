#!/usr/bin/env sh
# Puts Tilewright in the desktop's application menu for this user, run from the unpacked folder.
set -eu
# Command substitution drops trailing newlines; the "x" keeps a folder name that ends in one.
dir=$(dirname -- "$0"; echo x)
dir=${dir%?x}
here=$(cd -- "$dir" && pwd -P; echo x)
here=${here%?x}
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
mkdir -p -- "$apps" "$icons"

tmp_icon=$(mktemp "$icons/.tilewright.png.XXXXXX")
tmp_entry=$(mktemp "$apps/.tilewright.desktop.XXXXXX")
trap 'rm -f -- "$tmp_icon" "$tmp_entry"' EXIT
cp -- "$here/tilewright.png" "$tmp_icon"
chmod 644 "$tmp_icon"

# Exec= by the desktop-entry rules: the program's path as one double-quoted argument (inside the
# quotes '"', '`', '$' and '\' take a backslash), '%' doubled so it is no field code, then the
# string escapes of the whole value ('\' doubled again, newline, tab and return as \n \t \r).
TILEWRIGHT_PROGRAM="$here/tilewright" awk '
  function quote(s,   out, i, c) {
    out = "\""
    for (i = 1; i <= length(s); i++) {
      c = substr(s, i, 1)
      if (c == "\"" || c == "`" || c == "$" || c == "\\") out = out "\\" c
      else if (c == "%") out = out "%%"
      else out = out c
    }
    return out "\""
  }
  function value(s,   out, i, c) {
    out = ""
    for (i = 1; i <= length(s); i++) {
      c = substr(s, i, 1)
      if (c == "\\") out = out "\\\\"
      else if (c == "\n") out = out "\\n"
      else if (c == "\t") out = out "\\t"
      else if (c == "\r") out = out "\\r"
      else out = out c
    }
    return out
  }
  /^Exec=/ { print "Exec=" value(quote(ENVIRON["TILEWRIGHT_PROGRAM"])); next }
  { print }
' "$here/tilewright.desktop" > "$tmp_entry"
chmod 644 "$tmp_entry"

# Each file appears whole or not at all: a rename within its folder.
mv -f -- "$tmp_icon" "$icons/tilewright.png"
mv -f -- "$tmp_entry" "$apps/tilewright.desktop"
trap - EXIT
echo "Tilewright added to the application menu ($apps/tilewright.desktop)."
