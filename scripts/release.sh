#!/usr/bin/env bash
# Builds the downloadable releases from this checkout:
#   out/release/<VERSION>/kestrin-<VERSION>-<RID>.tar.gz (.zip on Windows)          the game, for players
#   out/release/<VERSION>/kestrin-server-<VERSION>-<RID>.tar.gz (.zip on Windows)   the game server and the realtime servers
# for linux-x64, win-x64, osx-x64 and osx-arm64, each self-contained (no .NET needed on the target) and compiled
# ahead of time (ReadyToRun).
# Usage: scripts/release.sh [VERSION] [RID ...]   (VERSION defaults to 0.9.0; RIDs default to all four)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version="${1:-0.9.0}"
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "release.sh: VERSION must look like 1.2.3 or 1.2.3-beta.1, got '$version'" >&2
  exit 2
fi
commit="$(git rev-parse --short=12 HEAD 2>/dev/null || echo unknown)"
out="out/release/$version"
work="out/release/.work-$version"
rm -rf "$out" "$work"
mkdir -p "$out" "$work"
assets=scripts/release
props=(-c Release --self-contained -p:PublishReadyToRun=true -p:Version="$version" -p:KestrinCommit="$commit"
       -p:DebugType=none -p:GenerateDocumentationFile=false -p:ErrorOnDuplicatePublishOutputFiles=true)

publish() { # project rid folder [more properties]
  echo "  publishing $1 for $2"
  dotnet publish "$1" -r "$2" "${props[@]}" "${@:4}" -o "$3" -v quiet -nologo >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }
}

exe_suffix() { [[ "$1" == win-* ]] && echo ".exe" || true; }

pack() { # folder-parent name rid
  if [[ "$3" == win-* ]]; then
    python3 - "$1" "$2" "$out/$2.zip" <<'PY'
import os, sys, zipfile
parent, name, target = sys.argv[1:]
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED) as z:
    for root, dirs, files in os.walk(os.path.join(parent, name)):
        dirs.sort()
        for f in sorted(files):
            full = os.path.join(root, f)
            z.write(full, os.path.relpath(full, parent))
PY
  else
    tar -C "$1" --owner=0 --group=0 -czf "$out/$2.tar.gz" "$2"
  fi
}

# The icon is drawn by the game's own content code, like every other picture.
dotnet build src/Kestrin.Desktop -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet src/Kestrin.Desktop/bin/Release/net10.0/Kestrin.Desktop.dll --write-icon "$work/kestrin.png"
python3 "$assets/make-ico.py" "$work/kestrin.png" "$work/kestrin.ico"

for rid in "${rids[@]}"; do
  echo "Kestrin $version ($commit) for $rid"
  x="$(exe_suffix "$rid")"

  # ---- the game ----
  name="kestrin-$version-$rid"
  stage="$work/$name"
  icon=()
  [[ "$rid" == win-* ]] && icon=(-p:KestrinIcon="$(pwd)/$work/kestrin.ico")
  publish src/Kestrin.Desktop "$rid" "$work/game-$rid" "${icon[@]}"
  g="$work/game-$rid"
  # The servers the game embeds run inside its process; their own program files are not part of the game.
  rm -f "$g"/Kestrin.Server "$g"/Kestrin.Server.exe "$g"/Kestrin.Realtime "$g"/Kestrin.Realtime.exe \
        "$g"/Kestrin.Server.runtimeconfig.json "$g"/Kestrin.Realtime.runtimeconfig.json \
        "$g"/Kestrin.Server.deps.json "$g"/Kestrin.Realtime.deps.json "$g"/*.pdb "$g"/*.xml \
        "$g"/*.staticwebassets.endpoints.json
  # The program keeps its build name inside; the file players start is just "Kestrin".
  mv "$g/Kestrin.Desktop$x" "$g/Kestrin$x"
  mkdir -p "$stage"
  case "$rid" in
    osx-*)
      app="$stage/Kestrin.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$g"/. "$app/MacOS/"
      # The oldest macOS the bundle claims is the newest minimum any of its programs and libraries names.
      minimum="$(python3 "$assets/macos-minimum.py" "$app/MacOS")"
      sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM@/$minimum/g" "$assets/Info.plist" >"$app/Info.plist"
      python3 "$assets/make-icns.py" "$work/kestrin.png" "$app/Resources/Kestrin.icns"
      ;;
    *)
      cp -a "$g"/. "$stage/"
      ;;
  esac
  if [[ "$rid" == linux-* ]]; then
    cp "$work/kestrin.png" "$stage/kestrin.png"
    cp "$assets/kestrin.desktop" "$stage/kestrin.desktop"
    cp "$assets/install-desktop-entry.sh" "$stage/install-desktop-entry.sh"
    chmod +x "$stage/install-desktop-entry.sh"
  fi
  sed -e "s/@VERSION@/$version/g" -e "s/@COMMIT@/$commit/g" -e "s/@RID@/$rid/g" "$assets/PLAYERS.md" >"$stage/README.md"
  pack "$work" "$name" "$rid"

  # ---- the servers ----
  name="kestrin-server-$version-$rid"
  stage="$work/$name"
  mkdir -p "$stage"
  publish src/Kestrin.Server "$rid" "$stage/game-server"
  publish src/Kestrin.Realtime "$rid" "$stage/realtime"
  # The web SDK's static-asset manifest lists development files; the servers serve no static files from disk.
  rm -f "$stage"/game-server/*.pdb "$stage"/game-server/*.xml "$stage"/realtime/*.pdb "$stage"/realtime/*.xml \
        "$stage"/*/*.staticwebassets.endpoints.json
  # systemd runs only on Linux.
  if [[ "$rid" == linux-* ]]; then
    mkdir -p "$stage/systemd"
    cp "$assets"/systemd/*.service "$assets"/systemd/*.env "$stage/systemd/"
  fi
  sed -e "s/@VERSION@/$version/g" -e "s/@COMMIT@/$commit/g" -e "s/@RID@/$rid/g" -e "s/@EXE@/$x/g" "$assets/OPERATORS.md" >"$stage/README.md"
  pack "$work" "$name" "$rid"
done

rm -rf "$work"
echo "Releases in $out:"
ls -l "$out" | tail -n +2
