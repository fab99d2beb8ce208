#!/usr/bin/env bash
# Games per CPU-second of `soak --games GAMES --seed 2` as a process (start-up included), pinned
# to one core. Interleaves the JIT build and, when it exists, the native build (scripts/publish);
# prints the min and median of each over RUNS runs and checks that every run played the same turns.
# Usage: bench/soak-throughput.sh [RUNS] [CORE] [GAMES]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
core=${2:-$(( $(nproc) - 1 ))}
games=${3:-400}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build Quarterturn.slnx -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
builds="jit=src/Quarterturn/bin/Release/net10.0/quarterturn"
[ -x dist/quarterturn ] && builds="$builds native=dist/quarterturn"

for r in $(seq "$runs"); do
  for b in $builds; do
    name=${b%%=*}; exe=${b#*=}
    t=$( { /usr/bin/time -f "%U %S" taskset -c "$core" "$exe" soak --games "$games" --seed 2 > "$work/out"; } 2>&1 | tail -1)
    grep -o '[0-9]* turns' "$work/out" >> "$work/turns"
    echo "${t% *} + ${t#* }" | bc >> "$work/$name.cpu"
  done
done
if [ "$(sort -u "$work/turns" | wc -l)" != 1 ]; then
  echo "soak-throughput: the runs played different turns:" >&2; sort "$work/turns" | uniq -c >&2; exit 1
fi
echo "soak --games $games --seed 2: $(head -1 "$work/turns") in every run"
for b in $builds; do
  name=${b%%=*}
  sort -n "$work/$name.cpu" | awk -v n="$games" -v name="$name" -v unit=games -f bench/summary.awk
done
