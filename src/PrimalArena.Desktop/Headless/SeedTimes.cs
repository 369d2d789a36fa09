using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PrimalArena.Desktop.Headless;

/// <summary>
/// Where a sweep's time goes, seed by seed: with PRIMAL_SWEEP_TIMES=FILE the sweep writes, per seed, the
/// worker thread, when the seed started and ended (ms since the process started) and the thread's own
/// processor time and allocation for it, and the part of that time spent making the world and building its
/// scenes (every frame a scene was built in), as tab-separated lines. For finding what the cores lose to each other.
/// </summary>
sealed partial class SeedTimes
{
    readonly string path;
    readonly (int Seed, int Thread, long Start, long End, long CpuNs, long Bytes, long SetUpNs)[] rows;
    readonly double processStartMs;

    SeedTimes(string path, int count)
    {
        this.path = path;
        rows = new (int, int, long, long, long, long, long)[count];
        processStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    public static SeedTimes? FromEnvironment(int count) =>
        Environment.GetEnvironmentVariable("PRIMAL_SWEEP_TIMES") is { Length: > 0 } p ? new SeedTimes(p, count) : null;

    public void Add(int index, int seed, long startTicks, long endTicks, long cpuNs, long bytes, long setUpNs) =>
        rows[index] = (seed, Environment.CurrentManagedThreadId, startTicks, endTicks, cpuNs, bytes, setUpNs);

    public void Write()
    {
        using var w = new StreamWriter(path);
        double ms = 1000.0 / Stopwatch.Frequency;
        w.WriteLine($"# sweep started {processStartMs:0.0} ms after the process; seed thread start_ms end_ms cpu_ms allocated_bytes setup_cpu_ms");
        foreach (var r in rows)
            w.WriteLine($"{r.Seed}\t{r.Thread}\t{processStartMs + r.Start * ms:0.00}\t{processStartMs + r.End * ms:0.00}\t{r.CpuNs / 1e6:0.000}\t{r.Bytes}\t{r.SetUpNs / 1e6:0.000}");
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The calling thread's processor time (Linux; 0 elsewhere).</summary>
    public static long ThreadCpuNs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int ThreadCpuTimeId = 3;
        return ClockGetTime(ThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
    }
}
