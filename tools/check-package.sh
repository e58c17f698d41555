#!/usr/bin/env bash
# tools/check-package.sh: proves the Linux packages in dist/ run on a machine without .NET.
#   1. Unpacks dist/harvester-VERSION-linux-x64.tar.gz into a temporary folder and runs it with a clean
#      environment (no dotnet on PATH, no DOTNET_ROOT): --version, a headless level 1 (checked with
#      save dump), 60 frames in a window under a virtual screen (checked for a picture).
#   2. Checks the .deb's menu entry and metadata with desktop-file-validate and appstreamcli, installs it,
#      runs `harvester --version` from PATH and removes it again (needs root).
# Run tools/package.sh linux-x64 first. Needs xvfb-run, desktop-file-utils and appstream.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
archive="dist/harvester-$version-linux-x64.tar.gz"
deb="dist/harvester_${version}_amd64.deb"
for f in "$archive" "$deb"; do
  [ -f "$f" ] || { echo "check-package: $f is missing; run tools/package.sh linux-x64 first" >&2; exit 1; }
done

tmp=$(mktemp -d "${TMPDIR:-/tmp}/harvester-check.XXXXXX")
trap 'rm -rf "$tmp"' EXIT
fail() { echo "check-package: FAILED: $*" >&2; exit 1; }

tar -C "$tmp" -xzf "$archive"
game="$tmp/harvester-$version-linux-x64"
[ -x "$game/harvester" ] || fail "the archive has no executable harvester at its top folder"
for f in README.txt THIRD-PARTY-NOTICES.txt dotnet-LICENSE.txt legal/privacy-policy.html legal/terms-of-use.html harvester-icon.png; do
  [ -s "$game/$f" ] || fail "the archive lacks $f"
done

# An empty folder as the whole PATH: nothing of an installed .NET can be found, nor any other tool.
mkdir -p "$tmp/empty-path" "$tmp/home"
clean() { env -i HOME="$tmp/home" PATH="$tmp/empty-path" LANG=C.UTF-8 ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} "$@"; }
clean sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "dotnet is reachable in the clean environment"

out=$(clean "$game/harvester" --version) || fail "--version exited $?"
[[ "$out" == "harvester $version"* ]] || fail "--version printed '$out'"
echo "check-package: $out"

clean "$game/harvester" --headless --autoplay --levels 1 --seed 1 --data-dir "$tmp/data" >"$tmp/headless.log" 2>&1 \
  || { tail -20 "$tmp/headless.log" >&2; fail "the headless level 1 exited non-zero"; }
clean "$game/harvester" save dump --data-dir "$tmp/data" >"$tmp/dump.json" || fail "save dump exited non-zero"
grep -q '"FinishedLevel": 1' "$tmp/dump.json" || { cat "$tmp/dump.json" >&2; fail "level 1 was not finished"; }
echo "check-package: headless level 1 finished"

# The window under a virtual screen of its own; the clean environment carries only the display over.
cat >"$tmp/window.sh" <<'SH'
exec env -i HOME="$1/home" PATH="$1/empty-path" LANG=C.UTF-8 DISPLAY="$DISPLAY" ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} \
  "$2/harvester" --width 640 --height 360 --screenshot "$1/window.png" --frames 60 --data-dir "$1/window-data"
SH
xvfb-run -a -s "-screen 0 1280x720x24" bash "$tmp/window.sh" "$tmp" "$game" >"$tmp/window.log" 2>&1 \
  || { tail -20 "$tmp/window.log" >&2; fail "60 frames in a window exited non-zero"; }
[ "$(head -c 8 "$tmp/window.png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "the window run wrote no PNG"
echo "check-package: 60 frames in a window, picture written"

# The Debian package: its menu entry and metadata, then a real install and removal.
mkdir -p "$tmp/deb"
dpkg-deb -x "$deb" "$tmp/deb"
desktop-file-validate "$tmp/deb/usr/share/applications/"*.desktop || fail "desktop-file-validate"
appstreamcli validate --no-net "$tmp/deb/usr/share/metainfo/"*.metainfo.xml >"$tmp/appstream.log" 2>&1 \
  || { cat "$tmp/appstream.log" >&2; fail "appstreamcli validate"; }
for s in 16 32 48 256; do
  [ -s "$tmp/deb/usr/share/icons/hicolor/${s}x${s}/apps/com.harvestergame.Harvester.png" ] || fail "no ${s}px icon"
done

if [ "$(id -u)" -ne 0 ]; then
  echo "check-package: not root; the .deb was checked but not installed"
  exit 0
fi
if dpkg -s harvester >/dev/null 2>&1; then fail "a harvester package is installed already; remove it first"; fi
export DEBIAN_FRONTEND=noninteractive
# apt resolves the package's dependencies (the X and OpenGL libraries) where dpkg alone would stop.
# A fresh machine may have no package lists yet: read them once when the first try cannot resolve.
apt-get install -y -qq --no-install-recommends "./$deb" >"$tmp/apt.log" 2>&1 \
  || { apt-get update -qq && apt-get install -y -qq --no-install-recommends "./$deb"; } >>"$tmp/apt.log" 2>&1 \
  || { cat "$tmp/apt.log" >&2; fail "installing the .deb"; }
out=$(env -i HOME="$tmp/home" PATH=/usr/local/bin:/usr/bin:/bin harvester --version) || { dpkg -r harvester >/dev/null; fail "harvester --version from PATH"; }
[[ "$out" == "harvester $version"* ]] || { dpkg -r harvester >/dev/null; fail "installed --version printed '$out'"; }
dpkg -r harvester >/dev/null 2>&1 || fail "removing the package"
[ ! -e /opt/harvester ] && [ ! -e /usr/bin/harvester ] || fail "files left after removal"
echo "check-package: .deb installed, ran '$out' from PATH, removed"
