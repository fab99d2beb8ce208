#!/usr/bin/env bash
# CPU time and wakeups (voluntary and involuntary context switches of all the process's threads)
# over 10 s of the game window sitting still (tutorial seen, nothing pressed) against the bare
# raylib loop drawing the same geometry (`bench --bare`, uncapped) and against the game window
# kept drawing by the tutorial hand (60 frames a second), in one X display, interleaved, after 3 s
# of warm-up each. Goals for the still window: at most 5 wakeups a second and 0.5 % of a core.
# Usage: bench/idle-window.sh [RUNS] [EXE]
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
# Per thread "tid switches": a thread that ends between two looks must not count as negative.
switches_of() {
  for t in /proc/"$1"/task/*; do
    echo "${t##*/} $(awk '/ctxt_switches/ { s += $2 } END { print s }' "$t/status" 2>/dev/null)"
  done
}
switch_delta() { awk 'NR == FNR { a[$1] = $2; next } { d += $2 - a[$1] } END { print d }' "$1" "$2"; }

measure() {
  local mode=$1 dir pid a b
  dir=$(mktemp -d)
  case $mode in
    idle) echo '{ "ViewedTutorial": 1 }' > "$dir/settings.json"; "$exe" play --window 540x960 --data-dir "$dir" >/dev/null 2>&1 & ;;
    drawing) "$exe" play --window 540x960 --data-dir "$dir" >/dev/null 2>&1 & ;;
    bare) "$exe" bench --bare --seconds 15 --window 540x960 >/dev/null 2>&1 & ;;
  esac
  pid=$!
  sleep 3; a=$(cpu_of "$pid"); switches_of "$pid" >"$dir/a"; sleep 10; b=$(cpu_of "$pid"); switches_of "$pid" >"$dir/b"
  kill "$pid"; wait "$pid" 2>/dev/null || true
  echo "$(echo "scale=2; ($b - $a) / $tick" | bc) $(echo "scale=1; $(switch_delta "$dir/a" "$dir/b") / 10" | bc)"
  rm -rf "$dir"
}

for r in $(seq "$runs"); do
  read -r idle idle_w <<<"$(measure idle)"
  read -r bare bare_w <<<"$(measure bare)"
  read -r drawing drawing_w <<<"$(measure drawing)"
  echo "run $r: CPU s over 10 s: idle window $idle, bare loop $bare, window drawing 60 fps $drawing;" \
    "idle/bare $(echo "scale=2; 100 * $idle / $bare" | bc) %, idle/drawing $(echo "scale=2; 100 * $idle / $drawing" | bc) %;" \
    "wakeups/s: idle window $idle_w, bare loop $bare_w, window drawing $drawing_w;" \
    "idle window $(echo "scale=2; 10 * $idle" | bc) % of a core"
done
