using System.Diagnostics;
using System.Globalization;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using PrimalArena.Replay;

namespace PrimalArena.Bench;

/// <summary>
/// What recording costs a headless match: the same seeded matches of "Game0" played with and without a
/// <see cref="MatchRecorder"/>, in turns in one process (so the machine's load falls on both alike), the
/// recorded ones packed into a file at the end. Prints the time ratio and what the recorder allocates in
/// steady frames: each frame's bytes past the first game second, recorded against plain (the simulation
/// is the same frame by frame, so a frame that allocates more recorded is the recorder's doing).
/// Run: <c>dotnet run -c Release --project bench/PrimalArena.Bench -- replay [matches]</c>
/// </summary>
public static class ReplayBench
{
    public static int Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        // Warm-up: both paths compiled before anything is timed.
        Play(1, record: false);
        Play(1, record: true);
        double plain = 0, recorded = 0;
        var ratios = new List<double>();
        long excessBytes = 0, excessFrames = 0, steadyFrames = 0, frames = 0, fileBytes = 0;
        for (int i = 0; i < matches; i++)
        {
            int seed = 100 + i;
            // Each way three times, in turns, and the fastest of each kept: the machine's load falls on
            // both alike, and a stall in one run does not count against either.
            Result p = default, r = default;
            for (int k = 0; k < 3; k++)
            {
                var a = Play(seed, record: k % 2 == 1);
                var b = Play(seed, record: k % 2 == 0);
                var (pk, rk) = k % 2 == 0 ? (a, b) : (b, a);
                if (k == 0 || pk.Seconds < p.Seconds) p = pk;
                if (k == 0 || rk.Seconds < r.Seconds) r = rk;
            }
            if (p.Frames != r.Frames) throw new InvalidOperationException($"seed {seed}: recorded run played {r.Frames} frames, plain {p.Frames}");
            ratios.Add(r.Seconds / p.Seconds);
            plain += p.Seconds;
            recorded += r.Seconds;
            for (long f = p.SteadyFrom; f < p.Frames; f++)
            {
                long more = r.Bytes[f] - p.Bytes[f];
                if (more > 0) { excessBytes += more; excessFrames++; }
            }
            steadyFrames += p.Frames - p.SteadyFrom;
            frames += p.Frames;
            fileBytes += r.FileBytes;
        }
        // Packing on its own, a hundred times over one match's recording.
        var one = Record(100);
        one.ToBytes();
        var packClock = Stopwatch.StartNew();
        for (int i = 0; i < 100; i++) one.ToBytes();
        Console.WriteLine($"packing  {packClock.Elapsed.TotalMilliseconds / 100:0.00} ms a match on its own ({one.Frames.Length} frame bytes, {one.Checkpoints.Count} checkpoints)");
        // The recorder's own share, timed inside every call it gets from the world (the machine's load
        // falls on the match and the recorder alike, so the share holds where whole runs are noisy).
        double inside = 0, whole = 0, packing = 0, clocks = 0;
        for (int i = 0; i < matches; i++)
        {
            var (tape, pack, match) = Timed(100 + i, record: true);
            // The same match with a tape that does nothing: what the timing itself costs.
            var (empty, _, _) = Timed(100 + i, record: false);
            inside += tape - empty + pack;
            packing += pack;
            clocks += empty;
            whole += match;
        }
        Console.WriteLine($"         of which packing the file at the end {packing * 1000 / matches:0.00} ms a match; the timing's own {clocks * 1000 / matches:0.00} ms taken off");
        Console.WriteLine($"recorder {inside / whole * 100:0.000} % of the match's time, timed inside its calls ({inside * 1000 / matches:0.00} ms of {whole * 1000 / matches:0.0} ms a match, packing the file included)");
        Console.WriteLine($"matches {matches}, frames {frames} ({frames / (double)matches:0} a match)");
        Console.WriteLine($"plain    {plain:0.000} s");
        Console.WriteLine($"recorded {recorded:0.000} s (packing the file included)");
        ratios.Sort();
        Console.WriteLine($"cost     {(recorded / plain - 1) * 100:0.00} % of a headless match in all; median of the pairs {(ratios[ratios.Count / 2] - 1) * 100:0.00} %");
        Console.WriteLine($"steady frames {steadyFrames}: {excessFrames} allocated more recorded, {excessBytes} bytes in all, {excessBytes / (double)steadyFrames:0.000} a frame");
        Console.WriteLine($"packing  {s_packSeconds * 1000 / Math.Max(1, s_packs - 1):0.00} ms a match");
        Console.WriteLine($"file     {fileBytes / (double)matches / 1024:0.0} KiB a match");
        return 0;
    }

    static int s_hashEvery = int.TryParse(Environment.GetEnvironmentVariable("HASH_EVERY"), out var n) ? n : ReplayFile.DefaultHashEvery;

    static double s_packSeconds;
    static int s_packs;

    readonly record struct Result(double Seconds, long Frames, long SteadyFrom, long[] Bytes, int FileBytes);

    static (double Tape, double Pack, double Match) Timed(int seed, bool record)
    {
        var world = MatchRun.CreateWorld(seed);
        var recorder = new MatchRecorder(world, seed, "NONE", false);
        var timer = new TimedTape(record ? recorder : new NoTape());
        world.Tape = timer;
        var run = MatchRun.Start(world, "Game0", autoplay: true, frameTime: 1f / 60f);
        long start = Stopwatch.GetTimestamp();
        while (world.Time.time < 1800 && !run.Over) run.Host.Frame();
        long t0 = Stopwatch.GetTimestamp();
        recorder.Stop()?.ToBytes();
        ReplayDesk.Of(world).Last?.ToBytes();
        long t1 = Stopwatch.GetTimestamp();
        double pack = (t1 - t0) / (double)Stopwatch.Frequency;
        double match = (t0 - start) / (double)Stopwatch.Frequency;
        return (timer.Seconds, pack, match);
    }

    sealed class NoTape : IFrameTape
    {
        public void FrameStarting(float realDelta) { }
        public void InterfaceDone() { }
        public void FrameEnded() { }
        public void LoadingNow(string scene) { }
        public void Steering(ref bool held, ref float h, ref float v) { }
    }

    /// <summary>Passes every call on to the recorder and adds up the time spent in it.</summary>
    sealed class TimedTape(IFrameTape inner) : IFrameTape
    {
        long _ticks;
        public double Seconds => _ticks / (double)Stopwatch.Frequency;
        public void FrameStarting(float realDelta) { long t = Stopwatch.GetTimestamp(); inner.FrameStarting(realDelta); _ticks += Stopwatch.GetTimestamp() - t; }
        public void InterfaceDone() { long t = Stopwatch.GetTimestamp(); inner.InterfaceDone(); _ticks += Stopwatch.GetTimestamp() - t; }
        public void FrameEnded() { long t = Stopwatch.GetTimestamp(); inner.FrameEnded(); _ticks += Stopwatch.GetTimestamp() - t; }
        public void LoadingNow(string scene) { long t = Stopwatch.GetTimestamp(); inner.LoadingNow(scene); _ticks += Stopwatch.GetTimestamp() - t; }
        public void Steering(ref bool held, ref float h, ref float v) { long t = Stopwatch.GetTimestamp(); inner.Steering(ref held, ref h, ref v); _ticks += Stopwatch.GetTimestamp() - t; }
    }

    static ReplayFile Record(int seed)
    {
        var world = MatchRun.CreateWorld(seed);
        var recorder = new MatchRecorder(world, seed, "NONE", false);
        var run = MatchRun.Start(world, "Game0", autoplay: true, frameTime: 1f / 60f);
        while (world.Time.time < 1800 && !run.Over) run.Host.Frame();
        return recorder.Stop() ?? ReplayDesk.Of(world).Last!;
    }

    static Result Play(int seed, bool record)
    {
        long started = Stopwatch.GetTimestamp();
        var world = MatchRun.CreateWorld(seed);
        MatchRecorder? recorder = record ? new MatchRecorder(world, seed, "NONE", false) { HashEvery = s_hashEvery } : null;
        ReplayFile? file = null;
        if (recorder != null) recorder.Completed += f => file = f;
        var run = MatchRun.Start(world, "Game0", autoplay: true, frameTime: 1f / 60f);
        long frames = 0, steadyFrom = -1;
        var bytes = new long[1 << 18];
        while (world.Time.time < 1800 && !run.Over && frames < bytes.Length)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Frame();
            bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (steadyFrom < 0 && world.Time.time >= 1.0) steadyFrom = frames;
        }
        recorder?.Stop();
        long packStart = Stopwatch.GetTimestamp();
        int fileBytes = file?.ToBytes().Length ?? 0;
        double pack = Stopwatch.GetElapsedTime(packStart).TotalSeconds;
        if (file != null && s_packs++ > 0) s_packSeconds += pack;
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return new Result(seconds, frames, steadyFrom, bytes, fileBytes);
    }
}

