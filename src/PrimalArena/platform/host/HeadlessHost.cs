using System.Diagnostics;

namespace PrimalArena.Platform;

/// <summary>
/// Runs a world without window or sound at a fixed frame time, as fast as the CPU allows. A run goes
/// until the scaled game clock reaches its seconds, a stop condition holds, or the frame cap is met (so
/// a paused game cannot hang it). Many hosts, each with its own world, can run in one process.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float DefaultFrameTime = 1f / 60f;
    public const string StoppedBySeconds = "seconds";
    public const string StoppedByFrameCap = "frameCap";
    public const string StoppedBySignal = "signal";

    volatile bool _stopRequested;

    /// <summary>Ends the run before its next frame (a signal to stop came); safe from another thread.</summary>
    public void RequestStop() => _stopRequested = true;

    Func<World, bool>? _stop;
    string _stopReason = "";

    public HeadlessHost(World world, float frameTime = DefaultFrameTime) : base(world)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        world.Drawn = false; // nothing shows it: looks need not be worked out
    }

    /// <summary>The fixed real seconds of every frame.</summary>
    public float FrameTime { get; }

    /// <summary>Helpers of the run (the match watch) that add to the report, besides the world's own components.</summary>
    public readonly List<IReportContributor> Contributors = new();

    /// <summary>Four times the frames the seconds need at full speed, and never fewer than 600.</summary>
    public static long FrameCap(double seconds, float frameTime)
    {
        // Worked out in doubles: the product of a long run and a short frame does not fit a long.
        double frames = Math.Ceiling(seconds / frameTime) * 4.0;
        return frames >= long.MaxValue ? long.MaxValue : Math.Max(600L, (long)frames);
    }

    /// <summary>Ends every later <see cref="RunFor"/> early, before the first frame where <paramref name="stop"/> holds; the run reports <paramref name="reason"/>.</summary>
    public void StopWhen(string reason, Func<World, bool> stop)
    {
        _stopReason = reason;
        _stop = stop;
    }

    protected override float NextFrameTime() => FrameTime;

    /// <summary>Runs exactly this many frames, whatever the clock or the stop condition say.</summary>
    public void Step(long frames = 1)
    {
        for (long f = 0; f < frames; f++) Frame();
    }

    /// <summary>
    /// Runs until the game clock reaches <paramref name="seconds"/>, the stop condition holds, or
    /// <paramref name="maxFrames"/> frames have run (0: <see cref="FrameCap"/> of the seconds).
    /// Returns why it stopped: <see cref="StoppedBySeconds"/>, <see cref="StoppedByFrameCap"/> or the stop reason.
    /// </summary>
    public string RunFor(double seconds, long maxFrames = 0)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds));
        long cap = maxFrames > 0 ? maxFrames : FrameCap(seconds, FrameTime);
        for (long frames = 0; World.Time.time < seconds; frames++)
        {
            if (frames >= cap) return StoppedByFrameCap;
            if (_stopRequested) return StoppedBySignal;
            if (_stop != null && _stop(World)) return _stopReason;
            Frame();
        }
        return StoppedBySeconds;
    }

    /// <summary>Runs until <paramref name="done"/> holds (tested before every frame) or <paramref name="maxFrames"/> frames have run; true when it held.</summary>
    public bool RunUntil(Func<World, bool> done, long maxFrames)
    {
        for (long f = 0; f < maxFrames; f++)
        {
            if (done(World)) return true;
            Frame();
        }
        return done(World);
    }

    /// <summary>
    /// The command line's run: loads the scene, runs <see cref="RunFor"/>, and gathers the report.
    /// Log lines written before the run count too.
    /// </summary>
    public HeadlessReport Run(int seed, string scene, double seconds, long maxFrames = 0)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds));
        var log = World.Log;
        int errors = 0, warnings = 0;
        foreach (var (level, _) in log.Lines)
        {
            if (level == LogLevel.Error) errors++;
            else if (level == LogLevel.Warning) warnings++;
        }
        var previousWriter = log.Writer;
        log.Writer = (level, text) =>
        {
            if (level == LogLevel.Error) errors++;
            else if (level == LogLevel.Warning) warnings++;
            previousWriter?.Invoke(level, text);
        };

        var clock = Stopwatch.StartNew();
        long framesBefore = Frames;
        string stoppedBy;
        try
        {
            Load(scene);
            stoppedBy = RunFor(seconds, maxFrames);
        }
        finally
        {
            clock.Stop();
            log.Writer = previousWriter;
        }

        var report = new HeadlessReport
        {
            Seed = seed,
            Scene = scene,
            Frames = Frames - framesBefore,
            GameSeconds = Math.Round(World.Time.time, 6),
            WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 6),
            LogErrors = errors,
            LogWarnings = warnings,
            StoppedBy = stoppedBy,
        };
        foreach (var c in World.FindObjectsOfType<IReportContributor>()) Contribute(c, report);
        foreach (var c in Contributors) Contribute(c, report);
        return report;
    }

    void Contribute(IReportContributor c, HeadlessReport report)
    {
        try { c.AddToReport(World, report.Extra); }
        catch (Exception e)
        {
            World.Log.Error($"report: {c.GetType().Name} failed: {e.Message}");
            report.LogErrors++;
        }
    }
}
