#!/usr/bin/env bash
# tools/package.sh [RID...]: self-contained, ahead-of-time compiled builds of the game for players, one archive
# per runtime in dist/ (default: every runtime below), and for linux-x64 also a Debian package.
#   dist/harvester-VERSION-linux-x64.tar.gz    dist/harvester_VERSION_amd64.deb
#   dist/harvester-VERSION-win-x64.zip
#   dist/harvester-VERSION-osx-x64.tar.gz      dist/harvester-VERSION-osx-arm64.tar.gz   (each holds Harvester.app)
# Every runtime cross-builds from Linux. Needs the .NET SDK, tar, zip and dpkg-deb (for the .deb only).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

known=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${known[@]}")
for rid in "${rids[@]}"; do
  case " ${known[*]} " in
    *" $rid "*) ;;
    *) echo "package: unknown runtime '$rid' (known: ${known[*]})" >&2; exit 2 ;;
  esac
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
# The release date the metadata carries: the commit's, so that the same checkout packs the same files.
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
dist="$root/dist"
work=$(mktemp -d "${TMPDIR:-/tmp}/harvester-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"
pkg="$root/packaging"

# Fills the @NAME@ placeholders of a template.
fill() { # FILE [NAME VALUE]...
  local text
  text=$(cat "$1"); shift
  while [ $# -ge 2 ]; do text=${text//@$1@/$2}; shift 2; done
  printf '%s\n' "$text"
}

# Native ahead-of-time compilation where this machine can make it: linux-x64 from a Linux x64 host (the
# compiler cannot target another operating system). It starts in a fraction of the time of the runtime.
native_aot() { [ "$1" = linux-x64 ] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ] && [ "${HARVESTER_NO_AOT:-}" = "" ]; }

publish() { # RID OUT
  local how
  # Common to both: no satellite resources of the command-line library, and no runtime event sources: they
  # cost start-up time, serve only tracing tools, and their emitted reflection stubs kill the Windows build
  # at exit under Wine ("Internal CLR error" in DynamicResolver's finalizer). The native build keeps the game's
  # own assemblies whole (the scene copier and the hook table reflect over their types; see Harvester.Desktop.csproj).
  local common=(-c Release -r "$1" --self-contained -p:SatelliteResourceLanguages=en -p:GenerateDocumentationFile=false
    -p:EventSourceSupport=false -p:EnableTrimAnalyzer=false -p:EnableAotAnalyzer=false
    -p:SuppressTrimAnalysisWarnings=true -p:SuppressAotAnalysisWarnings=true)
  if native_aot "$1"; then
    how="native AOT"
    set -- "$1" "$2" -p:PublishAot=true
  else
    # ReadyToRun, composite with the runtime: one precompiled image, so start-up neither JIT-compiles nor binds
    # dozens of separately compiled files. Only the framework is trimmed (partial mode), and System.Private.CoreLib
    # not at all (Harvester.Desktop.csproj: trimmed, it loses its precompiled code in the image).
    how="ReadyToRun composite"
    set -- "$1" "$2" -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
      -p:PublishTrimmed=true -p:TrimMode=partial -p:JsonSerializerIsReflectionEnabledByDefault=true
  fi
  local rid=$1 out=$2; shift 2
  dotnet publish src/Harvester.Desktop "${common[@]}" "$@" \
    --artifacts-path "$work/artifacts" -o "$out" -v quiet -nologo >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; echo "package: publishing $rid failed" >&2; exit 1; }
  echo "package: $rid built ($how)"
}

# The licence notices, with the .NET runtime's own files from the runtime package this build used.
notices() { # RID DIR
  local runtime_pack dotnet_version
  runtime_pack=$(tr -d ' \n' <"$work/artifacts/obj/Harvester.Desktop/project.assets.json" \
    | grep -o "\"name\":\"Microsoft.NETCore.App.Runtime.$1\",\"version\":\"\[[0-9A-Za-z.-]*" | head -1 | sed 's/.*\[//')
  dotnet_version=${runtime_pack:-unknown}
  fill "$pkg/licenses/THIRD-PARTY-NOTICES.txt" VERSION "$version" DOTNET "$dotnet_version" >"$2/THIRD-PARTY-NOTICES.txt"
  local pack_dir="${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$1/$dotnet_version"
  if [ -f "$pack_dir/LICENSE.TXT" ]; then
    install -m 644 "$pack_dir/LICENSE.TXT" "$2/dotnet-LICENSE.txt"
    install -m 644 "$pack_dir/THIRD-PARTY-NOTICES.TXT" "$2/dotnet-THIRD-PARTY-NOTICES.txt"
  else
    echo "package: the .NET runtime's licence files were not found in $pack_dir" >&2; exit 1
  fi
}

player_readme() { # RID FILE
  local run
  case $1 in
    linux-*) run="Unpack the archive anywhere and run ./harvester in its folder (or double-click it).
On Debian or Ubuntu, the .deb package installs the game with a menu entry instead:
  sudo apt install ./harvester_${version}_amd64.deb   then start Harvester from the menu, or run harvester." ;;
    win-*) run="Unpack the zip anywhere (not inside the zip viewer) and double-click harvester.exe.
Windows may ask whether to run an app from an unknown publisher: choose More info, then Run anyway." ;;
    osx-*) run="Unpack the archive and move Harvester.app to Applications, then open it. The app is not
notarised: the first time, right-click it and choose Open (or run
  xattr -dr com.apple.quarantine Harvester.app
once in a terminal). osx-arm64 is for Apple silicon Macs, osx-x64 for Intel Macs." ;;
  esac
  fill "$pkg/README.player.txt" VERSION "$version" RID "$1" RUN "$run" >"$2"
}

deb() { # PUBLISHED
  local root_dir="$work/deb" size
  command -v dpkg-deb >/dev/null || { echo "package: dpkg-deb is not installed; no .deb made" >&2; return 1; }
  rm -rf "$root_dir"
  mkdir -p "$root_dir/DEBIAN" "$root_dir/opt" "$root_dir/usr/bin" "$root_dir/usr/share/applications" \
    "$root_dir/usr/share/metainfo" "$root_dir/usr/share/doc/harvester" "$root_dir/usr/share/icons/hicolor/scalable/apps"
  cp -a "$1" "$root_dir/opt/harvester"
  # The game finds its folder (and the bundled pages) through the link.
  ln -s ../../opt/harvester/harvester "$root_dir/usr/bin/harvester"
  cp "$pkg/linux/com.harvestergame.Harvester.desktop" "$root_dir/usr/share/applications/"
  fill "$pkg/linux/com.harvestergame.Harvester.metainfo.xml" VERSION "$version" DATE "$date" >"$root_dir/usr/share/metainfo/com.harvestergame.Harvester.metainfo.xml"
  for png in "$pkg"/icons/harvester-*.png; do
    local s=${png##*-}; s=${s%.png}
    mkdir -p "$root_dir/usr/share/icons/hicolor/${s}x${s}/apps"
    cp "$png" "$root_dir/usr/share/icons/hicolor/${s}x${s}/apps/com.harvestergame.Harvester.png"
  done
  cp "$pkg/icons/harvester.svg" "$root_dir/usr/share/icons/hicolor/scalable/apps/com.harvestergame.Harvester.svg"
  cp "$1"/THIRD-PARTY-NOTICES.txt "$root_dir/usr/share/doc/harvester/copyright"
  cp "$1"/dotnet-*.txt "$root_dir/usr/share/doc/harvester/"
  size=$(du -sk --exclude=DEBIAN "$root_dir" | cut -f1)
  fill "$pkg/linux/control" VERSION "$version" SIZE "$size" >"$root_dir/DEBIAN/control"
  # Readable by every user; executable only what runs.
  find "$root_dir" -type d -exec chmod 755 {} +
  find "$root_dir" -type f -exec chmod 644 {} +
  chmod 755 "$root_dir/opt/harvester/harvester"
  if [ -f "$root_dir/opt/harvester/createdump" ]; then chmod 755 "$root_dir/opt/harvester/createdump"; fi
  dpkg-deb --root-owner-group -Zxz --build "$root_dir" "$dist/harvester_${version}_amd64.deb" >/dev/null
  echo "package: dist/harvester_${version}_amd64.deb ($(du -h "$dist/harvester_${version}_amd64.deb" | cut -f1))"
}

for rid in "${rids[@]}"; do
  name="harvester-$version-$rid"
  stage="$work/$name"
  out="$work/publish-$rid"
  started=$SECONDS
  publish "$rid" "$out"
  # Native debug symbols are not shipped (19 MB for the AOT build); a ReadyToRun build keeps the game's .pdb
  # files, for the line numbers of a crash report. The AOT executable has no use for them.
  rm -f "$out"/*.dbg "$out"/*.dwarf
  if native_aot "$rid"; then rm -f "$out"/*.pdb; fi
  # The LTTng tracing bridge: loaded at every start when present, used only by system-wide tracing tools.
  rm -f "$out"/libcoreclrtraceptprovider.so
  notices "$rid" "$out"
  mkdir -p "$stage"
  case $rid in
    osx-*)
      app="$stage/Harvester.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$out"/. "$app/MacOS/"
      fill "$pkg/macos/Info.plist" VERSION "$version" >"$app/Info.plist"
      cp "$pkg/icons/Harvester.icns" "$app/Resources/"
      cp "$out"/THIRD-PARTY-NOTICES.txt "$out"/dotnet-*.txt "$stage/"
      cp -a "$out/legal" "$stage/"
      player_readme "$rid" "$stage/README.txt"
      ;;
    *)
      cp -a "$out"/. "$stage/"
      player_readme "$rid" "$stage/README.txt"
      ;;
  esac
  case $rid in
    win-*)
      archive="$dist/$name.zip"; rm -f "$archive"
      (cd "$work" && zip -q -r -9 -X "$archive" "$name") ;;
    *)
      archive="$dist/$name.tar.gz"; rm -f "$archive"
      tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name" ;;
  esac
  echo "package: dist/$(basename "$archive") ($(du -h "$archive" | cut -f1), $((SECONDS - started)) s)"
  if [ "$rid" = linux-x64 ]; then deb "$out"; fi
done
