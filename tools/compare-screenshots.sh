#!/usr/bin/env bash
# Compares two folders of pictures from tools/screenshots.sh (say, before and after a change) picture by picture.
#
#   tools/compare-screenshots.sh BEFORE_DIR AFTER_DIR [OUT_DIR] [FUZZ]
#
# Prints one line per picture: the number of pixels that differ by more than FUZZ (default 2%), or "missing".
# For each picture that differs it writes OUT_DIR/NAME-side-by-side.png (before left, after right, the
# changed pixels in red on the far right) to look at: a moving particle or a countdown differs in a few
# hundred pixels at one spot, a real change shows as a shape. Exits 1 when any picture differs or is missing.
set -euo pipefail

[[ $# -ge 2 ]] || { echo "usage: tools/compare-screenshots.sh BEFORE_DIR AFTER_DIR [OUT_DIR] [FUZZ]" >&2; exit 2; }
before="$1" after="$2" out="${3:-screenshots-diff}" fuzz="${4:-2%}"
for tool in compare convert; do
  command -v "$tool" >/dev/null || { echo "compare-screenshots.sh: needs ImageMagick ($tool not found)" >&2; exit 2; }
done
mkdir -p "$out"

differ=0
shopt -s nullglob
names=()
for f in "$before"/*.png "$after"/*.png; do names+=("$(basename "$f")"); done
mapfile -t names < <(printf '%s\n' "${names[@]}" | sort -u)
[[ ${#names[@]} -gt 0 ]] || { echo "compare-screenshots.sh: no pictures in $before or $after" >&2; exit 2; }

for name in "${names[@]}"; do
  a="$before/$name" b="$after/$name"
  if [[ ! -f "$a" || ! -f "$b" ]]; then
    echo "missing $name"; differ=1; continue
  fi
  # compare prints the count on stderr and exits 1 when the pictures differ; 2 is a real failure.
  pixels="$(compare -metric AE -fuzz "$fuzz" "$a" "$b" null: 2>&1 || true)"
  [[ "$pixels" =~ ^[0-9.e+]+$ ]] || { echo "compare-screenshots.sh: $name: $pixels" >&2; exit 2; }
  echo "$pixels $name"
  if [[ "$pixels" != 0 ]]; then
    differ=1
    mask="$(mktemp --suffix=.png)"
    compare -fuzz "$fuzz" "$a" "$b" -compose src -highlight-color red -lowlight-color black "$mask" 2>/dev/null || true
    convert "$a" "$b" "$mask" +append "$out/${name%.png}-side-by-side.png"
    rm -f "$mask"
  fi
done
exit "$differ"
