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
# Runs also carry the fault cases of the table below, one after the other: what is planted before the run, and
# what must hold after it on top of the checks above.
# Needs the .NET SDK, jq and a C compiler (for the failing flush). Uses a temporary folder, removed at the end.
set -euo pipefail

runs="${1:-20}"
if ! [[ "$runs" =~ ^[1-9][0-9]*$ ]]; then
  echo "usage: tools/killtest.sh N   (N runs, 1 or more)" >&2
  exit 2
fi
command -v jq >/dev/null 2>&1 || { echo "killtest: needs jq" >&2; exit 2; }
command -v cc >/dev/null 2>&1 || { echo "killtest: needs a C compiler (cc) for the failing-flush runs" >&2; exit 2; }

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

# A flush that fails: an fsync (and fdatasync) that returns EIO while the file named by KILLTEST_FSYNC_FAILS exists.
cat >"$work/fsync-fails.c" <<'C'
#define _GNU_SOURCE
#include <dlfcn.h>
#include <errno.h>
#include <stdlib.h>
#include <unistd.h>
static int failing(void) { const char *f = getenv("KILLTEST_FSYNC_FAILS"); return f && access(f, F_OK) == 0; }
int fsync(int fd) { if (failing()) { errno = EIO; return -1; } return ((int (*)(int))dlsym(RTLD_NEXT, "fsync"))(fd); }
int fdatasync(int fd) { if (failing()) { errno = EIO; return -1; } return ((int (*)(int))dlsym(RTLD_NEXT, "fdatasync"))(fd); }
C
cc -shared -fPIC -O2 -o "$work/fsync-fails.so" "$work/fsync-fails.c" -ldl

# The fault cases: run i takes row (i - 1) mod rows. A row is "KIND NAME" (NAME "-" when the kind needs none);
# plant_fault and check_fault below have one branch per kind. Add a row to add a case.
faults=(
  "none -"
  "link harvester.lock"
  "link harvester.log"
  "link events.jsonl"
  "link prefs.json.bak"
  "link protected.json.bak"
  "link install.key.bak"
  "folder save.journal"
  "folder install.key.bak"
  "folder protected.json.bak"
  "flush -"
)

# plant_fault KIND NAME: changes the copied save in $work/run before the killed run starts.
plant_fault() {
  local run="$work/run"
  case "$1" in
    none) ;;
    link) # a link to a file outside the data directory: never written through
      printf 'not the game\x27s\n' >"$work/outside"
      rm -rf "${run:?}/$2"; ln -s "$work/outside" "$run/$2" ;;
    folder) # a folder in a file's place: set aside, and saving goes on
      rm -rf "${run:?}/$2"; mkdir "$run/$2"; echo kept >"$run/$2/inside" ;;
    flush) # every flush fails until the flag goes, partway through the run
      touch "$work/fsync-fails" ;;
    *) echo "killtest: no such fault kind $1" >&2; exit 2 ;;
  esac
}

# check_fault KIND NAME: after the checks of the killed run and its next launch; 0 when it holds, else prints why.
check_fault() {
  local run="$work/run"
  case "$1" in
    none) ;;
    link)
      if [ "$(cat "$work/outside")" != "not the game's" ]; then echo "$2 was written through its link"; return 1; fi
      if [ -L "$run/$2" ]; then echo "$2 is still a link after the next launch"; return 1; fi ;;
    folder)
      local aside
      for aside in "$run/$2".corrupt-*; do
        [ -e "$aside" ] || continue
        if [ "$(cat "$aside/inside" 2>/dev/null)" != kept ]; then echo "the folder $2 was not set aside whole"; return 1; fi
      done ;;
    flush)
      # The killed run said so, once per file, instead of counting the saves as done.
      if ! grep -q 'flushed to the disk' "$run/harvester.log"; then echo "no line said that the flush failed"; return 1; fi
      local repeated
      repeated="$(grep 'flushed to the disk' "$run/harvester.log" | cut -d' ' -f2- | sort | uniq -d | head -1)"
      if [ -n "$repeated" ]; then echo "a failed flush was told more than once: $repeated"; return 1; fi ;;
  esac
  return 0
}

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
  # Only the planted folder may have been set aside.
  local aside
  aside="$(cd "$run" && ls -d ./*.corrupt-* 2>/dev/null | grep -v "^\./${fault_name//./\\.}\.corrupt-" || true)"
  if [ -n "$aside" ]; then echo "a file was set aside: $aside"; return 1; fi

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
  check_fault "$fault_kind" "$fault_name"
}

survived=0
for ((i = 1; i <= runs; i++)); do
  rm -rf "$work/run" "$work/trace.jsonl" "$work/fsync-fails"
  cp -a "$work/base" "$work/run"
  read -r fault_kind fault_name <<<"${faults[$(((i - 1) % ${#faults[@]}))]}"
  plant_fault "$fault_kind" "$fault_name"
  preload=()
  [ "$fault_kind" = flush ] && preload=(env LD_PRELOAD="$work/fsync-fails.so" KILLTEST_FSYNC_FAILS="$work/fsync-fails")
  "${preload[@]}" "$bin" --data-dir "$work/run" "${play[@]}" --levels 40 --seed "$i" --trace-saves "$work/trace.jsonl" >/dev/null 2>&1 &
  game_pid=$!
  if [ "$fault_kind" = flush ]; then
    # 1 to 2 s of failing flushes, then the disk works again and the retried saves land before the kill.
    sleep "1.$(printf '%03d' $((RANDOM % 1000)))"
    rm -f "$work/fsync-fails"
    sleep "0.$(printf '%03d' $((800 + RANDOM % 200)))"
  fi
  # Anywhere from start-up to a few levels in: 0.15 to 3.15 s (after the failing flushes, for those runs).
  sleep "$(printf '%d.%03d' $((RANDOM % 3)) $((RANDOM % 1000)))" 2>/dev/null || true
  sleep 0.15
  kill -KILL "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
  game_pid=""
  if reason="$(check "$i")"; then
    survived=$((survived + 1))
  else
    echo "run $i ($fault_kind $fault_name): $reason" >&2
  fi
done

echo "survived $survived of $runs"
[ "$survived" -eq "$runs" ]
