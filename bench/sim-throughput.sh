#!/usr/bin/env bash
# Accepted swipes per CPU-second of `sim` end to end as a process (start-up included), over long
# games of a greedy player fed on standard input, frame time 1/60 s, pinned to one core.
# Interleaves the JIT build and, when it exists, the native build (scripts/publish); prints the
# min and median of each over RUNS runs. Usage: bench/sim-throughput.sh [RUNS] [CORE]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
core=${2:-$(( $(nproc) - 1 ))}
seeds="1 4 6 8"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build Quarterturn.slnx -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
dotnet build bench/Quarterturn.Bench -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
builds="jit=src/Quarterturn/bin/Release/net10.0/quarterturn"
[ -x dist/quarterturn ] && builds="$builds native=dist/quarterturn"

swipes=0
for s in $seeds; do
  dotnet bench/Quarterturn.Bench/bin/Release/net10.0/Quarterturn.Bench.dll greedy --seed "$s" > "$work/game$s.txt"
  swipes=$(( swipes + $(wc -l < "$work/game$s.txt") ))
done
echo "games: seeds $seeds, $swipes swipes in all (every one accepted)"

for r in $(seq "$runs"); do
  for b in $builds; do
    name=${b%%=*}; exe=${b#*=}
    total=0
    for s in $seeds; do
      t=$( { /usr/bin/time -f "%U %S" taskset -c "$core" "$exe" sim --seed "$s" < "$work/game$s.txt" > /dev/null; } 2>&1 | tail -1)
      total=$(echo "$total + ${t% *} + ${t#* }" | bc)
    done
    echo "$total" >> "$work/$name.cpu"
  done
done
for b in $builds; do
  name=${b%%=*}
  sort -n "$work/$name.cpu" | awk -v n="$swipes" -v name="$name" -v unit=swipes -f bench/summary.awk
done
