#!/usr/bin/env bash
# Renders the game's icon from packaging/icons/*.svg into the PNG sizes the desktop menus use and into
# Harvester.icns for the macOS bundle. Needs ImageMagick and python3; the results are committed, so
# packaging does not need either. Sizes up to 24 px come from the simplified drawing, which stays readable there.
set -euo pipefail
cd "$(dirname "$0")/../packaging/icons"

render() { # SVG SIZE OUT
  local svg=$1 size=$2 out=$3 base
  base=$(sed -n 's/.*<svg[^>]* width="\([0-9]*\)".*/\1/p' "$svg" | head -1)
  # Rasterise at 4x and scale down: the renderer's own edges are rough.
  convert -background none -density $((72 * size * 4 / base)) "$svg" -resize "${size}x${size}" -strip "PNG32:$out"
}

for size in 16 22 24 32 48 64 128 256 512; do
  svg=harvester.svg
  [ "$size" -le 24 ] && svg=harvester-small.svg
  render "$svg" "$size" "harvester-$size.png"
done

# .icns: the 'icns' header, then one PNG entry per size (type, length including its 8-byte header, data).
python3 - <<'PY'
import struct
entries = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512)]
body = b""
for kind, size in entries:
    data = open(f"harvester-{size}.png", "rb").read()
    body += kind + struct.pack(">I", len(data) + 8) + data
open("Harvester.icns", "wb").write(b"icns" + struct.pack(">I", len(body) + 8) + body)
PY
echo "icons: $(ls harvester-*.png | wc -l) PNGs and Harvester.icns in packaging/icons"
