#!/usr/bin/env bash
# CPU time over 10 s of the game window sitting still (tutorial seen, nothing pressed) against the
# bare raylib loop drawing the same geometry (`bench --bare`, uncapped) and against the game window
# kept drawing by the tutorial hand (60 frames a second), in one X display, interleaved, after 3 s
# of warm-up each. Usage: bench/idle-window.sh [RUNS] [EXE]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${QUARTERTURN_IN_XVFB:-}" ]; then
  export QUARTERTURN_IN_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
runs=${1:-3}
exe=${2:-src/Quarterturn/bin/Release/net10.0/quarterturn}
tick=$(getconf CLK_TCK)

cpu_of() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

measure() {
  local mode=$1 dir pid a b
  dir=$(mktemp -d)
  case $mode in
    idle) echo '{ "ViewedTutorial": 1 }' > "$dir/settings.json"; "$exe" play --window 540x960 --data-dir "$dir" >/dev/null 2>&1 & ;;
    drawing) "$exe" play --window 540x960 --data-dir "$dir" >/dev/null 2>&1 & ;;
    bare) "$exe" bench --bare --seconds 15 --window 540x960 >/dev/null 2>&1 & ;;
  esac
  pid=$!
  sleep 3; a=$(cpu_of "$pid"); sleep 10; b=$(cpu_of "$pid")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  rm -rf "$dir"
  echo "scale=2; ($b - $a) / $tick" | bc
}

for r in $(seq "$runs"); do
  idle=$(measure idle); bare=$(measure bare); drawing=$(measure drawing)
  echo "run $r: CPU s over 10 s: idle window $idle, bare loop $bare, window drawing 60 fps $drawing; idle/bare $(echo "scale=2; 100 * $idle / $bare" | bc) %, idle/drawing $(echo "scale=2; 100 * $idle / $drawing" | bc) %"
done
