#!/usr/bin/env bash
# Plays the same seeded headless runs with two builds and compares what a player and the outside
# world keep of them: both stores (`save dump`) and events.jsonl, time stamps and the random
# uninstall token aside. Use it around any change that should not change behaviour.
#
#   tools/same-behaviour.sh BASE_REV [LEVELS]     compares BASE_REV with the working tree
set -euo pipefail
base=${1:?usage: tools/same-behaviour.sh BASE_REV [LEVELS]}
levels=${2:-8}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'git -C "$root" worktree remove --force "$work/base" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git -C "$root" worktree add --detach "$work/base" "$base" >/dev/null 2>&1
build() { dotnet build "$1/src/Harvester.Desktop" -c Release -o "$2" >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }; }
build "$work/base" "$work/base-bin"
build "$root" "$work/head-bin"

# One event per line without its time; the token is random per install, and the uninstall-token
# event arrives from the attribution service's own thread, so it is compared apart from the order.
# An ad impression's id is random too (as an auction's is).
events() {
  jq -c 'del(.time) | if .kind == "uninstallToken" then .token = "TOKEN" else . end
    | if has("auctionId") then .auctionId = "ID" else . end | if has("impressionId") then .impressionId = "ID" else . end' "$1" \
    | grep -v '"uninstallToken"' || true
}
tokens() { grep -c '"uninstallToken"' "$1" || true; }
dump() { dotnet "$1/harvester.dll" save dump --data-dir "$2" | grep -v '"StartDate"'; }

runs=("--seed 1" "--seed 2" "--seed 3" "--seed 4 --ads fail" "--seed 5 --ads unavailable" "--seed 6 --network offline --max-sim-seconds 120")
# Runs in which the bot watches videos (the rewards, the revenue, the milestones' view counts), when both builds have the option.
video_runs=("--seed 7 --autoplay-videos" "--seed 8 --autoplay-videos --ads fail")
if dotnet "$work/base-bin/harvester.dll" --help 2>/dev/null | grep -q -- '--autoplay-videos'; then
  runs+=("${video_runs[@]}")
else
  echo "skipped (the base build has no --autoplay-videos): ${video_runs[*]}"
fi
failed=0
for run in "${runs[@]}"; do
  for side in base head; do
    dir="$work/$side-data"; rm -rf "$dir"
    # shellcheck disable=SC2086
    dotnet "$work/$side-bin/harvester.dll" --headless --autoplay --levels "$levels" $run --data-dir "$dir" >/dev/null 2>&1
    events "$dir/events.jsonl" >"$work/$side.events"
    tokens "$dir/events.jsonl" >"$work/$side.tokens"
    dump "$work/$side-bin" "$dir" >"$work/$side.dump"
  done
  same=1
  for part in events tokens dump; do
    if ! diff -u "$work/base.$part" "$work/head.$part" >"$work/diff" ; then
      echo "DIFFERENT ($run): $part"; head -40 "$work/diff"; same=0; failed=1
    fi
  done
  [ $same = 1 ] && echo "same ($run): $(wc -l <"$work/head.events") events, $(wc -l <"$work/head.dump") dump lines"
done
exit $failed
