#!/usr/bin/env bash
# Start-up of the player's Linux archive against the framework-dependent Release build of the same
# commit run with `dotnet .../tilewright.dll`: wall time of `--headless --frames 1` (start, first
# frame, clean exit) on a fresh data directory, one run each after one unmeasured run each (so both
# start with their files in the page cache). Needs artifacts/tilewright-*-linux-x64.tar.gz
# (bash build/release.sh linux-x64).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Tilewright -c Release -nologo -v:q >/dev/null
dll=$PWD/src/Tilewright/bin/Release/net10.0/tilewright.dll
archive=$(ls artifacts/tilewright-*-linux-x64.tar.gz)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
game=$(ls -d "$work"/tilewright-*-linux-x64)/tilewright

ms() { # ms NAME CMD...: milliseconds of one run on a fresh data directory
  local name=$1; shift
  rm -rf "$work/data-$name"
  local t0 t1
  t0=$(date +%s%N)
  "$@" --headless --frames 1 --data-dir "$work/data-$name" >/dev/null 2>&1
  t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 ))
}
ms warm-fd dotnet "$dll" >/dev/null
ms warm-rel "$game" >/dev/null
fd=$(ms fd dotnet "$dll")
rel=$(ms rel "$game")
echo "framework-dependent (dotnet tilewright.dll): $fd ms"
echo "release archive (self-contained, ReadyToRun): $rel ms"
awk -v a="$fd" -v b="$rel" 'BEGIN { printf "release is %.0f%% faster\n", (a - b) * 100 / a }'
