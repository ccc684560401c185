#!/usr/bin/env bash
# Builds self-contained folders of the game into artifacts/publish/<rid>/, each runnable by itself:
#   ./publish.sh                 linux-x64 win-x64 osx-arm64 osx-x64
#   ./publish.sh linux-x64       just one
# PUBLISH_OUT names another folder for the <rid> folders (the end-to-end tests publish into a temporary one).
set -euo pipefail
cd "$(dirname "$0")"
root="${PUBLISH_OUT:-artifacts/publish}"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
  out="$root/$rid"
  rm -rf "$out"
  echo "publish: $rid -> $out"
  # The ahead-of-time images are one composite; images left from a build compiled another way are not redone and
  # make a program that aborts at start, so they are always made afresh.
  rm -rf src/DollMakeover/obj/*/net10.0/"$rid"/R2R
  dotnet publish src/DollMakeover -c Release -r "$rid" --self-contained -o "$out" -nologo -v quiet
  du -sh "$out"
done
