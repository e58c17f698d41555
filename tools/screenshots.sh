#!/usr/bin/env bash
# Takes a picture of every screen of the game at three window sizes, for a look before a release.
#
#   tools/screenshots.sh [OUT_DIR]        (default: screenshots/ in the checkout; not committed)
#
# Each picture is a fresh run on a fresh data directory: the hidden developer option --screen-state NAME
# lets the game start as usual (splash, start-up scene) and then goes straight to one moment of play
# (harvester --screen-state x lists the names). --network offline brings up the no-connection overlay.
# Without a display the runs go under a virtual screen (xvfb-run). Needs a Release build:
#   dotnet build Harvester.sln -c Release
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/screenshots}"
game="$root/src/Harvester.Desktop/bin/Release/net10.0/harvester"
[[ -x "$game" ]] || { echo "screenshots.sh: no build at $game; run: dotnet build Harvester.sln -c Release" >&2; exit 1; }
mkdir -p "$out"

sizes=(1280x720 1920x1080 1024x576)
# name:frames:state[:extra options]. Frames count from launch; a level starts near frame 10.
shots=(
  "play:90:play"
  "play-mouse:100:play-mouse"
  "play-gamepad:100:play-gamepad"
  "complete:90:complete"
  "full-bin:90:full-bin"
  "sale:110:sale"
  "sale-floaters:78:sale"
  "shop:100:shop"
  "rich-shop:100:rich-shop"
  "poor-shop:100:poor-shop"
  "upgrade-bought:30:upgrade-bought"
  "upgrade-done:90:upgrade-done"
  "rich-map:120:rich-map"
  "map:120:map"
  "map-bonus:120:map-bonus"
  "map-twelve:130:map-twelve"
  "results:140:results"
  "settings:90:settings"
  "link-note:100:link-note"
  "controls:100:controls"
  "controls-swap:100:controls-swap"
  "graphics:100:graphics"
  "graphics-long:100:graphics-long"
  "settings-screen:90:settings-screen"
  "pause:90:pause"
  "power-up-offer:90:power-up-offer"
  "local-market:90:local-market"
  "pause-over-market:90:pause-over-market"
  "no-video:100:no-video"
  "video-closed-early:90:video-closed-early"
  "video:200:video"
  "offline:150:play:--network offline"
  "crash-notice:60:crash-notice"
  "level10:90:level10"
  "level20:90:level20"
  "level30:90:level30"
  "level40:90:level40"
  "shadows-high:90:level30:--shadows high"
  "shadows-low:90:play:--shadows low"
  "shadows-blobs:90:level30:--shadows blobs"
)

run() {
  if [[ -n "${DISPLAY:-}" ]]; then "$@"; else xvfb-run -a -s "-screen 0 1920x1080x24" "$@"; fi
}

failed=0
for size in "${sizes[@]}"; do
  w="${size%x*}" h="${size#*x}"
  for shot in "${shots[@]}"; do
    IFS=: read -r name frames state extra <<<"$shot"
    data="$(mktemp -d)"
    file="$out/${name}-${size}.png"
    # shellcheck disable=SC2086 # extra holds whole options
    if run "$game" --data-dir "$data" --width "$w" --height "$h" --seed 1 --screen-state "$state" $extra \
        --screenshot "$file" --frames "$frames" >"$data/run.txt" 2>&1; then
      echo "$file"
    else
      echo "screenshots.sh: $name at $size failed; see below" >&2
      tail -n 5 "$data/run.txt" >&2
      failed=1
    fi
    rm -rf "$data"
  done
done
exit "$failed"
