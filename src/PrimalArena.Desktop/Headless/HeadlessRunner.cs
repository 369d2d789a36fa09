using System.Diagnostics;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Headless;

/// <summary>
/// Runs a world without window or sound at a fixed frame time, as fast as the CPU allows, until
/// the scaled game clock reaches the asked seconds (or a frame cap, so a paused game cannot hang).
/// </summary>
public sealed class HeadlessRunner
{
    readonly World _world;
    readonly float _seconds;
    readonly float _dt;
    readonly long _maxFrames;

    /// <summary>Helpers of the run (an autopilot) that add to the report, besides the world's own components.</summary>
    public readonly List<IReportContributor> Contributors = new();

    /// <summary>Called before every frame, after the previous one: where a pilot fills the input.</summary>
    public event Action<World>? BeforeFrame;

    /// <summary>Ends the run early when it returns true (a match that is over).</summary>
    public Func<bool>? Until;

    public HeadlessRunner(World world, float seconds, float frameTime, long maxFrames = 0)
    {
        if (seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime));
        _world = world;
        _seconds = seconds;
        _dt = frameTime;
        _maxFrames = maxFrames > 0 ? maxFrames : DefaultFrameCap(seconds, frameTime);
    }

    /// <summary>Four times the frames the seconds need at full speed, and never fewer than 600.</summary>
    public static long DefaultFrameCap(float seconds, float frameTime)
    {
        // Worked out in doubles: the product of a long run and a short frame does not fit a long.
        double frames = Math.Ceiling((double)seconds / frameTime) * 4.0;
        return frames >= long.MaxValue ? long.MaxValue : Math.Max(600L, (long)frames);
    }

    public long MaxFrames => _maxFrames;

    /// <summary>Loads the scene, runs, and gathers the report. Log lines written before the run count too.</summary>
    public HeadlessReport Run(int seed, string scene)
    {
        int errors = 0, warnings = 0;
        foreach (var (level, _) in _world.Log.Lines)
        {
            if (level == LogLevel.Error) errors++;
            else if (level == LogLevel.Warning) warnings++;
        }
        var previousWriter = _world.Log.Writer;
        _world.Log.Writer = (level, text) =>
        {
            if (level == LogLevel.Error) errors++;
            else if (level == LogLevel.Warning) warnings++;
            previousWriter?.Invoke(level, text);
        };

        var clock = Stopwatch.StartNew();
        _world.LoadSceneNow(scene);
        long frames = 0;
        string stoppedBy = "seconds";
        while (_world.Time.time < _seconds)
        {
            if (frames >= _maxFrames) { stoppedBy = "frameCap"; break; }
            if (Until != null && Until()) { stoppedBy = "matchEnd"; break; }
            BeforeFrame?.Invoke(_world);
            _world.Step(_dt);
            frames++;
        }
        clock.Stop();
        _world.Log.Writer = previousWriter;

        var report = new HeadlessReport
        {
            Seed = seed,
            Scene = scene,
            Frames = frames,
            GameSeconds = Math.Round(_world.Time.time, 6),
            WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 6),
            LogErrors = errors,
            LogWarnings = warnings,
            StoppedBy = stoppedBy,
        };
        foreach (var c in _world.FindObjectsOfType<IReportContributor>()) Contribute(c, report);
        foreach (var c in Contributors) Contribute(c, report);
        return report;
    }

    void Contribute(IReportContributor c, HeadlessReport report)
    {
        try { c.AddToReport(_world, report.Extra); }
        catch (Exception e)
        {
            _world.Log.Error($"report: {c.GetType().Name} failed: {e.Message}");
            report.LogErrors++;
        }
    }
}
