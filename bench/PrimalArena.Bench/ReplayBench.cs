using System.Diagnostics;
using System.Globalization;
using PrimalArena.Match;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using PrimalArena.Replay;

namespace PrimalArena.Bench;

/// <summary>
/// What recording costs a headless match of "Game0" (autopilot, 60 frames a second). Each seed's match is
/// played three times with a recorder and three times without, in turns; the simulation is the same frame
/// by frame, so each frame's fastest time of the three recorded less its fastest of the three plain is
/// what recording cost that frame, and a stall of the shared machine in one run counts against neither.
/// The frames fall in parts: steady frames, the frames the recorder keeps a state hash in, and the frame
/// the match ends in (which builds the file); packing the file comes after the last frame.
/// Apart from that, what the recorder's own calls allocate is counted inside them, frame by frame.
/// A steady frame's share is tens of nanoseconds, below what paired frames can tell on a shared machine
/// (a run's frames come out some hundred nanoseconds faster or slower as a whole, either way, recorder or
/// not): its figure here only bounds it; bench/replay-profile.sh measures it by sampling.
/// Run: <c>dotnet run -c Release --project bench/PrimalArena.Bench -- replay [matches]</c>
/// </summary>
public static class ReplayBench
{
    const int FirstSeed = 100, Turns = 3;

    public static int Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        // Warm-up: every path compiled before anything is timed.
        for (int i = 0; i < 3; i++) { Play(FirstSeed + i, true); Play(FirstSeed + i, false); Allocation(FirstSeed + i); }

        double match = 0, matchRecorded = 0, steady = 0, steadyMedian = 0, hashes = 0, end = 0, pack = 0, cpuPlain = 0, cpuRecorded = 0;
        long frames = 0, steadyFrames = 0, hashCount = 0, fileBytes = 0;
        long collectedFrames = 0, allocSteadyFrames = 0, allocSteadyBytes = 0, allocFrames = 0, allocMost = 0, endBytes = 0, excessFrames = 0, excessBytes = 0;
        for (int i = 0; i < matches; i++)
        {
            int seed = FirstSeed + i;
            var plain = new Played[Turns];
            var recorded = new Played[Turns];
            for (int k = 0; k < Turns; k++)
            {
                bool recordFirst = k % 2 == 1;
                var a = Play(seed, recordFirst);
                var b = Play(seed, !recordFirst);
                (plain[k], recorded[k]) = recordFirst ? (b, a) : (a, b);
            }
            long n = plain[0].Ticks.Length;
            if (recorded.Any(r => r.Ticks.Length != n) || plain.Any(p => p.Ticks.Length != n))
                throw new InvalidOperationException($"seed {seed}: the runs played different numbers of frames");
            var r0 = recorded[0];
            var steadyDiffs = new List<long>((int)n);
            for (long f = 0; f < n; f++)
            {
                long p = plain.Min(x => x.Ticks[f]), r = recorded.Min(x => x.Ticks[f]);
                match += p;
                matchRecorded += r;
                long d = r - p;
                if (f == r0.EndFrame) end += d;
                else if (r0.HashFrames.Contains(f)) { hashes += d; hashCount++; }
                else { steady += d; steadyFrames++; steadyDiffs.Add(d); }
                // The same simulation allocates the same, so more recorded is the recorder's doing.
                // A frame a collection ran in is left out: the collector's own book-keeping shows up in the count.
                long more = recorded.Min(x => x.Bytes[f]) - plain.Min(x => x.Bytes[f]);
                bool collected = recorded.Any(x => x.Collected[f]) || plain.Any(x => x.Collected[f]);
                if (collected) collectedFrames++;
                else if (more > 0 && f != r0.EndFrame && f >= r0.SteadyFrom) { excessFrames++; excessBytes += more; }
            }
            steadyDiffs.Sort();
            if (steadyDiffs.Count > 0) steadyMedian += steadyDiffs[steadyDiffs.Count / 2] * (double)steadyDiffs.Count;
            pack += recorded.Min(x => x.PackTicks);
            cpuPlain += plain.Min(x => x.Cpu);
            cpuRecorded += recorded.Min(x => x.Cpu);
            frames += n;
            fileBytes += r0.FileBytes;

            var alloc = Allocation(seed);
            allocSteadyFrames += alloc.SteadyFrames;
            allocSteadyBytes += alloc.SteadyBytes;
            allocFrames += alloc.AllocatingFrames;
            allocMost = Math.Max(allocMost, alloc.Most);
            endBytes += alloc.EndBytes;
        }
        double f2s = 1.0 / Stopwatch.Frequency;
        double Ms(double ticks) => ticks * f2s * 1000 / matches;
        double Share(double ticks) => ticks / match * 100;
        double all = steady + hashes + end + pack;
        Console.WriteLine($"matches {matches}, {frames} frames ({frames / (double)matches:0} a match), {Ms(match):0.00} ms a match plain (each frame's fastest of {Turns})");
        Console.WriteLine($"recorder {Share(all),7:0.000} % of the match's time, {Ms(all):0.000} ms a match:");
        Console.WriteLine($"  steady frames {Share(steady),7:0.000} %  {Ms(steady):0.000} ms ({steady * f2s / steadyFrames * 1e9:0.0} ns a frame; by the median frame {Share(steadyMedian):0.000} %, {steadyMedian * f2s / steadyFrames * 1e9:0.0} ns)");
        Console.WriteLine($"  state hashes  {Share(hashes),7:0.000} %  {Ms(hashes):0.000} ms ({hashes * f2s / Math.Max(1, hashCount) * 1e6:0.00} us each, {hashCount / (double)matches:0} a match)");
        Console.WriteLine($"  match end     {Share(end),7:0.000} %  {Ms(end):0.000} ms (the file built from the buffers)");
        Console.WriteLine($"  packing       {Share(pack),7:0.000} %  {Ms(pack):0.000} ms (Brotli and the checksum, {fileBytes / (double)matches / 1024:0.0} KiB a file)");
        Console.WriteLine($"processor time of the whole process, fastest of {Turns}: recorded {cpuRecorded:0.000} s against plain {cpuPlain:0.000} s ({(cpuRecorded / cpuPlain - 1) * 100:+0.00;-0.00} %)");
        Console.WriteLine($"allocated inside the recorder's calls: {allocSteadyBytes} B in {allocSteadyFrames} steady frames ({allocSteadyBytes / (double)allocSteadyFrames:0.000} B a frame; {allocFrames} frames allocated, the most {allocMost} B); the frame a match ends in {endBytes / (double)matches / 1024:0.0} KiB");
        Console.WriteLine($"whole frames past the first second that allocated more recorded than plain, the match's end left out: {excessFrames}, {excessBytes} B ({collectedFrames} frames a collection ran in left out)");
        return 0;
    }

    /// <summary>
    /// Recorded matches one after another and nothing else, for a sampling profiler to tell the recorder's
    /// share from the match's (tools/replay-profile.sh): the shares by sample cannot be moved by the
    /// machine's load, which swings whole frames by more than the recorder costs.
    /// </summary>
    public static int Profile(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        // Long enough for the runtime to have compiled everything as it finally runs it.
        for (int i = 0; i < 20; i++) Play(FirstSeed + i, true);
        Measured(matches);
        return 0;
    }

    /// <summary>The matches the profile counts: a sample counts only with this method on its stack.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Measured(int matches)
    {
        for (int i = 0; i < matches; i++) Play(FirstSeed + i % 20, true);
    }

    /// <summary>
    /// A fresh process's first match, recorded or not: what recording costs a headless run of one match
    /// (--record), where the code is compiled as it first runs and the rules hash is worked out once.
    /// </summary>
    public static int Cold(string[] args)
    {
        bool record = args.Length > 0 && args[0] == "record";
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long t = Stopwatch.GetTimestamp();
        var played = Play(FirstSeed + 4, record);
        double all = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        double used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        Console.WriteLine($"cold {(record ? "recorded" : "plain   ")}: {all:0.0} ms, processor {used:0.0} ms, packing {played.PackTicks * 1000.0 / Stopwatch.Frequency:0.0} ms; {played.Ticks.Length} frames");
        return 0;
    }

    sealed class Played
    {
        public long[] Ticks = [], Bytes = [];
        public bool[] Collected = [];
        public long EndFrame = -1, SteadyFrom, PackTicks;
        public HashSet<long> HashFrames = new();
        public double Cpu;
        public int FileBytes;
    }

    /// <summary>One match from a fresh world, with or without a recorder, each frame timed; recorded, its file packed.</summary>
    static Played Play(int seed, bool record)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var world = MatchRun.CreateWorld(seed);
        var recorder = record ? new MatchRecorder(world, seed, "NONE", false) : null;
        var result = new Played();
        ReplayFile? file = null;
        long frames = 0;
        if (recorder != null) recorder.Completed += f => { file = f; result.EndFrame = frames; };
        var run = MatchRun.Start(world, "Game0", autoplay: true, frameTime: 1f / 60f);
        var ticks = new List<long>(1 << 14);
        var bytes = new List<long>(1 << 14);
        var collected = new List<bool>(1 << 14);
        long steadyFrom = -1;
        while (world.Time.time < 1800 && !run.Over)
        {
            int gcs = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            run.Host.Frame();
            ticks.Add(Stopwatch.GetTimestamp() - t);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            collected.Add(GC.CollectionCount(0) != gcs);
            if (recorder is { Recording: true } && recorder.FramesRecorded % recorder.HashEvery == 0) result.HashFrames.Add(frames);
            frames++;
            if (steadyFrom < 0 && world.Time.time >= 1.0) steadyFrom = frames;
        }
        if (recorder != null)
        {
            long t = Stopwatch.GetTimestamp();
            file = recorder.Stop() ?? file;
            result.FileBytes = file!.ToBytes().Length;
            result.PackTicks = Stopwatch.GetTimestamp() - t;
        }
        result.Ticks = [.. ticks];
        result.Bytes = [.. bytes];
        result.Collected = [.. collected];
        result.SteadyFrom = steadyFrom;
        result.Cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        return result;
    }

    readonly record struct Allocated(long SteadyFrames, long SteadyBytes, long AllocatingFrames, long Most, long EndBytes);

    /// <summary>A recorded match with the bytes allocated inside the recorder's calls counted, frame by frame.</summary>
    static Allocated Allocation(int seed)
    {
        var world = MatchRun.CreateWorld(seed);
        var recorder = new MatchRecorder(world, seed, "NONE", false);
        var tape = new CountingTape(recorder);
        world.Tape = tape;
        var run = MatchRun.Start(world, "Game0", autoplay: true, frameTime: 1f / 60f);
        long steadyFrames = 0, steadyBytes = 0, allocating = 0, most = 0, endBytes = 0;
        while (world.Time.time < 1800 && !run.Over)
        {
            bool wasRecording = recorder.Recording;
            tape.Bytes = 0;
            run.Host.Frame();
            if (wasRecording && !recorder.Recording) { endBytes += tape.Bytes; continue; }
            if (!recorder.Recording || world.Time.time < 1.0) continue;
            steadyFrames++;
            steadyBytes += tape.Bytes;
            if (tape.Bytes > 0) allocating++;
            most = Math.Max(most, tape.Bytes);
        }
        recorder.Stop();
        return new Allocated(steadyFrames, steadyBytes, allocating, most, endBytes);
    }
}
