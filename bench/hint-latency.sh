#!/usr/bin/env bash
# Wall time per hint as the window asks for it (turn budget and 50 ms deadline), pinned to one
# core: `quarterturn bench-hint` over 5,000 positions of random play and the crafted costliest
# boards, the JIT build and, when it exists, the native build (scripts/publish), interleaved
# RUNS times. Prints each run's lines. Usage: bench/hint-latency.sh [RUNS] [CORE] [POSITIONS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
core=${2:-$(( $(nproc) - 1 ))}
positions=${3:-5000}

dotnet build Quarterturn.slnx -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
builds="jit=src/Quarterturn/bin/Release/net10.0/quarterturn"
[ -x dist/quarterturn ] && builds="$builds native=dist/quarterturn"

for r in $(seq "$runs"); do
  for b in $builds; do
    name=${b%%=*}; exe=${b#*=}
    echo "== run $r, $name"
    taskset -c "$core" "$exe" bench-hint --positions "$positions"
  done
done
