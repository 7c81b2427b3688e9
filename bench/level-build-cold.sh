#!/usr/bin/env bash
# The stress course's first level build in fresh processes of the game as built (what a player
# waits for before the first race): runs the headless autoplayed stress race RUNS times (default
# 15) and prints each run's "level_build_ms.first" from --stats, then the median, lowest and
# highest. Build first: dotnet build -c Release. On a shared machine read the median.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
game="$root/desktop/bin/Release/net10.0/FizzoRace"
runs="${1:-15}"
[[ -x "$game" ]] || { echo "level-build-cold: build the game first (dotnet build -c Release)" >&2; exit 2; }
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
values=()
for ((i = 1; i <= runs; i++)); do
  line="$("$game" --headless --autoplay --level-file "$root/bench/levels/stress.json" --frames 300 --stats --seed 1 --data-dir "$data" 2>/dev/null | grep '^stats ')"
  v="$(sed -E 's/.*"level_build_ms":\{"first":([0-9.]+).*/\1/' <<<"$line")"
  values+=("$v")
  echo "run $i: $v ms"
done
printf '%s\n' "${values[@]}" | sort -n | awk '{ a[NR] = $1 } END { m = NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2; printf "first level build: median %.1f ms, lowest %.1f, highest %.1f (%d fresh processes)\n", m, a[1], a[NR], NR }'
