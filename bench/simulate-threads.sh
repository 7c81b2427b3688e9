#!/usr/bin/env bash
# How simulate's races scale with threads, in three builds: the game as built (JIT,
# desktop/bin/Release), the native build of the Linux release (published first into out/native/)
# and the same with the server garbage collector at a fixed heap count (out/native-server/: each
# core allocates from a heap of its own instead of all taking the one heap's lock; about three
# times the memory, so not the players' build). Times `simulate --level 12 --runs 64 --seed 1
# --json` at each --jobs (default 1 8 15) in RUNS fresh processes each (default 7), the builds
# and job counts taken in turn, and prints the medians and each median's speed-up over the first
# job count. Every run's JSON must be the same byte for byte (same seeds, same races, whatever
# the build or the thread count), or it stops.
#
#   bench/simulate-threads.sh [RUNS] [JOBS...]      e.g. bench/simulate-threads.sh 11 1 8 15
#
# Build first: dotnet build -c Release. The native build needs Linux x64 and clang or gcc. On a
# shared machine read the medians when the load is low.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
runs="${1:-7}"
shift || true
jobs=("$@")
[[ ${#jobs[@]} -gt 0 ]] || jobs=(1 8 15)
jit="$root/desktop/bin/Release/net10.0/FizzoRace"
[[ -x "$jit" ]] || { echo "simulate-threads: build the game first (dotnet build -c Release)" >&2; exit 2; }
[[ "$(uname -s)-$(uname -m)" == Linux-x86_64 ]] || { echo "simulate-threads: the native build needs Linux x64" >&2; exit 2; }

publish() {
  echo "publishing $1 ..."
  dotnet publish "$root/desktop/Desktop.csproj" -c Release -r linux-x64 -nologo -v quiet -p:FizzoAot=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -p:EnforceCodeStyleInBuild=false -o "$@" >/dev/null
}
publish "$root/out/native"
publish "$root/out/native-server" -p:ServerGarbageCollection=true -p:GarbageCollectionAdaptationMode=0
builds=(jit native native-server)
declare -A exes=([jit]="$jit" [native]="$root/out/native/FizzoRace" [native-server]="$root/out/native-server/FizzoRace")

scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
args=(simulate --level 12 --runs 64 --seed 1 --json)

# One run: prints its wall milliseconds; its JSON must match the first run's.
run() {
  local exe="$1" j="$2" start end
  start=$(date +%s%N)
  "$exe" "${args[@]}" --jobs "$j" >"$scratch/out.json"
  end=$(date +%s%N)
  if [[ -f "$scratch/first.json" ]]; then
    cmp -s "$scratch/first.json" "$scratch/out.json" || { echo "simulate-threads: $exe --jobs $j gave other results than the first run" >&2; exit 1; }
  else
    cp "$scratch/out.json" "$scratch/first.json"
  fi
  echo $(((end - start) / 1000000))
}

for b in "${builds[@]}"; do for j in "${jobs[@]}"; do : >"$scratch/$b-$j"; done; done
for ((i = 0; i <= runs; i++)); do
  for j in "${jobs[@]}"; do
    for b in "${builds[@]}"; do
      ms="$(run "${exes[$b]}" "$j")"
      ((i > 0)) && echo "$ms" >>"$scratch/$b-$j"   # the first round warms the disk cache
    done
  done
done

median() { sort -n "$1" | awk '{ a[NR] = $1 } END { print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
echo "simulate ${args[*]:1}: median wall ms of $runs runs (speed-up over --jobs ${jobs[0]})"
for b in "${builds[@]}"; do
  base="$(median "$scratch/$b-${jobs[0]}")"
  line="$(printf '%-14s' "$b:")"
  for j in "${jobs[@]}"; do
    m="$(median "$scratch/$b-$j")"
    line+="$(awk -v j="$j" -v m="$m" -v b="$base" 'BEGIN { printf "  jobs %s %d ms (%.2fx)", j, m, b / m }')"
  done
  echo "$line"
done
echo "every run gave the same JSON"
