#!/usr/bin/env bash
# Builds the game's downloads: one self-contained build per target (no .NET needed on the player's
# machine), each with the catalogue (content/), the version and the build date, packed as a .tar.gz
# (Linux, macOS) or a .zip (Windows), plus a SHA256SUMS file.
#
#   scripts/release.sh [--out DIR] [TARGET...]
#
# TARGET is a .NET runtime identifier: linux-x64, win-x64, osx-arm64 (all three when none is given).
# DIR defaults to artifacts/release. The build date is today's (UTC), or the day of
# SOURCE_DATE_EPOCH when that is set, which also dates the files in the archives.
# Needs the .NET SDK, tar and gzip, and zip for a Windows target.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/artifacts/release"
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64) targets+=("$1"); shift ;;
    *) echo "release.sh: unknown target or option '$1' (targets: linux-x64 win-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64)

for rid in "${targets[@]}"; do
  if [[ $rid == win-* ]] && ! command -v zip >/dev/null; then
    echo "release.sh: packing $rid needs zip (apt-get install zip)" >&2
    exit 1
  fi
done

project="$root/src/Tillmora.Desktop/Tillmora.Desktop.csproj"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild "$project" -getProperty:Version)
epoch=${SOURCE_DATE_EPOCH:-$(date -u +%s)}
day=$(date -u -d "@$epoch" +%F)
commit=$(git -C "$root" rev-parse --short HEAD 2>/dev/null || echo unknown)

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

for rid in "${targets[@]}"; do
  name="tillmora-$version-$rid"
  stage="$work/stage/$name"
  launcher="Tillmora.Desktop"
  [[ $rid == win-* ]] && launcher="Tillmora.Desktop.exe"
  start=$(date +%s)

  # the release settings (self-contained, partial trim) live in the desktop project under TillmoraRelease
  dotnet publish "$project" -c Release -r "$rid" -p:TillmoraRelease=true -p:TillmoraBuildDate="$day" \
    --artifacts-path "$work/build" -o "$stage" -v:q -clp:NoSummary >"$work/publish-$rid.log" 2>&1 || {
    cat "$work/publish-$rid.log" >&2
    echo "release.sh: the $rid build failed" >&2
    exit 1
  }

  for need in "$launcher" content/catalogue/game_data.json; do
    [ -e "$stage/$need" ] || { echo "release.sh: the $rid build has no $need" >&2; exit 1; }
  done

  printf 'Tillmora %s\nbuilt %s for %s from commit %s\n' "$version" "$day" "$rid" "$commit" >"$stage/VERSION.txt"
  case "$rid" in
    linux-*) how="Play: ./$launcher    Add to the desktop's menu: ./$launcher --install    Remove it: ./$launcher --uninstall" ;;
    win-*) how="Play: double-click $launcher. Saves and preferences are kept in %APPDATA%\\Tillmora." ;;
    osx-*) how="Play: ./$launcher (this build was made without a Mac and is untested; see the project's README)." ;;
  esac
  printf 'Tillmora %s, an idle farming game.\n%s\n' "$version" "$how" >"$stage/README.txt"
  find "$stage" -exec touch -h -d "@$epoch" {} +

  rm -f "$out/$name.zip" "$out/$name.tar.gz"
  if [[ $rid == win-* ]]; then
    (cd "$work/stage" && zip -qr -X "$out/$name.zip" "$name")
    archive="$name.zip"
  else
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$work/stage" -cf - "$name" | gzip -n -9 >"$out/$name.tar.gz"
    archive="$name.tar.gz"
  fi

  echo "$archive: $(du -sh "$stage" | cut -f1) unpacked, $(du -h "$out/$archive" | cut -f1) packed, $(($(date +%s) - start)) s"
  rm -rf "$stage"
done

shopt -s nullglob
(cd "$out" && sums=(tillmora-"$version"-*.zip tillmora-"$version"-*.tar.gz) && sha256sum -- "${sums[@]}" >SHA256SUMS)
echo "release $version ($day) in $out"
