#!/usr/bin/env bash
# Screenshots of a level at 1280x720 with level of detail on and off, for comparing by eye.
# usage: tools/lod-shots.sh [OUTPUT_DIR] [LEVEL] [FRAMES]   (defaults: lod-shots, 36, 300)
# Writes lod-on.png, lod-off.png and lod-diff.png (pixels that differ, highlighted) into OUTPUT_DIR.
# Needs a display; without one it runs itself under a virtual screen.
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-lod-shots}"
level="${2:-36}"
frames="${3:-300}"

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$out" "$level" "$frames"
fi

dotnet build Harvester.sln -c Release -warnaserror -v quiet -nologo >/dev/null
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

for lod in on off; do
  # A fresh save at the level for each run, and the same seed: both runs play the same frames.
  dotnet bench/Harvester.Bench/bin/Release/net10.0/Harvester.Bench.dll level-save "$work/$lod" "$level"
  dotnet src/Harvester.Desktop/bin/Release/net10.0/harvester.dll --data-dir "$work/$lod" --seed 1 --autoplay \
    --ads unavailable --network online --width 1280 --height 720 \
    --screenshot "$out/lod-$lod.png" --frames "$frames" --lod "$lod" 2>/dev/null
done

if command -v compare >/dev/null 2>&1; then
  changed="$(compare -metric AE -fuzz 10% "$out/lod-on.png" "$out/lod-off.png" "$out/lod-diff.png" 2>&1 || true)"
  echo "pixels differing by more than 10%: $changed of $((1280 * 720))"
fi
echo "wrote $out/lod-on.png and $out/lod-off.png"
