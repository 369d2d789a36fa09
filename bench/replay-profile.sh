#!/usr/bin/env bash
# The recorder's share of recorded headless matches, by sampling: perf samples the game thread while
# the bench plays recorded matches one after another, and the samples in the recorder's code (its
# per-frame calls, the state hashes, packing the file with Brotli) are counted against all of them.
# Samples are not moved by the machine's load the way timings are. Needs perf and python3.
# Usage: bench/replay-profile.sh [matches]
set -euo pipefail
cd "$(dirname "$0")/.."
matches="${1:-60}"
dotnet build -c Release bench/PrimalArena.Bench -v q -nologo >/dev/null
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
# The runtime writes a map of its compiled code for perf; code written twice through another mapping would hide it.
DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 \
  perf record -q -F 10000 -o "$out/perf.data" \
  dotnet bench/PrimalArena.Bench/bin/Release/net10.0/PrimalArena.Bench.dll replay-profile "$matches" >/dev/null
perf script -i "$out/perf.data" -F tid,ip,sym,dso 2>/dev/null | python3 -c '
import sys, collections
rows = [l.split(None, 2) for l in sys.stdin]
rows = [(r[0], r[2]) for r in rows if len(r) == 3]
game = collections.Counter(t for t, _ in rows).most_common(1)[0][0]
parts = collections.Counter()
total = 0
for tid, where in rows:
    if tid != game: continue
    total += 1
    if "RulesHash" in where: parts["rules hash (once a process)"] += 1
    elif any(k in where for k in ("StateHash", "Fnv::Mix", "CheckpointOf", "KeepCheckpoint")): parts["state hashes"] += 1
    elif "Compression.Native" in where or "Brotli" in where: parts["packing, Brotli"] += 1
    elif any(k in where for k in ("Fnv::Hash", "ReplayFile::", "BinaryWriter")): parts["packing, the rest"] += 1
    elif "PrimalArena.Replay." in where: parts["per-frame calls"] += 1
print(f"game thread: {total} samples")
for k, v in sorted(parts.items()): print(f"  {k:28s} {v:6d}  {100 * v / total:6.3f} %")
s = sum(parts.values())
name = "recorder in all"
print(f"  {name:28s} {s:6d}  {100 * s / total:6.3f} %")
'
