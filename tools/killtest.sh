#!/usr/bin/env bash
# tools/killtest.sh N: kills headless autoplay runs with SIGKILL at random moments, N times, and checks after each
# kill that the saved game is whole and consistent and that the next launch plays. Prints "survived K of N".
#
# Each run starts from a copy of the same saved game (two levels played) and traces its save moments with
# --trace-saves. The run's fault case (the table below, taken in turn) is set up before the run (a link, a folder,
# a failing flush) or done to the saved game after the kill (a file of another install, an edit), and the plain
# kill's checks are:
#   - both stores load ('save dump' succeeds with no warning, no file was set aside, no protected entry unreadable);
#   - the stores equal the last or the one-before-last traced moment (or the starting save when nothing was traced):
#     a moment is coins, upgrade levels and level progress taken together, so an upgrade can be neither kept
#     without its price nor paid for and missing, and no saved coin earned before that moment is lost;
#   - no level, upgrade or counter went below the starting save;
#   - the next launch plays a level to its end and exits 0 without an error in its log.
# A fault case names what it expects instead (a line about the fault, a file set aside, the player flagged or not).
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

# No outside waits: the internet clock fails at once, videos never load, the network counts as up.
export HARVESTER_TIME_SERVICE_URI="http://127.0.0.1:9/api/Time/current/zone?timeZone=Greenwich"
play=(--headless --autoplay --ads unavailable --network online)
# Every second round of the fault cases, the killed runs watch videos at seeded moments: rewards, ad revenue and
# view counts are saved too, and the kill may come while a video is on screen.
play_videos=(--headless --autoplay --autoplay-videos --ads available --network online)

"$bin" --data-dir "$work/base" "${play[@]}" --levels 2 --seed 1 >"$work/base.out" 2>&1 \
  || { echo "killtest: could not make the starting save:" >&2; tail -5 "$work/base.out" >&2; exit 1; }
"$bin" save dump --data-dir "$work/base" | jq -S -c . >"$work/base.json"
# Another install, for the files a player restores from another machine.
"$bin" --data-dir "$work/other" "${play[@]}" --levels 1 --seed 99 >"$work/other.out" 2>&1 \
  || { echo "killtest: could not make the other install's save:" >&2; tail -5 "$work/other.out" >&2; exit 1; }

# The values that only grow in play; a missing key reads as its default.
monotone='[.plain.TimesStarted // 0, .plain.CumulativePlaytime // 0, .plain.RotateSpeed // 1, .plain.MarketLevel // 1,
  .protected.FinishedLevel // 0, .protected.CumulativeLevel // 0, .protected.SpeedLevel // 1,
  .protected.StrengthLevel // 1, .protected.WidthLevel // 1, .protected.Capacity // 1]'

run="$work/run"

# dump_stores: the run's stores as the next launch will load them, into dump.json (warnings in dump.err).
dump_stores() {
  if ! "$bin" save dump --data-dir "$run" >"$work/dump.raw" 2>"$work/dump.err"; then
    echo "save dump failed: $(head -c 300 "$work/dump.err")"; return 1
  fi
  jq -S -c . "$work/dump.raw" >"$work/dump.json"
  if jq -e 'has("protectedUnreadable")' "$work/dump.json" >/dev/null; then echo "unreadable protected entries"; return 1; fi
}

# warned_only PATTERN: every warning of the dump matches PATTERN (and there is one); '' for none at all.
warned_only() {
  if [ -z "$1" ]; then
    if grep -q '\[warn\]\|\[error\]' "$work/dump.err"; then echo "save dump warned: $(head -c 300 "$work/dump.err")"; return 1; fi
    return 0
  fi
  if ! grep -q "$1" "$work/dump.err" || grep '\[warn\]\|\[error\]' "$work/dump.err" | grep -qv "$1"; then
    echo "save dump did not warn only of '$1': $(head -c 300 "$work/dump.err")"; return 1
  fi
}

# set_aside_only PATTERN: no file was set aside but those matching PATTERN ('' for none).
set_aside_only() {
  local aside
  aside="$(cd "$run" && ls -d ./*.corrupt-* 2>/dev/null | grep -v "${1:-^$}" || true)"
  if [ -n "$aside" ]; then echo "a file was set aside: $aside"; return 1; fi
}

# check_moment [WARNING [SET_ASIDE]]: the plain kill's checks of the stores (a fault case may allow one kind of
# warning, and files set aside whose names match SET_ASIDE).
check_moment() {
  dump_stores || return 1
  warned_only "${1:-}" || return 1
  set_aside_only "${2:-}" || return 1
  if jq -e 'has("protectedTampered")' "$work/dump.json" >/dev/null; then echo "the store counts as edited"; return 1; fi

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
}

# next_launch RUN_NUMBER: the next launch plays one level from there, and leaves a save that loads without a word.
next_launch() {
  local advances
  advances="$(jq '.protected.CumulativeLevel // 0' "$work/dump.json")"
  if ! "$bin" --data-dir "$run" "${play[@]}" --levels 1 --seed "$1" --max-sim-seconds 600 >"$work/next.out" 2>&1; then
    echo "the next launch failed: $(tail -3 "$work/next.out")"; return 1
  fi
  if grep -q '\[error\]\|Exception' "$work/next.out"; then echo "the next launch logged an error: $(grep -m1 '\[error\]\|Exception' "$work/next.out")"; return 1; fi
  dump_stores || return 1
  warned_only '' || return 1
  if ! jq -e --argjson n "$advances" '(.protected.CumulativeLevel // 0) > $n' "$work/dump.json" >/dev/null; then
    echo "the next launch did not finish a level"; return 1
  fi
}

not_flagged() {
  if jq -e '.protected | has("FraudFlag")' "$work/dump.json" >/dev/null; then echo "an honest player was flagged: $(jq -c .protected "$work/dump.json")"; return 1; fi
}

# The fault cases: NAME (KIND:FILE for the cases about one file: each function is given FILE), what is set up before
# the killed run, what is done to the saved game right after the kill, how the stores are judged before the next
# launch, and after it. Runs take the rows in turn; a new case is one more row and its functions. A fault
# function touches "$made" when it made its fault; when the kill left nothing to make it on (no backup entry that
# differs, a journal of the run's own standing in), the run is judged as a plain kill.
faults=(
  "kill                       before_none   fault_none             check_moment          after_none"
  "foreign-key                before_none   fault_foreign_key      check_foreign_key     after_foreign_key"
  "foreign-store              before_none   fault_foreign_store    check_foreign_store   after_foreign_store"
  "foreign-journal            before_none   fault_foreign_journal  check_foreign_journal after_foreign_journal"
  "replayed-entry             before_none   fault_replayed_entry   check_edited          after_edited"
  "removed-entry              before_none   fault_removed_entry    check_edited          after_edited"
  "link:harvester.lock        before_link   fault_none             check_link            after_link"
  "link:harvester.log         before_link   fault_none             check_link            after_link"
  "link:events.jsonl          before_link   fault_none             check_link            after_link"
  "link:prefs.json.bak        before_link   fault_none             check_link            after_link"
  "link:protected.json.bak    before_link   fault_none             check_link            after_link"
  "link:install.key.bak       before_link   fault_none             check_link            after_link"
  "folder:save.journal        before_folder fault_none             check_folder          after_folder"
  "folder:install.key.bak     before_folder fault_none             check_folder          after_folder"
  "folder:protected.json.bak  before_folder fault_none             check_folder          after_folder"
  "failing-flush              before_flush  fault_none             check_moment          after_flush"
)

made="$work/fault-made"
before_none() { :; }
fault_none() { touch "$made"; }
after_none() { not_flagged; }

# Another install's key copied over install.key: its backup reads the store, so it is the right key and stays.
fault_foreign_key() { cp "$work/other/install.key" "$run/install.key" && touch "$made"; }
check_foreign_key() { check_moment 'holds another install key'; }
after_foreign_key() {
  cmp -s "$run/install.key" "$work/base/install.key" || { echo "install.key is not this install's key"; return 1; }
  cmp -s "$run/install.key.bak" "$work/base/install.key" || { echo "install.key.bak is not this install's key"; return 1; }
  cmp -s "$(ls "$run"/install.key.corrupt-* | head -1)" "$work/other/install.key" || { echo "the other key was not set aside"; return 1; }
  set_aside_only 'install.key.corrupt-' && not_flagged
}

# Another install's protected.json restored: set aside unjudged, this install's backup stands in, nobody is flagged.
fault_foreign_store() { cp "$work/other/protected.json" "$run/protected.json" && touch "$made"; }
check_foreign_store() {
  dump_stores || return 1
  warned_only 'belongs to another install key' || return 1
  if jq -e 'has("protectedTampered")' "$work/dump.json" >/dev/null; then echo "the store counts as edited"; return 1; fi
  if ! jq -e '.protected | has("Coin")' "$work/dump.json" >/dev/null; then echo "the backup's coins are not used"; return 1; fi
  not_flagged
}
after_foreign_store() {
  cmp -s "$(ls "$run"/protected.json.corrupt-* | head -1)" "$work/other/protected.json" || { echo "the other store was not set aside"; return 1; }
  set_aside_only 'protected.json.corrupt-' && not_flagged
}

# Another install's unfinished moment as save.journal (when the kill left none of this install's own): set aside.
fault_foreign_journal() {
  [ -e "$run/save.journal" ] && return 0
  jq -c -n --slurpfile p "$work/other/prefs.json" --slurpfile q "$work/other/protected.json" \
    '{version: 1, install: $q[0].install, moment: ($q[0].moment + 1000), "prefs.json": $p[0], "protected.json": $q[0]}' >"$run/save.journal" \
    && touch "$made"
}
check_foreign_journal() { check_moment 'does not belong'; }
after_foreign_journal() {
  compgen -G "$run/save.journal.corrupt-*" >/dev/null || { echo "the other journal was not set aside"; return 1; }
  set_aside_only 'save.journal.corrupt-' && not_flagged
}

# An entry put back from the backup, or removed, in a file whose entries each pass: an edit, found and flagged.
# (A kill between the backup copy and the rename leaves the backup equal to the file: nothing to put back then.)
fault_replayed_entry() {
  [ -e "$run/save.journal" ] && return 0
  jq -e --slurpfile b "$run/protected.json.bak" '.entries.Coin != $b[0].entries.Coin' "$run/protected.json" >/dev/null || return 0
  jq --slurpfile b "$run/protected.json.bak" '.entries.Coin = $b[0].entries.Coin' "$run/protected.json" >"$work/edited.json" \
    && mv "$work/edited.json" "$run/protected.json" && touch "$made"
}
fault_removed_entry() {
  [ -e "$run/save.journal" ] && return 0
  jq 'del(.entries.CumulativeLevel)' "$run/protected.json" >"$work/edited.json" && mv "$work/edited.json" "$run/protected.json" && touch "$made"
}
check_edited() {
  dump_stores || return 1
  warned_only 'fails its seal' || return 1
  jq -e 'has("protectedTampered")' "$work/dump.json" >/dev/null || { echo "the edit was not found"; return 1; }
}
after_edited() {
  grep -q 'Cheat detection: saved values edited outside the game' "$work/next.out" || { echo "the edit was not reported"; return 1; }
  jq -e '.protected.FraudFlag == 2' "$work/dump.json" >/dev/null || { echo "the player was not flagged: $(jq -c .protected "$work/dump.json")"; return 1; }
}

# check RUN_NUMBER FAULT CHECK AFTER: does the fault to the killed run's saves; 0 when they pass the case's checks,
# else prints why.
# A link from the file's name to a file outside the data directory: never written through, replaced by the game's own.
before_link() {
  printf '%s\n' "not the game's" >"$work/outside"
  rm -rf "${run:?}/$1"
  ln -s "$work/outside" "$run/$1"
}
check_link() { check_moment; }
after_link() {
  [ "$(cat "$work/outside")" = "not the game's" ] || { echo "$1 was written through its link"; return 1; }
  [ ! -L "$run/$1" ] || { echo "$1 is still a link after the next launch"; return 1; }
  not_flagged
}

# A folder in the file's place: set aside whole (once the game writes that file), and saving goes on.
before_folder() {
  rm -rf "${run:?}/$1"
  mkdir "$run/$1"
  echo kept >"$run/$1/inside"
}
check_folder() { check_moment '' "$1.corrupt-"; }
after_folder() {
  local aside
  for aside in "$run/$1".corrupt-*; do
    [ -e "$aside" ] || continue
    [ "$(cat "$aside/inside" 2>/dev/null)" = kept ] || { echo "the folder $1 was not set aside whole"; return 1; }
  done
  set_aside_only "$1.corrupt-" && not_flagged
}

# Every flush fails (EIO) for the first 1 to 2 s of the run, then works: the saves are retried and land before the kill.
before_flush() {
  touch "$work/fsync-fails"
  killed_env=(env LD_PRELOAD="$work/fsync-fails.so" KILLTEST_FSYNC_FAILS="$work/fsync-fails")
}
after_flush() {
  # The killed run said so, once per file, instead of counting the saves as done.
  grep -q 'flushed to the disk' "$run/harvester.log" || { echo "no line said that the flush failed"; return 1; }
  local repeated
  repeated="$(grep 'flushed to the disk' "$run/harvester.log" | cut -d' ' -f2- | sort | uniq -d | head -1)"
  [ -z "$repeated" ] || { echo "a failed flush was told more than once: $repeated"; return 1; }
  not_flagged
}

check() {
  local verify="$3" after="$4"
  "$2" "$file" || { echo "the fault could not be made"; return 1; }
  if [ ! -e "$made" ]; then verify=check_moment; after=after_none; fi
  "$verify" "$file" || return 1
  next_launch "$1" || return 1
  "$after" "$file"
}

survived=0
declare -A made_runs=()
for ((i = 1; i <= runs; i++)); do
  read -r fault_name before fault check_stores after_launch <<<"${faults[$(((i - 1) % ${#faults[@]}))]}"
  file=""
  [[ "$fault_name" == *:* ]] && file="${fault_name#*:}"
  rm -rf "$work/run" "$work/trace.jsonl" "$made" "$work/fsync-fails"
  cp -a "$work/base" "$work/run"
  killed_env=()
  "$before" "$file"
  if (((i - 1) / ${#faults[@]} % 2 == 1)); then killed_play=("${play_videos[@]}"); else killed_play=("${play[@]}"); fi
  "${killed_env[@]}" "$bin" --data-dir "$work/run" "${killed_play[@]}" --levels 40 --seed "$i" --trace-saves "$work/trace.jsonl" >/dev/null 2>&1 &
  game_pid=$!
  if [ -e "$work/fsync-fails" ]; then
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
  if reason="$(check "$i" "$fault" "$check_stores" "$after_launch")"; then
    survived=$((survived + 1))
  else
    echo "run $i ($fault_name): $reason" >&2
  fi
  [ -e "$made" ] && made_runs[$fault_name]=$((${made_runs[$fault_name]:-0} + 1))
done

# How many runs each fault case was made in (the others met a save it could not be made on: judged as plain kills).
summary=""
for row in "${faults[@]}"; do
  read -r fault_name _ <<<"$row"
  summary+="${summary:+, }$fault_name ${made_runs[$fault_name]:-0}"
done
echo "fault cases made: $summary"

echo "survived $survived of $runs"
[ "$survived" -eq "$runs" ]
