#!/usr/bin/env bash
# Builds the release a player downloads: for each system, out/release/coilrush-<version>-<rid>/ with
# the self-contained executable, raylib's native library and the README's player part, and an
# archive of that folder beside it (.zip for Windows, .tar.gz for the others).
# Usage: bash release.sh [--out DIR] [RID ...]   (RIDs: linux-x64 win-x64 osx-arm64; default all)
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD

out=out/release
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "release.sh: unknown argument '$1' (usage: release.sh [--out DIR] [linux-x64] [win-x64] [osx-arm64])" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/Desktop/CoilRush.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)

# The README's player part: the lines between the player markers, with only this system's "for" lines.
player_readme() {
  local rid=$1 system=$2
  awk -v rid="$rid" -v banner="Version $version for $system." '
    /^<!-- player -->$/ { on = 1; if (said) print ""; next }
    /^<!-- \/player -->$/ { on = 0; next }
    /^<!-- for [a-z0-9-]+ -->$/ { skip = ($3 != rid); next }
    /^<!-- \/for -->$/ { skip = 0; next }
    on && !skip { print; if (!said) { print ""; print banner; said = 1 } }
  ' README.md | sed "s/<version>/$version/g" | cat -s
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) system="Linux (x64)" ;;
    win-x64) system="Windows (x64)" ;;
    osx-arm64) system="macOS (Apple silicon)" ;;
  esac
  name=coilrush-$version-$rid
  dir=$out/$name
  echo "== $name"
  rm -rf "$dir" "$dir.tar.gz" "$dir.zip"
  # A build tree of its own, apart from the working one's bin/ and obj/, so a release never picks
  # up a debug build's leftovers and a build running beside it is left alone.
  dotnet publish "$project" -p:PublishProfile="$rid" --artifacts-path "$out/.build" -o "$dir" -nologo -v quiet
  player_readme "$rid" "$system" > "$dir/README.txt"

  if [ "$rid" = win-x64 ]; then
    dotnet run "$root/tools/ZipFolder.cs" -- "$dir" "$dir.zip"
    archive=$dir.zip
  else
    tar -C "$out" --owner=0 --group=0 --numeric-owner -czf "$dir.tar.gz" "$name"
    archive=$dir.tar.gz
  fi
  (cd "$dir" && ls -l)
  echo "-> $archive"
done
