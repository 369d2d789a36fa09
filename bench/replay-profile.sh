#!/usr/bin/env bash
# The recorder's share of recorded headless matches, by sampling: perf samples the game thread with its
# call stacks while the bench plays recorded matches one after another (after twenty that warm up), and
# a sample whose stack passes through the recorder (its per-frame calls, the state hashes, the match's
# start and end, packing the file) counts as the recorder's, against the samples inside the world's
# frames. Samples are not moved by the machine's load the way timings are. The rules hash, worked out
# once a process, falls in the warm-up (bench replay-cold shows a fresh process). Packing the file runs
# in native code whose stack perf cannot walk back: the bench's own figure for it stands (one timed call
# after the match, which timing resolves well). Needs perf and python3.
# Usage: bench/replay-profile.sh [matches]
set -euo pipefail
cd "$(dirname "$0")/.."
matches="${1:-60}"
dotnet build -c Release bench/PrimalArena.Bench -v q -nologo >/dev/null
out="$(mktemp -d)"
maps="$(dirname "$(mktemp -u)")"   # the system's temporary folder, where the runtime writes the map
trap 'rm -rf "$out" "$maps/perf-$(cat "$out/pid" 2>/dev/null).map"' EXIT
# The runtime writes a map of its compiled code where perf looks for it (removed after); code written
# twice through another mapping would hide it.
DOTNET_PerfMapEnabled=3 DOTNET_EnableWriteXorExecute=0 \
  perf record -q -g -F 5000 -o "$out/perf.data" -- sh -c 'echo $$ > "$0/pid"; exec dotnet bench/PrimalArena.Bench/bin/Release/net10.0/PrimalArena.Bench.dll replay-profile "$1"' "$out" "$matches" >/dev/null
cat > "$out/count.py" <<'PY'
import sys, collections
samples, cur = [], None
for line in sys.stdin:
    if not line.strip():
        if cur: samples.append(cur)
        cur = None
    elif not line.startswith("\t"):
        cur = (line.split()[0], [])
    elif cur is not None:
        cur[1].append(line.strip().split(None, 1)[-1])
if cur: samples.append(cur)
game = collections.Counter(t for t, _ in samples).most_common(1)[0][0]
frames = 0
parts = collections.Counter()
for tid, stack in samples:
    s = "\n".join(stack)
    # Only the matches played once the runtime has compiled everything (the bench warms up first).
    if tid != game or "ReplayBench::Measured" not in s: continue
    if "World::Step(" in s: frames += 1
    if "ReplayFile::ToBytes" in s: continue
    if "StateHash::Of" in s or "CheckpointOf" in s: k = "state hashes"
    elif "MatchRecorder::Finish" in s: k = "match end"
    elif "MatchRecorder::Begin" in s: k = "match start"
    elif "MatchRecorder::" in s or "FrameWriter::" in s: k = "per-frame calls"
    else: continue
    parts[k] += 1
print(f"game thread: {frames} samples inside the frames")
for k, v in sorted(parts.items()): print(f"  {k:28s} {v:6d}  {100 * v / frames:6.3f} %")
s = sum(parts.values())
name = "recorder, packing aside"
print(f"  {name:28s} {s:6d}  {100 * s / frames:6.3f} %")
PY
perf script -i "$out/perf.data" -F tid,ip,sym 2>/dev/null | python3 "$out/count.py"
