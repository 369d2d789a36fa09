using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Mathematics.OutlierDetection;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Bench;

/// <summary>
/// A whole seeded match on "Game0": 20 creatures, the autopilot flying the player, headless at 1/60 s a
/// frame. <see cref="WholeMatch"/> plays one match from a fresh world per operation (scene build included);
/// <see cref="SteadyFrame"/> is one frame of a match already past its first skill choice: an iteration
/// steps <see cref="FramesPerIteration"/> frames through fresh matches of successive seeds, each warmed up
/// outside the measurement and followed by the next where it ends, so the mean is over the crowded start as
/// much as the thinned-out end and over several matches, whatever their length. The "Game s/s" column is
/// simulated game seconds per wall-clock second, from the measured mean. Outliers are kept: a slow
/// stretch of the match is part of the match.
/// </summary>
[MemoryDiagnoser]
[Outliers(OutlierMode.DontRemove)]
[Config(typeof(MatchBenchConfig))]
public class MatchBench
{
    public const int Seed = 7;
    public const string Scene = "Game0";
    public const float Dt = 1f / 60f;
    public const double MaxSeconds = 1800;
    /// <summary>Frames a steady iteration runs, a score of matches' worth (so a few long or short ones weigh little); where one ends the next seed's takes over.</summary>
    public const int FramesPerIteration = 131072;

    // Whole matches: per operation, printed at the end (kept in arrays sized up front).
    readonly double[] _matchWall = new double[1 << 16];
    readonly double[] _matchBytesPerFrame = new double[1 << 16];
    int _matches;
    long _frames;
    double _gameSeconds;

    [Benchmark]
    public long WholeMatch()
    {
        long started = Stopwatch.GetTimestamp();
        var run = MatchRun.Start(Seed, Scene, frameTime: Dt);
        var world = run.World;
        long frames = 0, bytesAtOneSecond = -1, framesAtOneSecond = 0;
        while (world.Time.time < MaxSeconds && !run.Over)
        {
            run.Host.Frame();
            frames++;
            if (bytesAtOneSecond < 0 && world.Time.time >= 1.0)
            {
                bytesAtOneSecond = GC.GetAllocatedBytesForCurrentThread();
                framesAtOneSecond = frames;
            }
        }
        long bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (_matches < _matchWall.Length)
        {
            _matchWall[_matches] = wall;
            _matchBytesPerFrame[_matches] = bytesAtOneSecond < 0 ? double.NaN : (double)(bytesAtEnd - bytesAtOneSecond) / (frames - framesAtOneSecond);
            _matches++;
        }
        _frames = frames;
        _gameSeconds = world.Time.time;
        return frames;
    }

    [GlobalCleanup(Target = nameof(WholeMatch))]
    public void ReportWholeMatches()
    {
        if (_matches == 0) return;
        // The later half of the operations: the runtime has compiled everything by then.
        var wall = _matchWall.AsSpan(_matches / 2, _matches - _matches / 2).ToArray();
        var bytes = _matchBytesPerFrame.AsSpan(_matches / 2, _matches - _matches / 2).ToArray();
        Array.Sort(wall);
        Array.Sort(bytes);
        double median = wall[wall.Length / 2];
        Console.WriteLine($"// MatchBench.WholeMatch: {_frames} frames, {_gameSeconds:F1} game s a match; median of the last {wall.Length} matches " +
                          $"{median * 1e3:F1} ms = {_gameSeconds / median:F0} game s per wall s, {median * 1e9 / _frames:F0} ns per frame; " +
                          $"after the first game second {bytes[bytes.Length / 2]:F1} B per frame (median), {bytes[0]:F1} at least");
    }

    // ---------------------------------------------------------------- steady frames

    // The match being stepped, and the fresh ones, warmed up in the iteration's setup, that take over in
    // turn where it ends: an iteration outlasts a match of any length, and no scene build is measured.
    MatchRun _run = null!;
    readonly List<MatchRun> _next = new();
    int _nextAt;
    // The seeds an iteration plays, from Seed on, enough of them for its frames.
    readonly List<int> _seeds = new();

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady()
    {
        // A seed fixes its match, so one run of each tells how many steady frames it holds.
        long total = 0;
        for (int seed = Seed; total < FramesPerIteration; seed++)
        {
            var run = WarmMatch(seed);
            long warm = run.Host.Frames;
            while (!Ended(run)) run.Host.Frame();
            long steady = run.Host.Frames - warm;
            if (steady <= 0) continue; // over during its warm-up: nothing steady in it
            _seeds.Add(seed);
            total += steady;
            Console.WriteLine($"// MatchBench.SteadyFrame: seed {seed}, {steady} steady frames after {warm} frames of warm-up");
        }
    }

    /// <summary>Every iteration plays the same frames: whole matches of successive seeds from their warm-up on.</summary>
    [IterationSetup(Target = nameof(SteadyFrame))]
    public void StartSteadyMatches()
    {
        _next.Clear();
        _nextAt = 0;
        foreach (int seed in _seeds) _next.Add(WarmMatch(seed));
        _run = _next[_nextAt++];
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void SteadyFrame()
    {
        if (_nextAt < _next.Count && Ended(_run)) _run = _next[_nextAt++];
        _run.Host.Frame();
    }

    /// <summary>The match has ended (its end screen is no steady frame).</summary>
    static bool Ended(MatchRun run) => run.Watch.Stats is { EndTime: >= 0 } || Over(run);

    /// <summary>A fresh match played to one game second past the autopilot's first skill choice, or to its end.</summary>
    public static MatchRun WarmMatch(int seed = Seed)
    {
        var run = MatchRun.Start(seed, Scene, frameTime: Dt);
        var world = run.World;
        double chosenAt = -1;
        while ((chosenAt < 0 || world.Time.time < chosenAt + 1.0) && !Ended(run))
        {
            run.Host.Frame();
            if (chosenAt < 0 && run.Watch.Pilot!.SkillsPicked > 0) chosenAt = world.Time.time;
        }
        return run;
    }

    /// <summary>
    /// The steady frames of <see cref="SteadyFrame"/> played in a plain loop, for a profiler to watch
    /// (`steady [rounds]`): each round plays the same matches from their warm-up on; prints µs and bytes per frame.
    /// </summary>
    public static int Loop(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var bench = new MatchBench();
        bench.SetupSteady();
        for (int r = 0; r < rounds; r++)
        {
            bench.StartSteadyMatches();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerIteration; i++) bench.SteadyFrame();
            double us = Stopwatch.GetElapsedTime(started).TotalMicroseconds / FramesPerIteration;
            double perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / FramesPerIteration;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {r}: {us:F2} us, {perFrame:F1} B per frame"));
        }
        return 0;
    }

    /// <summary>
    /// Where the bytes of the steady frames go (`steady-bytes`): one round of <see cref="Loop"/>'s frames with
    /// each frame's bytes counted, apart for the frames in which a match ends (its end screen is filled in,
    /// its result kept) and the rest, and the frames of the rest that allocated anything, largest first.
    /// </summary>
    public static int Bytes(string[] args)
    {
        var bench = new MatchBench();
        bench.SetupSteady();
        bench.StartSteadyMatches();
        long endBytes = 0, otherBytes = 0;
        int ends = 0, allocating = 0;
        var largest = new List<(long Bytes, int Seed, double Time)>();
        for (int i = 0; i < FramesPerIteration; i++)
        {
            if (bench._nextAt < bench._next.Count && Ended(bench._run)) bench._run = bench._next[bench._nextAt++];
            var run = bench._run;
            bool endedBefore = Ended(run);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!endedBefore && Ended(run)) { ends++; endBytes += bytes; continue; }
            otherBytes += bytes;
            if (bytes == 0) continue;
            allocating++;
            largest.Add((bytes, bench._seeds[bench._nextAt - 1], run.World.Time.time));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{FramesPerIteration} steady frames, {(double)(endBytes + otherBytes) / FramesPerIteration:F2} B per frame: " +
            $"{ends} frames in which a match ended, {endBytes} B ({(ends > 0 ? endBytes / ends : 0)} B each); " +
            $"the other {FramesPerIteration - ends}: {otherBytes} B, {allocating} of them allocating"));
        foreach (var (bytes, seed, time) in largest.OrderByDescending(f => f.Bytes).Take(10))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes} B: seed {seed} at {time:F2} s"));
        return 0;
    }

    static bool Over(MatchRun run) => run.Over || run.World.Time.time >= MaxSeconds;

    /// <summary>Game seconds of the seeded match, played once in the host process for the column.</summary>
    internal static readonly Lazy<double> MatchGameSeconds = new(() =>
    {
        var run = MatchRun.Start(Seed, Scene, frameTime: Dt);
        while (!Over(run)) run.Host.Frame();
        return run.World.Time.time;
    });
}

public sealed class MatchBenchConfig : ManualConfig
{
    public MatchBenchConfig() => AddColumn(new GameSpeedColumn());
}

/// <summary>Simulated game seconds per wall-clock second, from the measured mean of an operation.</summary>
public sealed class GameSpeedColumn : IColumn
{
    public string Id => nameof(GameSpeedColumn);
    public string ColumnName => "Game s/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Simulated game seconds per wall-clock second";
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats == null || stats.Mean <= 0) return "-";
        double gameSecondsPerOp = benchmarkCase.Descriptor.WorkloadMethod.Name switch
        {
            nameof(MatchBench.WholeMatch) => MatchBench.MatchGameSeconds.Value,
            nameof(MatchBench.SteadyFrame) => MatchBench.Dt,
            _ => double.NaN,
        };
        if (double.IsNaN(gameSecondsPerOp)) return "-";
        return (gameSecondsPerOp / (stats.Mean * 1e-9)).ToString("F0", CultureInfo.InvariantCulture);
    }
}
