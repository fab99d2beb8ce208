#!/usr/bin/env bash
# Frame rate of the game window with the second view and the merge effects on (`bench --turns`:
# a layer turning all the time, merges and new 2s with it) against the bare raylib loop drawing the
# same geometry twice (`bench --bare`), and both with one view only (`--single-view`, the game
# as it was before the second view), interleaved, the whole process pinned to one core (llvmpipe
# renders on the CPU, so its threads share that core too). Prints the min and median of each
# configuration and of the game/bare ratios per round. Usage: bench/second-view.sh [RUNS] [CORE] [WxH]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${QUARTERTURN_IN_XVFB:-}" ]; then
  export QUARTERTURN_IN_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
runs=${1:-5}
core=${2:-$(( $(nproc) - 1 ))}
size=${3:-540x960}
exe=src/Quarterturn/bin/Release/net10.0/quarterturn
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

fps() { taskset -c "$core" "$exe" bench --seconds 4 --window "$size" "$@" 2>/dev/null | sed -n 's/.*: \([0-9.]*\) fps.*/\1/p'; }

for r in $(seq "$runs"); do
  two=$(fps --turns); bare2=$(fps --bare); one=$(fps --turns --single-view); bare1=$(fps --bare --single-view)
  echo "run $r: game ${two} fps, bare ${bare2} fps; one view: game ${one} fps, bare ${bare1} fps"
  echo "$two" >> "$work/game"; echo "$bare2" >> "$work/bare"
  echo "$one" >> "$work/game1"; echo "$bare1" >> "$work/bare1"
  echo "scale=3; $two / $bare2" | bc >> "$work/ratio"; echo "scale=3; $one / $bare1" | bc >> "$work/ratio1"
done
for name in game bare game1 bare1 ratio ratio1; do
  sort -n "$work/$name" | awk -v name="$name" '{ v[NR] = $1 } END { printf "%-7s min %.3f median %.3f\n", name, v[1], v[int((NR + 1) / 2)] }'
done
