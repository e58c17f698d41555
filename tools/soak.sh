#!/usr/bin/env bash
# Soak test: the autoplay bot plays all 40 levels headless, then all 40 again (the game goes back to
# level 1 after the last), for three seeds side by side, and a fourth run (seed 4) in which the bot also
# watches rewarded videos at seeded moments (--autoplay-videos). Each run passes when:
#   - it exits 0 and its log holds no error and no exception,
#   - `save dump` shows "FinishedLevel" 40,
#   - its peak memory after the second pass is within 10% of its peak after the first, so playing on
#     does not make the game grow (the levels themselves grow from 360 to 5,940 crops, and memory with
#     them, so the first pass alone cannot tell growth from a leak).
# Prints one line of figures per seed, including the peaks after level 5 and after level 40.
# Usage: tools/soak.sh [SEED...]   (default: 1 2 3 4v; a seed written Nv runs with videos)
set -euo pipefail
cd "$(dirname "$0")/.."

seeds=("$@")
[ ${#seeds[@]} -gt 0 ] || seeds=(1 2 3 4v)
for seed in "${seeds[@]}"; do
  [[ "$seed" =~ ^-?[0-9]+v?$ ]] || { echo "usage: tools/soak.sh [SEED...]   (a seed is a whole number, Nv with videos)" >&2; exit 2; }
done
levels=40
limit_percent=10

command -v jq >/dev/null || { echo "soak: needs jq" >&2; exit 2; }
dotnet build src/Harvester.Desktop -c Release -warnaserror -nologo -v q >/dev/null
game=src/Harvester.Desktop/bin/Release/net10.0/harvester

work=$(mktemp -d "${TMPDIR:-/tmp}/harvester-soak.XXXXXX")
trap 'rm -rf "$work"' EXIT

# The peak working set logged after N level advances, in MiB.
peak_after() { sed -nE "s/.*Memory after $1 levels: peak ([0-9.]+) MiB.*/\1/p" "$2" | head -n1; }

for seed in "${seeds[@]}"; do
  mkdir -p "$work/$seed"
  videos=(); [[ "$seed" == *v ]] && videos=(--autoplay-videos)
  ( start=$(date +%s)
    set +e
    "$game" --headless --autoplay "${videos[@]}" --levels $((levels * 2)) --seed "${seed%v}" --data-dir "$work/$seed" \
      >"$work/$seed/stdout.txt" 2>"$work/$seed/stderr.txt"
    echo $? >"$work/$seed/exit"
    echo $(( $(date +%s) - start )) >"$work/$seed/seconds" ) &
done
wait

failed=0
for seed in "${seeds[@]}"; do
  dir="$work/$seed"
  log="$dir/harvester.log"
  code=$(cat "$dir/exit")
  problems=$(grep -ciE '\[error\]|exception' "$log" || true)
  finished=$("$game" save dump --data-dir "$dir" 2>/dev/null | jq -r '.protected.FinishedLevel // "none"')
  p5=$(peak_after 5 "$log"); p40=$(peak_after $levels "$log"); p80=$(peak_after $((levels * 2)) "$log")
  verdict=pass
  growth="?"
  if [ -n "$p40" ] && [ -n "$p80" ]; then
    growth=$(awk -v a="$p40" -v b="$p80" 'BEGIN { printf "%+.1f", (b - a) / a * 100 }')
    awk -v a="$p40" -v b="$p80" -v l="$limit_percent" 'BEGIN { exit !(b <= a * (1 + l / 100)) }' || verdict=FAIL
  else
    verdict=FAIL
  fi
  [ "$code" = 0 ] && [ "$problems" = 0 ] && [ "$finished" = "$levels" ] || verdict=FAIL
  printf 'seed %s: %s  exit %s, %s errors/exceptions in the log, FinishedLevel %s, %s s; peak MiB after level 5: %s, after level %s: %s, after %s more: %s (%s%%)\n' \
    "$seed" "$verdict" "$code" "$problems" "$finished" "$(cat "$dir/seconds")" "${p5:-?}" "$levels" "${p40:-?}" "$levels" "${p80:-?}" "$growth"
  if [ "$verdict" != pass ]; then
    failed=1
    grep -iE '\[error\]|exception' "$log" | head -n 5 | sed 's/^/    /' || true
    tail -n 3 "$dir/stderr.txt" | sed 's/^/    /' || true
  fi
done

if [ "$failed" = 0 ]; then echo "soak: passed (${#seeds[@]} seeds)"; else echo "soak: FAILED"; exit 1; fi
