#!/usr/bin/env bash
# Builds the release: one archive per platform that a player unpacks and starts, with no .NET installed.
#   tools/release.sh [--out DIR] [RID...]
# RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (default: all of them). Each archive holds the game, self-contained
# and precompiled, its data, Raylib's native library for that platform and the icon; linux-x64 also builds the
# room server's archive. Archives land in DIR (default artifacts/release), named after the version that
# `deck --version` prints: deck-VERSION-RID.tar.gz (.zip for Windows) and deck-rooms-VERSION-linux-x64.tar.gz.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/artifacts/release
rids=()
while [ $# -gt 0 ]; do
  case $1 in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    *) echo "release: unknown argument '$1' (usage: tools/release.sh [--out DIR] [linux-x64|win-x64|osx-arm64|osx-x64]...)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild "$root/src/Deck/Deck.csproj" -getProperty:Version -nologo)
packaging=$root/tools/release
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p "$out"

# publish PROJECT RID DIR [msbuild properties]: a self-contained, precompiled build of one program.
publish() {
  local project=$1 rid=$2 dir=$3; shift 3
  dotnet publish "$root/$project" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -o "$dir" -nologo -v quiet "$@" >"$stage/publish.log" 2>&1 || { cat "$stage/publish.log" >&2; echo "release: publishing $project for $rid failed" >&2; exit 1; }
  # The debugger's symbol files stay: a crash report's stack then names files and lines. Doc comments do not.
  find "$dir" -maxdepth 1 -name '*.xml' -delete
}

# The game is trimmed: it builds with no trimming warning, and the shipped build plays the same bot lines.
game() { publish src/Deck "$1" "$2" -p:PublishTrimmed=true; }

tarball() { # tarball NAME: packs $stage/NAME into $out/NAME.tar.gz
  tar -C "$stage" --owner=0 --group=0 --sort=name -czf "$out/$1.tar.gz" "$1"
}

for rid in "${rids[@]}"; do
  name=deck-$version-$rid
  case $rid in
    linux-x64)
      game "$rid" "$stage/$name"
      cp "$stage/$name/data/ImageResources/AppIcon.png" "$stage/$name/deck.png"
      cp "$packaging/deck.desktop" "$stage/$name/deck.desktop"
      cp "$packaging/install-desktop-entry.sh" "$stage/$name/install-desktop-entry.sh"
      tarball "$name"

      rooms=deck-rooms-$version-$rid
      # The room server is not trimmed: it reads a library's private field by name, which trimming cannot see.
      publish src/Deck.RoomServer "$rid" "$stage/$rooms"
      # The service unit that the operators keep with the deployment files.
      cp "$root/deploy/deck-rooms.service" "$stage/$rooms/deck-rooms.service"
      tarball "$rooms"
      ;;
    win-x64)
      game "$rid" "$stage/$name"
      cp "$packaging/deck.ico" "$stage/$name/deck.ico"
      (cd "$stage" && rm -f "$out/$name.zip" && zip -qr -X "$out/$name.zip" "$name")
      ;;
    osx-*)
      # A macOS application bundle: the program and its data in Contents/MacOS, the icon in Contents/Resources.
      app=$stage/$name/Deck.app/Contents
      game "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      cp "$packaging/deck.icns" "$app/Resources/deck.icns"
      sed "s/@VERSION@/$version/g" "$packaging/Info.plist" >"$app/Info.plist"
      tarball "$name"
      ;;
  esac
done

for f in "$out"/*"$version"*; do
  printf '%s\t%s\n' "$(du -h "$f" | cut -f1)" "$f"
done
