#!/usr/bin/env bash
# The difficulty curve: plays every level with every bot over a run of seeds, headless, and
# prints per level and bot the wins, the mean simulated time and the mean health left.
#
#   tools/difficulty.sh [LEVELS] [SEEDS] [BOTS]
#   tools/difficulty.sh "1 2 3 4 5" "$(seq -s' ' 1 10)" "human play idle provoke"
#
# JOBS (default: half the cores) runs that many missions at once; RAW=FILE keeps the JSON lines.
# Every run plays as a player past level 1's tutorial (during it the player cannot be hurt on
# level 1); TUTORIAL=fresh plays as a new installation instead.
set -euo pipefail
cd "$(dirname "$0")/.."

levels=${1:-"1 2 3 4 5"}
seeds=${2:-"$(seq -s' ' 1 10)"}
bots=${3:-"human play idle provoke"}
jobs=${JOBS:-$(( ($(nproc) + 1) / 2 ))}
tutorial=$([ "${TUTORIAL:-done}" = fresh ] && echo "" || echo "--tutorial done")

dotnet build src/Korvane -c Release -v quiet -nologo >/dev/null
exe=$(ls src/Korvane/bin/Release/*/Korvane | head -n1)

raw=${RAW:-$(mktemp)}
: > "$raw"
for level in $levels; do
  for bot in $bots; do
    for seed in $seeds; do
      echo "$level $seed $bot${tutorial:+ $tutorial}"
    done
  done
done | xargs -P "$jobs" -L 1 sh -c '"$0" sim --level "$1" --seed "$2" --bot "$3" $4 $5 2>/dev/null | tail -n 1' "$exe" >> "$raw"

# One JSON object per line with flat fields: pick them out by name.
awk '
  function field(line, name,   m) {
    if (match(line, "\"" name "\":(\"[^\"]*\"|[-0-9.]+)")) {
      m = substr(line, RSTART + length(name) + 3, RLENGTH - length(name) - 3)
      gsub(/"/, "", m)
      return m
    }
    return ""
  }
  {
    key = field($0, "level") " " field($0, "bot")
    runs[key]++
    if (field($0, "result") == "success") wins[key]++
    time[key] += field($0, "sim_seconds")
    health[key] += field($0, "health")
    keys[key] = 1
  }
  END {
    printf "%-6s %-8s %6s %10s %12s\n", "level", "bot", "wins", "mean_s", "mean_health"
    n = 0
    for (k in keys) order[++n] = k
    for (i = 2; i <= n; i++) for (j = i; j > 1; j--) {
      split(order[j], a, " "); split(order[j-1], b, " ")
      if (a[1] + 0 < b[1] + 0 || (a[1] == b[1] && rank(a[2]) < rank(b[2]))) { t = order[j]; order[j] = order[j-1]; order[j-1] = t }
    }
    for (i = 1; i <= n; i++) {
      k = order[i]; split(k, a, " ")
      printf "%-6s %-8s %3d/%-2d %10.1f %12.1f\n", a[1], a[2], wins[k] + 0, runs[k], time[k] / runs[k], health[k] / runs[k]
    }
  }
  function rank(bot) { return bot == "human" ? 0 : bot == "play" ? 1 : bot == "idle" ? 2 : 3 }
' "$raw"
