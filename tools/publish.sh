#!/usr/bin/env bash
# Builds the game for players: a self-contained folder (no .NET SDK needed) and an archive per platform.
# linux-x64 is compiled natively ahead of time; win-x64 and osx-arm64 are precompiled (ReadyToRun) single files.
#   tools/publish.sh                 linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64       one platform
# Output: dist/PrimalArena-<platform>/ and dist/PrimalArena-<platform>.tar.gz (.zip for Windows when zip is there).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$root/dist"
# The linux-x64 build is compiled natively, which needs clang (from Debian's packages here).
for rid in "${rids[@]}"; do
  if [ "$rid" = linux-x64 ] && ! command -v clang >/dev/null 2>&1; then
    sudo=""; if [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1; then sudo="sudo"; fi
    $sudo apt-get update
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y clang
  fi
done
for rid in "${rids[@]}"; do
  out="$root/dist/PrimalArena-$rid"
  rm -rf "$out"
  dotnet publish "$root/src/PrimalArena.Desktop" -c Release -r "$rid" -o "$out" -p:DebugType=none -p:DebugSymbols=false
  # The player starts "PrimalArena", not the project's name.
  exe=PrimalArena.Desktop; [ "$rid" = win-x64 ] && exe=PrimalArena.Desktop.exe
  mv "$out/$exe" "$out/${exe/.Desktop/}"
  rm -f "$out"/*.pdb "$out"/*.dbg
  cp "$root/README.md" "$out/"
  ( cd "$root/dist"
    if [ "$rid" = win-x64 ] && command -v zip >/dev/null; then rm -f "PrimalArena-$rid.zip"; zip -qr "PrimalArena-$rid.zip" "PrimalArena-$rid"
    else tar -czf "PrimalArena-$rid.tar.gz" "PrimalArena-$rid"; fi )
  echo "built dist/PrimalArena-$rid"
done
