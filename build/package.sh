#!/usr/bin/env bash
# Makes the release packages a player downloads: one self-contained, ReadyToRun archive per platform in dist/,
# named with the game's version (lobshot-1.2.0-linux-x64.tar.gz). Needs only the .NET SDK; everything else comes
# from NuGet packages.
#
#   build/package.sh                 all four platforms
#   build/package.sh linux-x64       only the ones named
#   NO_R2R=1 build/package.sh ...    without ReadyToRun (for start-up comparisons)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

version=$(dotnet msbuild src/Lobshot/Lobshot.csproj -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "package: could not read the game's version" >&2; exit 1; }
r2r=true
[ "${NO_R2R:-}" = "1" ] && r2r=false

mkdir -p dist
stage_root=$(mktemp -d)
trap 'rm -rf "$stage_root"' EXIT

# The icon is drawn by the game's own code, the same picture the window shows.
icon="$stage_root/lobshot.png"
dotnet run -c Release --project src/Lobshot -- --write-icon "$icon" >/dev/null

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "package: unknown platform '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;;
  esac
  name="lobshot-$version-$rid"
  stage="$stage_root/$name"
  start=$(date +%s)
  # Single file for the managed code; the native drawing library stays beside it (the runtime loads it from
  # there), so nothing is unpacked to a temporary folder at start-up.
  dotnet publish src/Lobshot -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishReadyToRun=$r2r -p:DebugType=embedded \
    -p:IncludeNativeLibrariesForSelfExtract=false \
    -o "$stage" -nologo -v quiet >"$stage_root/$rid.log" 2>&1 \
    || { cat "$stage_root/$rid.log"; echo "package: publishing $rid failed" >&2; exit 1; }

  mkdir -p "$stage/licenses"
  cp build/licenses/*.txt "$stage/licenses/"
  jitter=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/jitter2" -maxdepth 2 -name LICENSE | sort | tail -n 1)
  [ -n "$jitter" ] && cp "$jitter" "$stage/licenses/Jitter2.txt"
  notices=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/jitter2" -maxdepth 2 -name THIRD-PARTY-NOTICES.txt | sort | tail -n 1)
  [ -n "$notices" ] && cp "$notices" "$stage/licenses/Jitter2-third-party-notices.txt"
  dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
  [ -f "$dotnet_root/LICENSE.txt" ] && cp "$dotnet_root/LICENSE.txt" "$stage/licenses/dotnet-runtime.txt"
  [ -f "$dotnet_root/ThirdPartyNotices.txt" ] && cp "$dotnet_root/ThirdPartyNotices.txt" "$stage/licenses/dotnet-runtime-third-party-notices.txt"

  sed "s/@VERSION@/$version/g" "build/player/README-$( [ "$rid" = win-x64 ] && echo windows || { [ "$rid" = linux-x64 ] && echo linux || echo macos; } ).txt" >"$stage/README.txt"
  if [ "$rid" = linux-x64 ]; then
    cp "$icon" "$stage/lobshot.png"
    cp build/player/lobshot.desktop "$stage/lobshot.desktop"
    cp build/player/install-desktop-entry.sh "$stage/install-desktop-entry.sh"
    chmod +x "$stage/install-desktop-entry.sh" "$stage/Lobshot"
  fi
  [ "$rid" = win-x64 ] || chmod +x "$stage/Lobshot"

  rm -f "dist/$name.tar.gz" "dist/$name.zip"
  if [ "$rid" = win-x64 ]; then
    (cd "$stage_root" && zip -qr -X "$OLDPWD/dist/$name.zip" "$name")
    archive="dist/$name.zip"
  else
    tar -C "$stage_root" -czf "dist/$name.tar.gz" "$name"
    archive="dist/$name.tar.gz"
  fi
  size=$(du -h "$archive" | cut -f1)
  echo "package: $archive ($size, $(( $(date +%s) - start )) s)"
done
