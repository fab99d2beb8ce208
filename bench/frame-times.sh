#!/usr/bin/env bash
# Frame times of a scripted session: the game window at its normal 60 frames a second turning a
# layer after each turn's end for TURNS turns (`bench --turns --paced --session`), every turn saved
# to a fresh data folder by the real writer, against the bare raylib loop drawing the same
# geometry at 60 frames a second for as long; runs interleaved, in one X display. Frame times are
# the gaps between buffer swaps (`--frame-times`: the time each EndDrawing returns, after 120
# frames of warm-up). Reports p50, p99 and the worst frame of each, and the game's turn-end frames
# (the frame that ends a turn and hands its save to the writer): their p50, worst, and how many
# took over two frames (33.3 ms).
# Usage: bench/frame-times.sh [RUNS] [TURNS] [EXE]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${QUARTERTURN_IN_XVFB:-}" ]; then
  export QUARTERTURN_IN_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
runs=${1:-3}
turns=${2:-200}
exe=${3:-src/Quarterturn/bin/Release/net10.0/quarterturn}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

# Gaps between swaps (of turn-end frames only with "ends"), sorted, one a line.
gaps() { awk -v ends="${2:-}" 'NR > 1 && (ends == "" || $2 == 1) { print $1 - last } { last = $1 }' "$1" | sort -n; }
# "N, p50, p99, worst" (and how many over two frames) of sorted gaps.
summary() {
  awk '{ v[NR] = $1 } END {
    if (NR == 0) { print "none"; exit }
    k50 = int(0.5 * NR + 0.999999); k99 = int(0.99 * NR + 0.999999)
    for (i = 1; i <= NR; i++) if (v[i] > 1000 / 30) over++
    printf "%d frames, p50 %.1f ms, p99 %.1f ms, worst %.1f ms, %d over two frames", NR, v[k50], v[k99], v[NR], over
  }'
}

for r in $(seq "$runs"); do
  dir="$out/data$r"
  "$exe" bench --turns --paced --session "$turns" --data-dir "$dir" --frame-times "$out/game$r" >/dev/null 2>&1
  seconds=$(awk 'END { s = $1 / 1000; print (s < 0.5 ? 0.5 : s) }' "$out/game$r")
  "$exe" bench --bare --paced --seconds "$seconds" --frame-times "$out/bare$r" >/dev/null 2>&1
  echo "run $r: game, $turns turns with saves: $(gaps "$out/game$r" | summary)"
  echo "run $r:   its turn-end frames: $(gaps "$out/game$r" ends | summary)"
  echo "run $r: bare loop: $(gaps "$out/bare$r" | summary)"
done
