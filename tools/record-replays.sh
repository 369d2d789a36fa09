#!/usr/bin/env bash
# Re-records the hand-played replays that the tests check (tests/PrimalArena.Tests/Replay/Recordings),
# by playing the real window with real mouse and key input under a virtual screen. Run it from the
# repository when a change to the rules is meant to change how matches play; the tests then check the
# new recordings. Needs Xvfb and xdotool. Each session is one short match played as a player would:
# a skill picked on the panel, keys and the on-screen stick steering, a pause and a resume.
set -euo pipefail
root=$(git rev-parse --show-toplevel)
out="$root/tests/PrimalArena.Tests/Replay/Recordings"
mkdir -p "$out"
dotnet build "$root/src/PrimalArena.Desktop" -c Release >/dev/null
game="$root/src/PrimalArena.Desktop/bin/Release/net10.0/PrimalArena.Desktop.dll"
work=$(mktemp -d)
xvfb_pid=""; game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

Xvfb -displayfd 3 -screen 0 1280x720x24 -noreset 3>"$work/display" >"$work/xvfb.log" 2>&1 & xvfb_pid=$!
for _ in $(seq 1 40); do [ -s "$work/display" ] && break; sleep 0.25; done
export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"
export LIBGL_ALWAYS_SOFTWARE=1

x() { xdotool "$@"; }
click() { x mousemove "$1" "$2" sleep 0.05 mousedown 1 sleep 0.1 mouseup 1; sleep 0.3; }
hold() { x keydown "$1"; sleep "$2"; x keyup "$1"; }
tap() { x key "$1"; sleep 0.3; }
# Press at one point, move to another over some seconds, let go: the on-screen stick.
drag() {
  x mousemove "$1" "$2" sleep 0.05 mousedown 1
  for i in $(seq 1 20); do x mousemove $(( $1 + ($3 - $1) * i / 20 )) $(( $2 + ($4 - $2) * i / 20 )); sleep "$(awk "BEGIN{print $5/20}")"; done
  x mouseup 1
}

# Starts the game for one session; its replay goes to $out/NAME.parep.
start() {
  local name=$1; shift
  rm -f "$out/$name.parep"
  dotnet "$game" --settings "$work/$name/settings.json" --record "$out/$name.parep" "$@" >"$work/$name.log" 2>&1 & game_pid=$!
  for _ in $(seq 1 60); do x search --name "Primal Arena" >/dev/null 2>&1 && break; sleep 0.25; done
  sleep 1.5
}

# Ends it the way a terminal's kill does; the game writes the match so far and exits.
finish() {
  kill -TERM "$game_pid" 2>/dev/null || true
  wait "$game_pid" || true
  game_pid=""
  grep '^replay:' "$work/$1.log" || { echo "no replay written for $1:"; cat "$work/$1.log"; exit 1; }
}

# Whether a session's replay holds what it was meant to (a slow machine can drop a click or two
# before the game is ready for it): the headless report's event counts and how it ended.
holds() {
  dotnet "$game" --replay "$out/$1.parep" --headless | python3 -c '
import json, sys
d = json.load(sys.stdin); e = d["events"]; want = sys.argv[1:]
ok = e["skillChoices"] >= 1 and ("pause" not in want or e["pauses"] >= 1) and ("left" not in want or d["endedBy"] == "left")
sys.exit(0 if ok and d["verdict"] == "identical" else 1)' "${@:2}"
}

# Plays a session until its replay holds what it should, at most three times.
session() {
  local name=$1; shift
  for try in 1 2 3; do
    "play_$name"
    if holds "$name" "$@"; then return 0; fi
    echo "$name: try $try missed a step; again"
  done
  echo "$name: no try held every step"; exit 1
}

# The skill panel's three slots and the pause overlay's rows, at the default 1280x720 window.
slot1="390 320"; slot2="640 320"; slot3="890 320"; resume="640 120"; to_menu="640 554"; play="640 607"

# 1. Grassland straight from the command line, stopped by a signal mid-match.
play_meadow-signal() {
  start meadow-signal --scene Game0 --seed 3
  sleep 1
  click $slot2
  hold w 1.5; hold d 0.8
  tap Escape; sleep 1; tap Escape
  hold a 1.2
  drag 640 500 800 400 1.5
  hold w 2
  finish meadow-signal
}

# 2. From the start-up scene through the menu's play button; paused, resumed from the overlay, and left by "Quit to menu".
play_menu-quit() {
  start menu-quit --seed 11
  sleep 7
  click $play; sleep 3
  click $slot3
  hold w 1; hold a 0.6
  tap Escape; sleep 1; click $resume
  drag 300 600 200 450 2
  hold d 1.5
  tap Escape; sleep 1; click $to_menu
  sleep 2
  finish menu-quit
}

# 3. Desert, ended by --frames.
play_desert-frames() {
  start desert-frames --scene Game1 --seed 5 --frames 700
  sleep 1
  click $slot1
  hold s 2; hold d 1.5
  drag 700 400 500 300 1.5
  wait "$game_pid" || true; game_pid=""
  grep '^replay:' "$work/desert-frames.log" || { echo "no replay written for desert-frames"; exit 1; }
}

session meadow-signal pause
session menu-quit pause left
session desert-frames

ls -l "$out"
