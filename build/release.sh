#!/usr/bin/env bash
# Makes the player's archives: bash build/release.sh [RID...] (default: linux-x64 win-x64 osx-arm64).
# Each is a self-contained, trimmed, ReadyToRun build of the game without the maker's tools
# (benchmarks, report), holding only its own platform's native libraries:
#   artifacts/tilewright-VERSION-RID.tar.gz (.zip for Windows)
# The Linux archive also holds tilewright.desktop and tilewright.png (the window's icon), and
# install-desktop-entry.sh to put them in the user's menu.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|linux-arm64|win-x64|win-arm64|osx-x64|osx-arm64) ;;
    *) echo "release.sh: unknown platform '$rid' (linux-x64, win-x64, osx-arm64, ...)" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/Tilewright/Tilewright.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -p:PlayerBuild=true)
artifacts=$PWD/artifacts
stage=$artifacts/stage
mkdir -p "$artifacts"

# The staging folders and the icon's temp folder go when the script ends, however it ends;
# only the archives stay.
icon_dir=$(mktemp -d)
trap 'rm -rf "$icon_dir" "$stage"' EXIT
# The desktop icon is the window's icon, written by the source tree's build.
icon=$icon_dir/tilewright.png
if [[ " ${rids[*]} " == *" linux-"* ]]; then
  dotnet run --project "$project" -c Release -- icon "$icon"
fi

for rid in "${rids[@]}"; do
  name=tilewright-$version-$rid
  out=$stage/$name
  rm -rf "$out"
  echo "== $name"
  dotnet publish "$project" -c Release -r "$rid" -p:PlayerBuild=true -o "$out" -nologo -v:q
  case "$rid" in
    linux-*)
      cp build/tilewright.desktop "$icon" "$out/"
      cp build/install-desktop-entry.sh "$out/"
      chmod +x "$out/tilewright" "$out/install-desktop-entry.sh"
      rm -f "$artifacts/$name.tar.gz"
      tar -C "$stage" -czf "$artifacts/$name.tar.gz" "$name"
      archive=$artifacts/$name.tar.gz
      ;;
    win-*)
      rm -f "$artifacts/$name.zip"
      (cd "$stage" && zip -qr "$artifacts/$name.zip" "$name")
      archive=$artifacts/$name.zip
      ;;
    osx-*)
      chmod +x "$out/tilewright"
      rm -f "$artifacts/$name.tar.gz"
      tar -C "$stage" -czf "$artifacts/$name.tar.gz" "$name"
      archive=$artifacts/$name.tar.gz
      ;;
  esac
  printf '%s: %s bytes packed, %s bytes unpacked\n' "$(basename "$archive")" "$(stat -c %s "$archive")" "$(du -sb "$out" | cut -f1)"
done
