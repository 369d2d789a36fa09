using System.Diagnostics;
using System.Globalization;
using PrimalArena.Content;
using PrimalArena.Desktop.Bench;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Bench;

/// <summary>
/// The window benchmark: a seeded autoplayed match measured beside the render floor (bench/Floor: a bare
/// Raylib-cs loop of 300 lit meshes and 20 texts at 1280×720 with MSAA 4×, its own process), in one run, so
/// both see the same machine. The floor runs once to warm up (its first start in a while is the slowest),
/// then before and after the match; the match's median frame is quoted against the mean of the two.
/// Prints one JSON object with both figures and their ratio.
/// Run: <c>dotnet run -c Release --project bench/PrimalArena.Bench -- window [--frames N] [--seed S] [--scene Game0] [--3d-resolution P]</c>
/// under a display (Xvfb with <c>LIBGL_ALWAYS_SOFTWARE=1</c> and <c>-noreset</c> on a machine without one).
/// </summary>
public static class WindowBench
{
    const int Meshes = 300;

    public static int Run(IReadOnlyList<string> args)
    {
        int frames = 600, warmup = 120, seed = 7, resolution = 100;
        string scene = "Game0";
        string? floorDir = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--scene": scene = Next(); break;
                case "--floor": floorDir = Next(); break;
                case "--3d-resolution": resolution = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 50, 100); break;
                default: Console.Error.WriteLine($"window: unknown option {a}"); return 2;
            }
        }

        string? floor = BuildFloor(floorDir);
        if (floor == null) return 1;
        if (Floor(floor, warmup) == null) return 1; // warm-up, not counted
        var before = Floor(floor, frames);
        if (before == null) return 1;

        var world = new World(seed: seed);
        world.Log.Writer = (level, text) => { if (level != LogLevel.Info) Console.Error.WriteLine($"{level}: {text}"); };
        GameContent.Register(world);
        var host = new FrameBench(world);
        new MatchWatch(world, autoplay: true).Attach(host, stopAtEnd: false);
        string? game = host.Run(scene, seed, warmup, frames, worldResolution: resolution);
        if (game == null) return 1;

        var after = Floor(floor, frames);
        if (after == null) return 1;

        double floorMedian = (before.Value.Median + after.Value.Median) / 2;
        var inv = CultureInfo.InvariantCulture;
        string F(double x) => x.ToString("0.###", inv);
        Console.WriteLine("{");
        Console.WriteLine($"  \"game\": {game.Replace("\n", "\n  ", StringComparison.Ordinal)},");
        Console.WriteLine($"  \"floor\": {{ \"meshes\": {Meshes}, \"frames\": {frames}, " +
                          $"\"before\": {{ \"medianMs\": {F(before.Value.Median)}, \"p95Ms\": {F(before.Value.P95)} }}, " +
                          $"\"after\": {{ \"medianMs\": {F(after.Value.Median)}, \"p95Ms\": {F(after.Value.P95)} }} }},");
        Console.WriteLine($"  \"gameMedianFrameMs\": {F(host.MedianFrameMs)},");
        Console.WriteLine($"  \"floorMedianFrameMs\": {F(floorMedian)},");
        Console.WriteLine($"  \"ratio\": {F(floorMedian > 0 ? host.MedianFrameMs / floorMedian : 0)}");
        Console.WriteLine("}");
        return 0;
    }

    // Builds the floor from its sources in the repository (or the folder given); returns the path of its dll.
    static string? BuildFloor(string? dir)
    {
        dir ??= FindFloorSources();
        if (dir == null)
        {
            Console.Error.WriteLine("window: cannot find bench/Floor; give its folder with --floor");
            return null;
        }
        string output = Path.Combine(Path.GetTempPath(), $"primal-arena-floor-{Environment.ProcessId}");
        var (code, text) = Start("dotnet", ["build", dir, "-c", "Release", "-o", output, "-v", "quiet", "-nologo"]);
        if (code != 0)
        {
            Console.Error.WriteLine($"window: the floor did not build:\n{text}");
            return null;
        }
        return Path.Combine(output, "floor.dll");
    }

    static string? FindFloorSources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "bench", "Floor");
            if (File.Exists(Path.Combine(candidate, "floor.csproj"))) return candidate;
        }
        return null;
    }

    // The floor's steady frames; it leaves the first fifth of its frames out itself.
    static (double Median, double P95)? Floor(string dll, int frames)
    {
        var (code, text) = Start("dotnet", [dll, Meshes.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture)]);
        double median = Field(text, "median_ms="), p95 = Field(text, "p95_ms=");
        if (code != 0 || median <= 0)
        {
            Console.Error.WriteLine($"window: the floor failed (exit {code}):\n{text}");
            return null;
        }
        return (median, p95);
    }

    static double Field(string text, string name)
    {
        int at = text.IndexOf(name, StringComparison.Ordinal);
        if (at < 0) return 0;
        at += name.Length;
        int end = at;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] == '.')) end++;
        return double.TryParse(text.AsSpan(at, end - at), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
    }

    static (int Code, string Output) Start(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }
}
