#!/usr/bin/env bash
# Publishes the release archives: self-contained, trimmed single-file builds of the game, each with content/ and
# the native raylib library, into out/:
#   Ragline-<version>-linux-x64.tar.gz   Ragline/Ragline (run it)
#   Ragline-<version>-win-x64.zip        Ragline/Ragline.exe (a GUI program with the game's icon)
#   Ragline-<version>-osx-arm64.zip      Ragline.app (an application bundle)
# usage: eng/publish.sh [linux-x64] [win-x64] [osx-arm64]    (no argument: all three)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "publish.sh: unknown system '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
done
for tool in tar zip; do
  command -v "$tool" >/dev/null || { echo "publish.sh: needs $tool" >&2; exit 2; }
done

version=$(dotnet msbuild src/Ragline/Ragline.csproj -nologo -getProperty:Version)
runtime=$(dotnet msbuild src/Ragline/Ragline.csproj -nologo -getProperty:BundledNETCoreAppPackageVersion)
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
out="$PWD/out"
mkdir -p "$out"

for rid in "${rids[@]}"; do
  name="Ragline-$version-$rid"
  stage="$out/stage/$rid"
  rm -rf "$stage"
  mkdir -p "$stage"
  echo "publishing $name"
  # precompiled: the trimmed libraries lose the runtime's own precompiled code, and compiling them all at start-up
  # made a one-second headless run take five times as long
  dotnet publish src/Ragline/Ragline.csproj -c Release -r "$rid" -p:PublishReadyToRun=true -o "$stage/Ragline" -nologo -v q
  # the licences travel with the game: ours, the packages', and the .NET runtime's own notices
  cp LICENSE THIRD-PARTY-NOTICES.md "$stage/Ragline/"
  notices=""
  for pack in "$packages/microsoft.netcore.app.runtime.$rid/$runtime" "$dotnet_root/packs/Microsoft.NETCore.App.Runtime.$rid/$runtime"; do
    [ -f "$pack/THIRD-PARTY-NOTICES.TXT" ] && notices="$pack/THIRD-PARTY-NOTICES.TXT" && break
  done
  [ -n "$notices" ] || { echo "publish.sh: the .NET runtime pack $runtime for $rid has no THIRD-PARTY-NOTICES.TXT" >&2; exit 1; }
  cp "$notices" "$stage/Ragline/dotnet-THIRD-PARTY-NOTICES.txt"
  # the charts' packages: ScottPlot's notices, and those of the native Skia and HarfBuzz libraries it draws with
  assets=src/Ragline/obj/project.assets.json
  scottplot=$(grep -o '"ScottPlot/[0-9.]*"' "$assets" | head -n 1 | tr -d '"' | cut -d/ -f2)
  skia=$(grep -o '"SkiaSharp.NativeAssets.Linux.NoDependencies/[0-9.]*"' "$assets" | head -n 1 | tr -d '"' | cut -d/ -f2)
  cp "$packages/scottplot/$scottplot/Notices/NOTICES.txt" "$stage/Ragline/scottplot-NOTICES.txt"
  cp "$packages/skiasharp.nativeassets.linux.nodependencies/$skia/THIRD-PARTY-NOTICES.txt" "$stage/Ragline/skia-harfbuzz-THIRD-PARTY-NOTICES.txt"
  case "$rid" in
    linux-x64)
      tar -C "$stage" -czf "$out/$name.tar.gz" Ragline
      archive="$out/$name.tar.gz" ;;
    win-x64)
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qr "$out/$name.zip" Ragline)
      archive="$out/$name.zip" ;;
    osx-arm64)
      app="$stage/Ragline.app"
      mkdir -p "$app/Contents/Resources"
      mv "$stage/Ragline" "$app/Contents/MacOS"
      mv "$app/Contents/MacOS/"{LICENSE,THIRD-PARTY-NOTICES.md,*-NOTICES.txt} "$app/Contents/Resources/"
      cp eng/ragline.icns "$app/Contents/Resources/Ragline.icns"
      sed "s/@VERSION@/$version/g" eng/Info.plist > "$app/Contents/Info.plist"
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qry "$out/$name.zip" Ragline.app)
      archive="$out/$name.zip" ;;
  esac
  echo "  $(basename "$archive"): $(du -h "$archive" | cut -f1) (unpacked $(du -sh --apparent-size "$stage" | cut -f1))"
done
