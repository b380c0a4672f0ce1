#!/usr/bin/env bash
# The outcome of every autoplayed mission, one JSON line each (levels 1 to 8, seeds 1 to 3,
# wall time left out), so two builds can be compared: a change that should not alter play
# gives the same lines.
#
#   tools/sim_outcomes.sh OUT [EXE]     EXE: a built game (default: ./korvane, the published build)
#   tools/sim_outcomes.sh before.json /path/to/older/Korvane && tools/sim_outcomes.sh after.json
#   diff before.json after.json
set -euo pipefail
cd "$(dirname "$0")/.."
out=$1
exe=${2:-./korvane}
levels=${LEVELS:-"1 2 3 4 5 6 7 8"}
seeds=${SEEDS:-"1 2 3"}
: > "$out"
for level in $levels; do
  for seed in $seeds; do
    data=$(mktemp -d)
    "$exe" sim --level "$level" --seed "$seed" --autoplay --data-dir "$data" | grep '^{' | sed -E 's/"wall_ms":[0-9.]+,?//' >> "$out"
    rm -rf "$data"
  done
done
