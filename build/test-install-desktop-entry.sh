#!/usr/bin/env bash
# Installs the desktop entry from folders whose names hold the characters the desktop-entry rules
# reserve, and checks the written Exec= line against the hand-quoted form (and with
# desktop-file-validate where it is installed). Usage: bash build/test-install-desktop-entry.sh
set -euo pipefail
cd "$(dirname "$0")"
script=$PWD/install-desktop-entry.sh
entry=$PWD/tilewright.desktop
root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
validate=$(command -v desktop-file-validate || true)
[ -n "$validate" ] || echo "desktop-file-validate not installed: checking the Exec= lines only"

# Folder name, then the Exec= value expected for "$root/<name>/tilewright" (ROOT is $root).
nl=$'\n'
cases=(
  "plain" "\"ROOT/plain/tilewright\""
  "two words" "\"ROOT/two words/tilewright\""
  "a&b" "\"ROOT/a&b/tilewright\""
  'back\slash' '"ROOT/back\\\\slash/tilewright"'
  "100%" "\"ROOT/100%%/tilewright\""
  'say "hi"' '"ROOT/say \\"hi\\"/tilewright"'
  'cost $HOME' '"ROOT/cost \\$HOME/tilewright"'
  'tick `id`' '"ROOT/tick \\`id\\`/tilewright"'
  "pipe|tee" "\"ROOT/pipe|tee/tilewright\""
  "new${nl}line" "\"ROOT/new\\nline/tilewright\""
  "ends in newline${nl}" "\"ROOT/ends in newline\\n/tilewright\""
  "semi;colon 'quote' #hash" "\"ROOT/semi;colon 'quote' #hash/tilewright\""
)

fail=0
n=0
for ((i = 0; i < ${#cases[@]}; i += 2)); do
  name=${cases[i]}
  want=${cases[i + 1]}
  n=$((n + 1))
  folder=$root/$name
  home=$root/home-$n
  mkdir -p "$folder" "$home"
  cp "$script" "$entry" "$folder/"
  printf 'png' > "$folder/tilewright.png"
  printf '#!/bin/sh\n' > "$folder/tilewright"
  chmod +x "$folder/tilewright"
  if ! out=$(HOME=$home XDG_DATA_HOME= sh "$folder/install-desktop-entry.sh" 2>&1); then
    echo "FAIL [$name]: the script failed: $out"; fail=1; continue
  fi
  written=$home/.local/share/applications/tilewright.desktop
  got=$(sed -n 's/^Exec=//p' "$written")
  want=${want//ROOT/$root}
  if [ "$got" != "$want" ]; then
    printf 'FAIL [%q]:\n  got  Exec=%s\n  want Exec=%s\n' "$name" "$got" "$want"; fail=1
  fi
  if [ "$(wc -l < "$written")" -ne "$(wc -l < "$entry")" ]; then
    echo "FAIL [$name]: the entry has a different number of lines than the template"; fail=1
  fi
  if leftovers=$(find "$home" -name '.tilewright*' | grep .); then
    echo "FAIL [$name]: temp files left: $leftovers"; fail=1
  fi
  if [ -n "$validate" ] && ! report=$("$validate" "$written" 2>&1); then
    echo "FAIL [$name]: desktop-file-validate: $report"; fail=1
  fi
done
[ "$fail" -eq 0 ] && echo "desktop entry: $n folders ok"
exit "$fail"
