#!/usr/bin/env bash
# Start-up of builds side by side: a one-match headless process, and a window process that draws its
# first frame and exits (under a virtual screen with software GL), each build in turn for several rounds.
#   tools/startup.sh [ROUNDS] NAME=COMMAND ...
#   e.g. tools/startup.sh 9 aot=dist/PrimalArena-linux-x64/PrimalArena "jit=dotnet src/PrimalArena.Desktop/bin/Release/net10.0/PrimalArena.Desktop.dll"
# A NAME starting with "floor" is a bare program that takes "N FRAMES" (the render floor, or tools/bare-window),
# run with "300 1" for its whole window process only; e.g. floor=./bare-window "floor-msaa=env BARE_WINDOW_MSAA=1 ./bare-window"
# (the window as the game opens it on Linux, and with 4 samples as it did before).
# Prints each build's median wall times in milliseconds:
#   headless     the one-match headless process, whole;
#   window       the window process (open, one frame, close), whole;
#   first        process start to the first frame on the screen (the game says it under PRIMAL_STARTUP_TIMES),
#                with the graphics driver's shader cache warm (primed by one untimed run of each build);
#   first-ever   the same with an empty shader cache, as on a machine that never ran the game.
# The start-up steps of each build's median warm run are printed below the table.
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
Xvfb "$display" -screen 0 1280x720x24 -noreset >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

# ms FILE CMD...: runs CMD with its stderr in FILE and prints its wall time.
ms() { local err=$1 s e; shift; s=$(date +%s%N); PRIMAL_STARTUP_TIMES=$s "$@" >/dev/null 2>"$err" || true; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
median() { sort -n | awk '{ a[NR] = $1 } END { print (NR ? a[int((NR + 1) / 2)] : "-") }'; }
first_frame() { sed -n 's/^startup ms:.*first frame \([0-9]*\).*/\1/p' "$1"; }

names=(); cmds=()
for arg in "$@"; do names+=("${arg%%=*}"); cmds+=("${arg#*=}"); done
window_args() { # NAME ROUND INDEX
  if [[ "$1" == floor* ]]; then echo "300 1"
  else echo "--frames 1 --settings $work/s-$2-$3.json --analytics $work/a-$2-$3.jsonl"; fi
}
mkdir -p "$work/warm-cache"
gl=(env DISPLAY="$display" LIBGL_ALWAYS_SOFTWARE=1)
# Prime the warm cache with each build once.
for i in "${!names[@]}"; do
  # shellcheck disable=SC2206
  cmd=(${cmds[$i]}) args=($(window_args "${names[$i]}" 0 "$i"))
  ms "$work/prime.err" "${gl[@]}" MESA_SHADER_CACHE_DIR="$work/warm-cache" "${cmd[@]}" "${args[@]}" >/dev/null
done
for r in $(seq "$rounds"); do
  for i in "${!names[@]}"; do
    n=${names[$i]}
    # shellcheck disable=SC2206
    cmd=(${cmds[$i]}) args=($(window_args "$n" "$r" "$i"))
    if [[ "$n" != floor* ]]; then
      ms "$work/h.err" "${cmd[@]}" --headless --autoplay --seed 1 >> "$work/$n.headless"
    fi
    ms "$work/$n-$r.warm" "${gl[@]}" MESA_SHADER_CACHE_DIR="$work/warm-cache" "${cmd[@]}" "${args[@]}" >> "$work/$n.window"
    first_frame "$work/$n-$r.warm" >> "$work/$n.first"
    mkdir -p "$work/cold-$r-$i"
    ms "$work/$n-$r.cold" "${gl[@]}" MESA_SHADER_CACHE_DIR="$work/cold-$r-$i" "${cmd[@]}" "${args[@]}" >> "$work/$n.coldwindow"
    first_frame "$work/$n-$r.cold" >> "$work/$n.firstever"
    rm -rf "$work/cold-$r-$i"
  done
done
printf '%-16s %12s %12s %12s %12s %18s\n' build "headless ms" "window ms" "first ms" "first-ever ms" "window-ever ms"
for n in "${names[@]}"; do
  touch "$work/$n.headless" "$work/$n.first" "$work/$n.firstever"
  printf '%-16s %12s %12s %12s %12s %18s\n' "$n" "$(median < "$work/$n.headless")" "$(median < "$work/$n.window")" \
    "$(median < "$work/$n.first")" "$(median < "$work/$n.firstever")" "$(median < "$work/$n.coldwindow")"
done
# The steps of the run whose first frame was the median one.
for n in "${names[@]}"; do
  m=$(median < "$work/$n.first")
  [ "$m" = "-" ] && continue
  for r in $(seq "$rounds"); do
    if [ "$(first_frame "$work/$n-$r.warm")" = "$m" ]; then echo "$n: $(grep '^startup ms:' "$work/$n-$r.warm")"; break; fi
  done
done
