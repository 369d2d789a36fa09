#!/usr/bin/env bash
# What still screens cost: the game's processor time (user + system, in cores) while it stands still on the
# menu, the merge board, the end screen and a paused match (by hand and under the autopilot), each measured
# over SECONDS after a settle of 10 s (the end screen: an autopiloted match played out), under a virtual screen with software GL (Release build, window.sh).
#   tools/idle-cpu.sh [SECONDS]      (WINDOW_SH: the window driver, if not at ../shared/tools/window.sh;
#                                     IDLE_SHOTS=DIR: a screenshot of each screen as measured, to see what stood there)
set -euo pipefail
secs=${1:-20}
root=$(cd "$(dirname "$0")/.." && pwd)
w=${WINDOW_SH:-$root/../shared/tools/window.sh}
work=$(mktemp -d)
shots=${IDLE_SHOTS:+$(realpath -m "$IDLE_SHOTS")}
export WINDOW_STATE="$work/state" LIBGL_ALWAYS_SOFTWARE=1
trap '"$w" stop >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)
# measure NAME [ACTION...] -- GAME OPTIONS...
measure() {
  local name=$1; shift
  local actions=()
  while [ "$1" != "--" ]; do actions+=("$1"); shift; done; shift
  (cd "$root" && "$w" start --settings "$work/$name.json" --analytics "$work/$name.jsonl" "$@" >/dev/null 2>&1)
  sleep 6
  for a in "${actions[@]}"; do (cd "$root" && eval "\"$w\" $a" >/dev/null); sleep 1; done
  local pid; pid=$(cat "$WINDOW_STATE/game.pid")
  if [ "$name" = end ]; then
    # The autopilot plays the match out; the end screen stands once a few seconds pass almost still.
    local waited=0 a b
    while [ $waited -lt 300 ]; do
      a=$(ticks "$pid"); sleep 5; b=$(ticks "$pid"); waited=$((waited + 5))
      [ $((b - a)) -lt $((hz / 2)) ] && break
    done
  fi
  sleep 10
  local t0; t0=$(ticks "$pid"); sleep "$secs"; local t1; t1=$(ticks "$pid")
  if [ -n "$shots" ]; then mkdir -p "$shots"; (cd "$root" && "$w" shot "$shots/$name.png" >/dev/null) || true; fi
  awk -v n="$name" -v d=$((t1 - t0)) -v hz="$hz" -v s="$secs" 'BEGIN { printf "%-16s %.3f of a core\n", n, d / hz / s }'
  (cd "$root" && "$w" stop >/dev/null 2>&1) || true
}
echo "load: $(uptime | sed 's/.*average: //')"
measure menu -- 
measure merge "click 706 475" --
measure end -- --scene Game0 --autoplay
measure paused "key Escape" -- --scene Game0
measure paused-auto "key Escape" -- --scene Game0 --autoplay
echo "load: $(uptime | sed 's/.*average: //')"
