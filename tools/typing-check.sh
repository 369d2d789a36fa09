#!/usr/bin/env bash
# Characters off the keyboard map typed into the menu's nickname field, against a plain Tk entry under
# the same scripted input. xdotool types such a character by binding a spare keycode to it for the key
# press, so a window that reads its events late translates the press with whatever that keycode means
# then: the character is lost, or comes out as the next one.
#   tools/typing-check.sh [-n TRIES] [-l LOAD] [-t TEXT] [NAME=GAME_DLL ...]
#   e.g. tools/typing-check.sh -n 15 -l 48 before=/some/old/build/PrimalArena.Desktop.dll after=src/PrimalArena.Desktop/bin/Release/net10.0/PrimalArena.Desktop.dll
# Without a NAME=DLL it builds and checks this tree's Release build. Each entry (Tk first, then every
# build) has a virtual screen of its own; the tries take turns, so all see the same load. -l starts LOAD
# busy loops for the run. With GLCOUNT=path/to/glcount.so each game try also gives its drawn frames'
# mean time. Needs xvfb, xdotool, python3 with tkinter.
# Prints one line per try and a summary per entry: exact tries, characters arrived (min..max), and the
# tries with a character that came twice or was not typed at all.
set -euo pipefail
tries=15 load=0 text='שלוםéàüñçøåßž€😀'
while getopts "n:l:t:" o; do
  case $o in n) tries=$OPTARG;; l) load=$OPTARG;; t) text=$OPTARG;; *) sed -n '2,13p' "$0"; exit 2;; esac
done
shift $((OPTIND - 1))
root=$(git rev-parse --show-toplevel)
if [ $# -eq 0 ]; then
  dotnet build "$root/src/PrimalArena.Desktop" -c Release >/dev/null
  set -- "game=$root/src/PrimalArena.Desktop/bin/Release/net10.0/PrimalArena.Desktop.dll"
fi
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; sleep 0.3; rm -rf "$work"; }
trap cleanup EXIT

for _ in $(seq "$load"); do (while :; do :; done) & pids+=($!); done

start_screen() { # prints the display; the server keeps running when its last client goes
  local f="$work/disp.$1"
  Xvfb -displayfd 3 -noreset -screen 0 1280x720x24 3>"$f" >/dev/null 2>&1 & pids+=($!)
  for _ in $(seq 80); do [ -s "$f" ] && break; sleep 0.1; done
  echo ":$(tr -d '[:space:]' <"$f")"
}

# The Tk entry prints its text at every Return.
cat >"$work/entry.py" <<'EOF'
import tkinter as tk, sys
r = tk.Tk(); r.geometry("1280x720+0+0")
e = tk.Entry(r, font=("DejaVu Sans", 28)); e.place(x=846, y=48, width=404, height=56)
def done(_):
    print(e.get(), flush=True)
    e.delete(0, "end")  # a Tk entry has no Ctrl+A select-all
e.bind("<Return>", done)
r.mainloop()
EOF

names=(tk) displays=() outs=()
d=$(start_screen tk); displays+=("$d"); outs+=("$work/tk.out")
DISPLAY=$d python3 "$work/entry.py" >"$work/tk.out" 2>/dev/null & pids+=($!)
for arg in "$@"; do
  name=${arg%%=*} dll=${arg#*=}
  names+=("$name")
  d=$(start_screen "$name"); displays+=("$d"); outs+=("$work/$name.json")
  pre=() ; [ -n "${GLCOUNT:-}" ] && pre=(env "GLCOUNT_OUT=$work/$name.frames" "LD_PRELOAD=$GLCOUNT")
  DISPLAY=$d LIBGL_ALWAYS_SOFTWARE=1 "${pre[@]}" dotnet "$dll" --settings "$work/$name.json" --lang en >"$work/$name.log" 2>&1 & pids+=($!)
done
for d in "${displays[@]}"; do
  for _ in $(seq 120); do DISPLAY=$d xdotool search --name . >/dev/null 2>&1 && break; sleep 0.25; done
done
sleep 3

result() { # the entry's text after the try
  if [ "$1" = tk ]; then tail -n 1 "$work/tk.out"
  else python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["strings"]["Nickname"])' "$work/$1.json"; fi
}
frames() { [ -f "$work/$1.frames" ] && wc -l <"$work/$1.frames" || echo 0; }

: >"$work/tries"
for t in $(seq "$tries"); do
  for i in "${!names[@]}"; do
    n=${names[$i]}; export DISPLAY=${displays[$i]}
    xdotool mousemove 1048 76 sleep 0.05 mousedown 1 sleep 0.1 mouseup 1 sleep 0.3 key ctrl+a sleep 0.2
    f0=$(frames "$n"); s0=$(date +%s%N)
    xdotool type --delay 60 "$text"
    s1=$(date +%s%N); f1=$(frames "$n")
    sleep 0.2; xdotool key Return; sleep 0.8
    ms=""; [ "$f1" -gt "$f0" ] && ms=$(( (s1 - s0) / 1000000 / (f1 - f0) ))
    printf '%s\t%s\t%s\t%s\n' "$n" "$t" "$ms" "$(result "$n")" >>"$work/tries"
  done
done

python3 - "$text" "$work/tries" "${names[@]}" <<'EOF'
import sys, collections
text, path, names = sys.argv[1], sys.argv[2], sys.argv[3:]
want = collections.Counter(text)
rows = collections.defaultdict(list)
for line in open(path, encoding="utf-8"):
    name, t, ms, got = line.rstrip("\n").split("\t", 3)
    c = collections.Counter(got)
    arrived = sum((c & want).values())
    wrong = sum((c - want).values())   # a character twice, or one not typed
    rows[name].append((arrived, wrong, got == text, ms))
    print(f"{name}\ttry {t}\tarrived {arrived}/{len(text)}\textra {wrong}" + (f"\tframe {ms} ms" if ms else "") + f"\t{got}")
print()
for name in names:
    r = rows[name]
    if not r: continue
    a = [x[0] for x in r]
    ms = sorted(int(x[3]) for x in r if x[3])
    frame = f", frames {ms[len(ms)//2]} ms median" if ms else ""
    print(f"{name}: exact {sum(x[2] for x in r)}/{len(r)}, arrived {min(a)}..{max(a)} of {len(text)} (total {sum(a)}/{len(text)*len(r)}), "
          f"tries with extra characters {sum(x[1] > 0 for x in r)}{frame}")
EOF
