using System.Diagnostics;
using System.Globalization;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Bench;

/// <summary>
/// A window host for measuring: it steps a fixed frame time (so the same seed gives the same frames), reads
/// no input, waits for no vertical sync and paces nothing, and draws through the window's own presenter
/// (without the window's overlays: the focus ring and frame rate belong to a player's window).
/// Every frame after a warm-up is measured: wall time from one frame's end to the next's, the world step,
/// and the renderer's draw calls, vertices and drawn and culled meshes.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The presenter lives only inside Run, which disposes it.")]
public sealed class FrameBench : GameHost
{
    public const int Width = 1280, Height = 720;
    public const float FrameTime = 1f / 60f;

    Presenter? _presenter;
    readonly Stopwatch _clock = new();
    double _stepStart, _stepMs;

    public FrameBench(World world) : base(world)
    {
        BeforeStep += _ => _stepStart = _clock.Elapsed.TotalMilliseconds;
        AfterStep += _ => _stepMs = _clock.Elapsed.TotalMilliseconds - _stepStart;
    }

    /// <summary>Median frame of the last run, in milliseconds.</summary>
    public double MedianFrameMs { get; private set; }

    /// <summary>Processor time of the whole process (the software rasteriser's threads included) per measured frame.</summary>
    public double CpuMsPerFrame { get; private set; }

    /// <summary>Processor time per measured frame of the thread that draws, and of all the others (the software rasteriser's); 0 where the system does not tell.</summary>
    public double MainThreadMsPerFrame { get; private set; }
    public double OtherThreadsMsPerFrame { get; private set; }

    // Milliseconds on a processor so far, of this thread and of the process's other threads (Linux only).
    static (double Main, double Others)? ThreadTimes()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            string self = File.ReadAllText("/proc/thread-self/schedstat");
            double main = double.Parse(self.Split(' ')[0], CultureInfo.InvariantCulture) / 1e6, all = 0;
            foreach (var dir in Directory.GetDirectories("/proc/self/task"))
            {
                try { all += double.Parse(File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture) / 1e6; }
                catch (IOException) { } // a thread that ended meanwhile
            }
            return (main, all - main);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    /// <summary>Opens the window the way the game does, minus vertical sync. False when there is no display.</summary>
    public static bool OpenWindow(string title)
    {
        // Without a display the graphics library would crash the process instead of failing.
        string? noDisplay = PrimalArena.Desktop.Platform.DisplayCheck.Problem();
        if (noDisplay != null)
        {
            Console.Error.WriteLine($"error: {noDisplay}");
            return false;
        }
        // The library's warnings go to stderr, away from the JSON; a display that refuses the context is said in one line.
        var log = new PrimalArena.Platform.Log { Writer = (level, text) => Console.Error.WriteLine($"{level.ToString().ToLowerInvariant()}: {text}") };
        PrimalArena.Desktop.Platform.NativeLog.Route(log);
        SetConfigFlags(PrimalArena.Desktop.Renderer.MultisampleTarget.WindowFlags(default));
        InitWindow(Width, Height, title);
        // The window holds its own connection now.
        PrimalArena.Desktop.Platform.DisplayCheck.Release();
        if (IsWindowReady()) return true;
        Console.Error.WriteLine("error: could not open a window (is there a display?)");
        return false;
    }

    protected override float NextFrameTime() => FrameTime;

    string? _screenshot;
    bool _lastFrame;

    // The last frame is saved when asked, so pictures of two builds compare frame for frame.
    protected override void Present() => _presenter!.Present(World, _lastFrame && _screenshot != null ? () => GameWindow.SaveScreenshot(_screenshot) : null);

    /// <summary>Runs the benchmark and returns its JSON, or null when no window opened.</summary>
    /// <param name="screenshot">A PNG to save the last frame to, when given.</param>
    /// <param name="worldResolution">The 3D world's resolution in percent of the window's (100: full).</param>
    public string? Run(string scene, int seed, int warmup, int frames, string? screenshot = null, int worldResolution = 100)
    {
        _screenshot = screenshot;
        if (!OpenWindow("Primal Arena (frame benchmark)")) return null;
        SetExitKey(Rl.KeyboardKey.Null);
        var stats = new FrameStats();
        var presenter = _presenter = new Presenter(AppContext.BaseDirectory) { WorldScale = worldResolution / 100f };
        var scenes = presenter.Scenes;
        World.UI.MeasureText = (text, size) => presenter.Fonts.Measure(text, size).X;
        try
        {
            World.Screen.width = GetScreenWidth();
            World.Screen.height = GetScreenHeight();
            Load(scene);
            _clock.Restart();
            double last = 0;
            TimeSpan cpuStart = TimeSpan.Zero;
            (double Main, double Others)? threadsStart = null;
            for (int frame = 0; frame < warmup + frames && !WindowShouldClose(); frame++)
            {
                _lastFrame = frame == warmup + frames - 1;
                if (frame == warmup) { cpuStart = Process.GetCurrentProcess().TotalProcessorTime; threadsStart = ThreadTimes(); }
                Frame();
                double end = _clock.Elapsed.TotalMilliseconds;
                if (frame >= warmup)
                    stats.Add(end - last, _stepMs, scenes.DrawCalls, scenes.Vertices, scenes.DrawnMeshes, scenes.CulledMeshes);
                last = end;
            }
            CpuMsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, stats.Count);
            var threadsEnd = ThreadTimes();
            if (threadsStart != null && threadsEnd != null)
            {
                MainThreadMsPerFrame = (threadsEnd.Value.Main - threadsStart.Value.Main) / Math.Max(1, stats.Count);
                OtherThreadsMsPerFrame = (threadsEnd.Value.Others - threadsStart.Value.Others) / Math.Max(1, stats.Count);
            }
        }
        finally
        {
            presenter.Dispose();
            CloseWindow();
        }
        MedianFrameMs = stats.MedianFrameMs;
        return "{\n" +
               $"  \"scene\": \"{scene}\",\n  \"seed\": {seed.ToString(CultureInfo.InvariantCulture)},\n" +
               $"  \"width\": {Width},\n  \"height\": {Height},\n  \"msaa\": 4,\n" +
               $"  \"worldResolution\": {worldResolution.ToString(CultureInfo.InvariantCulture)},\n" +
               $"  \"warmupFrames\": {warmup},\n  \"frames\": {stats.Count},\n" +
               $"  \"cpuMsPerFrame\": {CpuMsPerFrame.ToString("0.###", CultureInfo.InvariantCulture)},\n" +
               (MainThreadMsPerFrame > 0 ? $"  \"mainThreadCpuMsPerFrame\": {MainThreadMsPerFrame.ToString("0.###", CultureInfo.InvariantCulture)},\n" +
                   $"  \"otherThreadsCpuMsPerFrame\": {OtherThreadsMsPerFrame.ToString("0.###", CultureInfo.InvariantCulture)},\n" : "") +
               stats.JsonMembers("  ") + "}";
    }
}
