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
        long excessBytes = 0, excessFrames = 0, steadyFrames = 0, frames = 0, fileBytes = 0;
        for (int i = 0; i < matches; i++)
        {
            int seed = 100 + i;
            // Alternate which goes first, so a drift in the machine's load does not favour one.
            var a = i % 2 == 0 ? Play(seed, false) : Play(seed, true);
            var b = i % 2 == 0 ? Play(seed, true) : Play(seed, false);
            var (p, r) = i % 2 == 0 ? (a, b) : (b, a);
            if (p.Frames != r.Frames) throw new InvalidOperationException($"seed {seed}: recorded run played {r.Frames} frames, plain {p.Frames}");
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
        Console.WriteLine($"matches {matches}, frames {frames} ({frames / (double)matches:0} a match)");
        Console.WriteLine($"plain    {plain:0.000} s");
        Console.WriteLine($"recorded {recorded:0.000} s (packing the file included)");
        Console.WriteLine($"cost     {(recorded / plain - 1) * 100:0.00} % of a headless match");
        Console.WriteLine($"steady frames {steadyFrames}: {excessFrames} allocated more recorded, {excessBytes} bytes in all, {excessBytes / (double)steadyFrames:0.000} a frame");
        Console.WriteLine($"file     {fileBytes / (double)matches / 1024:0.0} KiB a match");
        return 0;
    }

    static int s_hashEvery = int.TryParse(Environment.GetEnvironmentVariable("HASH_EVERY"), out var n) ? n : ReplayFile.DefaultHashEvery;

    readonly record struct Result(double Seconds, long Frames, long SteadyFrom, long[] Bytes, int FileBytes);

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
        int fileBytes = file?.ToBytes().Length ?? 0;
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return new Result(seconds, frames, steadyFrom, bytes, fileBytes);
    }
}

