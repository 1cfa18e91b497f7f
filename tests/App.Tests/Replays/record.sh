#!/usr/bin/env bash
# Re-records the golden replays after a deliberate change to the simulation or to these levels' files:
# the bot plays each level once, headless, from a save that starts at that level.
set -euo pipefail
cd "$(dirname "$0")"
root=$(git rev-parse --show-toplevel)
dotnet build "$root/src/App" -c Debug >/dev/null
for level in 2 8 14; do
  data=$(mktemp -d)
  printf '{"Level":%d,"Money":0}' $((level - 1)) > "$data/GameModel.save"
  dotnet run --no-build --project "$root/src/App" -- --headless --autoplay --levels 1 --seed 1 --data-dir "$data" | tail -n 1
  cp "$data"/replays/run-*.replay "$(printf 'Level%02d.replay' "$level")"
  rm -rf "$data"
done
