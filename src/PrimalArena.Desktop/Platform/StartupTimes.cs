using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// The milestones of a window's start, said on one stderr line once the first frame is on the screen,
/// when PRIMAL_STARTUP_TIMES is set. Times count from the process's start: the kernel's record of it
/// (to 10 ms), or exactly when the variable holds the launcher's own clock (Unix time in nanoseconds,
/// e.g. <c>PRIMAL_STARTUP_TIMES=$(date +%s%N)</c>).
/// </summary>
static partial class StartupTimes
{
    static readonly string? s_asked = Environment.GetEnvironmentVariable("PRIMAL_STARTUP_TIMES");
    public static bool On => !string.IsNullOrEmpty(s_asked);

    static readonly long s_zeroTicks = ZeroUtcTicks();
    static readonly List<(string Name, long Ticks)> s_marks = new();
    static bool s_said;

    /// <summary>Notes that a step of the start is done.</summary>
    public static void Mark(string name)
    {
        if (!On || s_said) return;
        lock (s_marks) s_marks.Add((name, DateTime.UtcNow.Ticks));
    }

    /// <summary>
    /// Called after every shown frame; the first one says the line, the second a line of its own ("startup ms:
    /// second frame N"): the first frame is the interface alone, the world comes with the second.
    /// </summary>
    public static void FrameShown()
    {
        if (!On || s_saidSecond) return;
        if (s_said)
        {
            s_saidSecond = true;
            Console.Error.WriteLine(Line([("second frame", DateTime.UtcNow.Ticks)], s_zeroTicks));
            return;
        }
        Mark("first frame");
        s_said = true;
        Console.Error.WriteLine(Line(s_marks, s_zeroTicks));
    }

    static bool s_saidSecond;

    /// <summary>"startup ms: main 40, display 60, ..., first frame 300": each step's end since the start.</summary>
    internal static string Line(IReadOnlyList<(string Name, long Ticks)> marks, long zeroTicks)
    {
        var sb = new StringBuilder("startup ms:");
        for (int i = 0; i < marks.Count; i++)
            sb.Append(i == 0 ? " " : ", ").Append(marks[i].Name).Append(' ')
              .Append(((marks[i].Ticks - zeroTicks) / (double)TimeSpan.TicksPerMillisecond).ToString("F0", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    static long ZeroUtcTicks()
    {
        long now = DateTime.UtcNow.Ticks;
        if (!On) return now;
        // The launcher's clock, in Unix nanoseconds.
        if (long.TryParse(s_asked, NumberStyles.None, CultureInfo.InvariantCulture, out long ns) && ns > 1_000_000_000_000_000_000L)
            return DateTime.UnixEpoch.Ticks + ns / 100;
        return now - ProcessAgeTicks();
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static unsafe partial int ClockGetTime(int clock, TimeSpec* ts);

    /// <summary>How long ago the kernel started this process (0 where that cannot be read).</summary>
    static unsafe long ProcessAgeTicks()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            // Field 22 of /proc/self/stat: the start, in clock ticks (100 a second) since boot; the name in
            // field 2 may hold spaces, so count from its closing bracket.
            string stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long started = long.Parse(fields[19], CultureInfo.InvariantCulture);
            TimeSpec ts;
            const int ClockBoottime = 7;
            if (ClockGetTime(ClockBoottime, &ts) != 0) return 0;
            long sinceBoot = ts.Seconds * TimeSpan.TicksPerSecond + ts.Nanoseconds / 100;
            return Math.Max(0, sinceBoot - started * (TimeSpan.TicksPerSecond / 100));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return 0; }
    }
}
