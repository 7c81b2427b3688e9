#!/usr/bin/env bash
# The worst frame from a level's creation to its GO in the window (what a player would see as a
# hitch at a level's start): runs the autoplayed level in RUNS fresh windowed processes (default
# 5) and prints each run's "build_to_go_ms.max" from --stats, then the median, lowest and highest.
# Needs a display (DISPLAY, e.g. a private Xvfb). LEVEL defaults to bench/levels/stress.json;
# bench/levels/board-120.json is one 120 x 120 board. Build first: dotnet build -c Release.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
game="$root/desktop/bin/Release/net10.0/FizzoRace"
level="${1:-$root/bench/levels/stress.json}"
runs="${2:-5}"
[[ -x "$game" ]] || { echo "level-start-window: build the game first (dotnet build -c Release)" >&2; exit 2; }
[[ -n "${DISPLAY:-}" ]] || { echo "level-start-window: needs a display (DISPLAY)" >&2; exit 2; }
values=()
for ((i = 1; i <= runs; i++)); do
  data="$(mktemp -d)"
  line="$("$game" --autoplay --level-file "$level" --frames 400 --stats --seed 1 --data-dir "$data" 2>/dev/null | grep '^stats ')"
  rm -rf "$data"
  v="$(sed -E 's/.*"build_to_go_ms":\{"frames":[0-9]+,"max":([0-9.]+).*/\1/' <<<"$line")"
  values+=("$v")
  echo "run $i: $v ms"
done
printf '%s\n' "${values[@]}" | sort -n | awk '{ a[NR] = $1 } END { m = NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2; printf "worst frame from creation to GO: median %.1f ms, lowest %.1f, highest %.1f (%d fresh windows)\n", m, a[1], a[NR], NR }'
