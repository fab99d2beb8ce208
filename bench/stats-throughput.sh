#!/usr/bin/env bash
# Records per second of `stats --json` on a generated history of GAMES games (the two files of a
# rotated history, each under the rotation size), as a process (start-up included), pinned to one
# core, in CPU seconds. Interleaves the JIT build and, when it exists, the native build
# (scripts/publish); prints the min and median of each over RUNS runs.
# Usage: bench/stats-throughput.sh [RUNS] [CORE] [GAMES]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
core=${2:-$(( $(nproc) - 1 ))}
games=${3:-100000}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
chmod 700 "$work"

dotnet build src/Quarterturn -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
builds="jit=src/Quarterturn/bin/Release/net10.0/quarterturn"
[ -x dist/quarterturn ] && builds="$builds native=dist/quarterturn"

# Lines of the length the game writes (about 200 bytes), half in the older file.
awk -v n="$games" -v dir="$work" 'BEGIN {
  srand(1)
  for (i = 0; i < n; i++) {
    file = (i < n / 2) ? dir "/history.jsonl.1" : dir "/history.jsonl"
    printf "{\"time\":\"2026-%02d-%02dT10:%02d:00Z\",\"seed\":%d,\"daily\":%s,\"score\":%d,\"highest\":%d,", \
      1 + i % 12, 1 + i % 28, i % 60, int(rand() * 4e9) - 2e9, (i % 7 == 0) ? "true" : "false", \
      int(rand() * 3000), 2 ^ int(3 + rand() * 10) > file
    printf "\"targets\":%d,\"turns\":%d,\"seconds\":%.1f,\"undos\":%d,\"hints\":%d,\"end\":\"game-over\",", \
      int(rand() * 6), 1 + int(rand() * 900), rand() * 900, int(rand() * 9), int(rand() * 5) > file
    printf "\"replay\":\"20260101-100000-%d.replay\"}\n", i > file
  }
}'
for r in $(seq "$runs"); do
  for b in $builds; do
    name=${b%%=*}; exe=${b#*=}
    t=$( { /usr/bin/time -f "%U %S" taskset -c "$core" "$exe" stats --json --data-dir "$work" > "$work/out"; } 2>&1 | tail -1)
    grep -q "\"games\":$games," "$work/out" || { echo "stats-throughput: $name did not read $games games" >&2; exit 1; }
    echo "${t% *} + ${t#* }" | bc >> "$work/$name.s"
  done
done
echo "stats --json on $games games ($(du -ch "$work"/history.jsonl* | tail -1 | cut -f1))"
for b in $builds; do
  name=${b%%=*}
  sort -n "$work/$name.s" | awk -v n="$games" -v name="$name" -v unit=records -f bench/summary.awk
done
