#!/usr/bin/env bash
# tools/killtest.sh N: kills headless autoplay runs with SIGKILL at random moments, N times, and checks after each
# kill that the saved game is whole and consistent and that the next launch plays. Prints "survived K of N".
#
# Each run starts from a copy of the same saved game (two levels played) and traces its save moments with
# --trace-saves. After the kill:
#   - both stores load ('save dump' succeeds with no warning, no file was set aside, no protected entry unreadable);
#   - the stores equal the last or the one-before-last traced moment (or the starting save when nothing was traced):
#     a moment is coins, upgrade levels and level progress taken together, so an upgrade can be neither kept
#     without its price nor paid for and missing, and no saved coin earned before that moment is lost;
#   - no level, upgrade or counter went below the starting save;
#   - the next launch plays a level to its end and exits 0 without an error in its log.
# Needs the .NET SDK and jq. Uses a temporary folder, removed at the end.
set -euo pipefail

runs="${1:-20}"
if ! [[ "$runs" =~ ^[1-9][0-9]*$ ]]; then
  echo "usage: tools/killtest.sh N   (N runs, 1 or more)" >&2
  exit 2
fi
command -v jq >/dev/null 2>&1 || { echo "killtest: needs jq" >&2; exit 2; }

root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/src/Harvester.Desktop/Harvester.Desktop.csproj" -c Release -warnaserror -nologo -v quiet >/dev/null

work="$(mktemp -d "${TMPDIR:-/tmp}/harvester-killtest.XXXXXX")"
# A copy of the build, so that building the checkout meanwhile changes nothing under the runs.
cp -a "$root/src/Harvester.Desktop/bin/Release/net10.0" "$work/bin"
bin="$work/bin/harvester"
game_pid=""
cleanup() {
  if [ -n "$game_pid" ]; then kill -KILL "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

# No outside waits: the internet clock fails at once, videos never load, the network counts as up.
export HARVESTER_TIME_SERVICE_URI="http://127.0.0.1:9/api/Time/current/zone?timeZone=Greenwich"
play=(--headless --autoplay --ads unavailable --network online)

"$bin" --data-dir "$work/base" "${play[@]}" --levels 2 --seed 1 >"$work/base.out" 2>&1 \
  || { echo "killtest: could not make the starting save:" >&2; tail -5 "$work/base.out" >&2; exit 1; }
"$bin" save dump --data-dir "$work/base" | jq -S -c . >"$work/base.json"

# The values that only grow in play; a missing key reads as its default.
monotone='[.plain.TimesStarted // 0, .plain.CumulativePlaytime // 0, .plain.RotateSpeed // 1, .plain.MarketLevel // 1,
  .protected.FinishedLevel // 0, .protected.CumulativeLevel // 0, .protected.SpeedLevel // 1,
  .protected.StrengthLevel // 1, .protected.WidthLevel // 1, .protected.Capacity // 1]'

# check RUN_NUMBER: 0 when the killed run's saves pass every check, else prints why.
check() {
  local run="$work/run" i="$1"
  if ! "$bin" save dump --data-dir "$run" >"$work/dump.raw" 2>"$work/dump.err"; then
    echo "save dump failed: $(head -c 300 "$work/dump.err")"; return 1
  fi
  if grep -q '\[warn\]\|\[error\]' "$work/dump.err"; then echo "save dump warned: $(head -c 300 "$work/dump.err")"; return 1; fi
  jq -S -c . "$work/dump.raw" >"$work/dump.json"
  if jq -e 'has("protectedUnreadable")' "$work/dump.json" >/dev/null; then echo "unreadable protected entries"; return 1; fi
  if compgen -G "$run/*.corrupt-*" >/dev/null; then echo "a file was set aside: $(cd "$run" && ls ./*.corrupt-*)"; return 1; fi

  # The moment on disk: the last or the one-before-last traced (the starting save counts as traced first).
  { cat "$work/base.json"; [ -s "$work/trace.jsonl" ] && jq -S -c . "$work/trace.jsonl"; } 2>/dev/null | tail -n 2 >"$work/allowed.json" || true
  jq -S -c 'del(.coinBalance)' "$work/allowed.json" >"$work/allowed-stores.json"
  if ! grep -qxF -f "$work/dump.json" "$work/allowed-stores.json"; then
    echo "the saved stores are not the last moment written:"
    echo "  on disk:  $(cat "$work/dump.json")"
    sed 's/^/  allowed:  /' "$work/allowed.json"
    return 1
  fi
  # ... and every moment written held the coins the player had then (a purchase with its price, a sale with its pay).
  if [ -s "$work/trace.jsonl" ]; then
    local stale
    stale="$(jq -c 'select(has("coinBalance") and (.protected.Coin // 0) != .coinBalance)' "$work/trace.jsonl" | head -1)"
    if [ -n "$stale" ]; then echo "a save moment did not hold the coin balance: $stale"; return 1; fi
  fi

  if ! jq -e -n --slurpfile b "$work/base.json" --slurpfile d "$work/dump.json" \
      "(\$b[0] | $monotone) as \$before | (\$d[0] | $monotone) as \$after | [range(0; \$before | length)] | all(\$after[.] >= \$before[.])" >/dev/null; then
    echo "a value went below the starting save: $(jq -c "$monotone" "$work/base.json") -> $(jq -c "$monotone" "$work/dump.json")"
    return 1
  fi

  # The next launch plays one level from there.
  local advances
  advances="$(jq '.protected.CumulativeLevel // 0' "$work/dump.json")"
  if ! "$bin" --data-dir "$run" "${play[@]}" --levels 1 --seed "$i" --max-sim-seconds 600 >"$work/next.out" 2>&1; then
    echo "the next launch failed: $(tail -3 "$work/next.out")"; return 1
  fi
  if grep -q '\[error\]\|Exception' "$work/next.out"; then echo "the next launch logged an error: $(grep -m1 '\[error\]\|Exception' "$work/next.out")"; return 1; fi
  if ! "$bin" save dump --data-dir "$run" 2>/dev/null | jq -e --argjson n "$advances" '(.protected.CumulativeLevel // 0) > $n' >/dev/null; then
    echo "the next launch did not finish a level"; return 1
  fi
  return 0
}

survived=0
for ((i = 1; i <= runs; i++)); do
  rm -rf "$work/run" "$work/trace.jsonl"
  cp -a "$work/base" "$work/run"
  "$bin" --data-dir "$work/run" "${play[@]}" --levels 40 --seed "$i" --trace-saves "$work/trace.jsonl" >/dev/null 2>&1 &
  game_pid=$!
  # Anywhere from start-up to a few levels in: 0.15 to 3.15 s.
  sleep "$(printf '%d.%03d' $((RANDOM % 3)) $((RANDOM % 1000)))" 2>/dev/null || true
  sleep 0.15
  kill -KILL "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
  game_pid=""
  if reason="$(check "$i")"; then
    survived=$((survived + 1))
  else
    echo "run $i: $reason" >&2
  fi
done

echo "survived $survived of $runs"
[ "$survived" -eq "$runs" ]
