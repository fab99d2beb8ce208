#!/usr/bin/env bash
# The frame thread's CPU time per frame while the game turns layers (`bench --turns`) against the
# bare raylib loop drawing the same geometry (`bench --bare`), both uncapped, interleaved, in one
# X display; the renderer's own threads are not counted. Goal: the game at most 1.3 x the bare loop.
# Usage: bench/frame-cpu.sh [RUNS] [SECONDS] [EXE]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${QUARTERTURN_IN_XVFB:-}" ]; then
  export QUARTERTURN_IN_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
runs=${1:-5}
seconds=${2:-5}
exe=${3:-src/Quarterturn/bin/Release/net10.0/quarterturn}
cpu() { sed -n 's/.*frame thread \([0-9.]*\) ms CPU\/frame.*/\1/p'; }
for r in $(seq "$runs"); do
  game=$("$exe" bench --turns --seconds "$seconds" 2>/dev/null | cpu)
  bare=$("$exe" bench --bare --seconds "$seconds" 2>/dev/null | cpu)
  echo "run $r: frame thread CPU per frame: game turning $game ms, bare loop $bare ms, ratio $(echo "scale=2; $game / $bare" | bc)"
done
