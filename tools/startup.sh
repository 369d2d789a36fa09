#!/usr/bin/env bash
# Start-up of builds side by side: a one-match headless process, and a window process that draws its
# first frame and exits (under a virtual screen with software GL), each build in turn for several rounds.
#   tools/startup.sh [ROUNDS] NAME=COMMAND ...
#   e.g. tools/startup.sh 9 aot=dist/PrimalArena-linux-x64/PrimalArena "jit=dotnet src/PrimalArena.Desktop/bin/Release/net10.0/PrimalArena.Desktop.dll"
# Prints each build's median wall time of both, in milliseconds. The window time is the whole process
# (open, one frame, close), so it is an upper bound on the time to the first frame.
set -euo pipefail
rounds=9
if [[ "${1:-}" =~ ^[0-9]+$ ]]; then rounds=$1; shift; fi
[ $# -gt 0 ] || { echo "usage: $0 [ROUNDS] NAME=COMMAND ..." >&2; exit 2; }
work=$(mktemp -d)
display=""
cleanup() { [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
for n in $(seq 150 250); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

ms() { local s e; s=$(date +%s%N); "$@" >/dev/null 2>&1 || true; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

names=(); cmds=()
for arg in "$@"; do names+=("${arg%%=*}"); cmds+=("${arg#*=}"); done
for r in $(seq "$rounds"); do
  for i in "${!names[@]}"; do
    # shellcheck disable=SC2206
    cmd=(${cmds[$i]})
    ms "${cmd[@]}" --headless --autoplay --seed 1 >> "$work/${names[$i]}.headless"
    ms env DISPLAY="$display" LIBGL_ALWAYS_SOFTWARE=1 "${cmd[@]}" --frames 1 \
      --settings "$work/s-$r-$i.json" --analytics "$work/a-$r-$i.jsonl" >> "$work/${names[$i]}.window"
  done
done
printf '%-16s %14s %14s\n' build "headless ms" "window ms"
for n in "${names[@]}"; do
  printf '%-16s %14s %14s\n' "$n" "$(median < "$work/$n.headless")" "$(median < "$work/$n.window")"
done
