#!/usr/bin/env bash
# The frame thread's CPU time per frame while the game turns layers (`bench --turns`) against the
# bare raylib loop drawing the same geometry (`bench --bare`), both uncapped, interleaved, in one
# X display; the renderer's own threads are not counted. Goal: the game at most 1.3 x the bare loop.
# With CPU given, every run is pinned to that core (taskset), and llvmpipe keeps two rasterising
# threads there (LP_NUM_THREADS=2; alone on one core it would rasterise on the frame thread).
# BEFORE=EXE runs an earlier build too, in the same rounds, to compare the game's own figures.
# Usage: bench/frame-cpu.sh [RUNS] [SECONDS] [EXE] [CPU]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${QUARTERTURN_IN_XVFB:-}" ]; then
  export QUARTERTURN_IN_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
runs=${1:-5}
seconds=${2:-5}
exe=${3:-src/Quarterturn/bin/Release/net10.0/quarterturn}
core=${4:-}
before=${BEFORE:-}
pin=()
if [ -n "$core" ]; then
  pin=(taskset -c "$core")
  export LP_NUM_THREADS=2
fi
cpu() { sed -n 's/.*frame thread \([0-9.]*\) ms CPU\/frame.*/\1/p'; }
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
for r in $(seq "$runs"); do
  game=$("${pin[@]}" "$exe" bench --turns --seconds "$seconds" 2>/dev/null | cpu)
  bare=$("${pin[@]}" "$exe" bench --bare --seconds "$seconds" 2>/dev/null | cpu)
  line="run $r: frame thread CPU per frame: game turning $game ms, bare loop $bare ms"
  line+=", ratio $(echo "scale=2; $game / $bare" | bc)"
  echo "$game" >>"$out/game"; echo "$bare" >>"$out/bare"; echo "scale=3; $game / $bare" | bc >>"$out/ratio"
  if [ -n "$before" ]; then
    old=$("${pin[@]}" "$before" bench --turns --seconds "$seconds" 2>/dev/null | cpu)
    echo "$old" >>"$out/before"; echo "scale=3; $old / $bare" | bc >>"$out/before-ratio"
    line+="; earlier build $old ms, ratio $(echo "scale=2; $old / $bare" | bc)"
  fi
  echo "$line"
done
summary() { sort -n "$out/$1" | awk -v name="$2" '{ v[NR] = $1 } END { printf "%-22s min %.3f median %.3f\n", name, v[1], v[int((NR + 1) / 2)] }'; }
summary game "game (ms)"
summary bare "bare loop (ms)"
summary ratio "game / bare"
if [ -n "$before" ]; then
  summary before "earlier build (ms)"
  summary before-ratio "earlier build / bare"
fi
