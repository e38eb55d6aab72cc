#!/usr/bin/env bash
# Builds the release archives: the game published with its own runtime, compiled ahead of time
# (ReadyToRun), with its content, the licences of all it carries and a README for players.
#   release/build.sh [--out DIR] [RID ...]      RIDs: linux-x64 win-x64 osx-arm64 (default: all three)
# Makes, in DIR (default artifacts/release):
#   Lanternvale-VERSION-linux-x64.tar.gz   a folder that runs from wherever it is unpacked: ./Lanternvale,
#                                          a .desktop entry, its icon, and install-desktop-entry.sh
#   Lanternvale-VERSION-win-x64.zip        a folder with Lanternvale.exe
#   Lanternvale-VERSION-osx-arm64.zip      Lanternvale.app
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=artifacts/release
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "release/build.sh: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-arm64; --out DIR)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
command -v python3 >/dev/null || { echo "release/build.sh needs python3 (Debian: apt-get install python3)" >&2; exit 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/Lanternvale/Lanternvale.csproj -getProperty:Version)
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
icon=src/Lanternvale/content/icon/lanternvale.png
font_licences=(src/Lanternvale/content/fonts/*-LICENSE.txt)

for rid in "${rids[@]}"; do
  name="Lanternvale-$version-$rid"
  echo "== $name"
  publish="$stage/publish-$rid"
  dotnet publish src/Lanternvale/Lanternvale.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -o "$publish" -v quiet -nologo
  [ -f "$publish/content/icon/lanternvale.png" ] || { echo "release/build.sh: $rid publish has no content" >&2; exit 1; }
  python3 release/pack.py notices "$publish" "$publish/licenses" "${font_licences[@]}"
  sed "s/@VERSION@/$version/" release/README-player.txt > "$publish/README.txt"

  case "$rid" in
    linux-*)
      cp "$icon" "$publish/lanternvale.png"
      cp release/Lanternvale.desktop "$publish/Lanternvale.desktop"
      cp release/install-desktop-entry.sh "$publish/install-desktop-entry.sh"
      chmod +x "$publish/Lanternvale" "$publish/install-desktop-entry.sh"
      mv "$publish" "$stage/$name"
      tar -C "$stage" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz"
      ;;
    win-*)
      mv "$publish" "$stage/$name"
      python3 release/pack.py zip "$stage/$name" "$out/$name.zip"
      echo "   $out/$name.zip"
      ;;
    osx-*)
      app="$stage/$name/Lanternvale.app"
      mkdir -p "$app/Contents/Resources"
      mv "$publish" "$app/Contents/MacOS"
      mv "$app/Contents/MacOS/README.txt" "$stage/$name/README.txt"
      cp -R "$app/Contents/MacOS/licenses" "$stage/$name/licenses"
      python3 release/pack.py icns "$icon" "$app/Contents/Resources/Lanternvale.icns"
      sed "s/@VERSION@/$version/g" release/Info.plist > "$app/Contents/Info.plist"
      chmod +x "$app/Contents/MacOS/Lanternvale"
      python3 release/pack.py zip "$stage/$name" "$out/$name.zip"
      echo "   $out/$name.zip"
      ;;
  esac
done
