using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;

namespace PrimalArena.Desktop.Headless;

/// <summary>
/// A sweep plays a world on every core, and the collector the window wants (one heap, collected by the
/// thread that ran out) stops every match for each collection while one thread marks all the live worlds:
/// on 15 cores a fifth of a sweep's time went that way. So a sweep runs in a process of its own with a
/// collector per core, fixed at that size (adapting it down made collections ten times as frequent). The
/// window and single runs keep theirs. Where the child cannot start, the sweep runs here as before.
/// </summary>
static class SweepProcess
{
    // Set in the child, so it never starts another.
    const string ChildMarker = "PRIMAL_ARENA_SWEEP_CHILD";

    public static bool ShouldRelaunch => !GCSettings.IsServerGC && Environment.GetEnvironmentVariable(ChildMarker) == null;

    /// <summary>Runs the same command in a child with the sweep's collector; its exit code, or null when it could not start.</summary>
    public static int? Relaunch(string[] args)
    {
        var start = ChildStart(args);
        if (start == null) return null;
        Process child;
        try
        {
            child = Process.Start(start)!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
        // A terminal's interrupt reaches the child too, which lets the first one pass as a sweep does;
        // a second one here ends the child as well.
        int signals = 0;
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref signals) > 1)
            {
                try { child.Kill(); }
                catch (InvalidOperationException) { } // already gone
                return;
            }
            context.Cancel = true;
        }
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        child.WaitForExit();
        return child.ExitCode;
    }

    static ProcessStartInfo? ChildStart(string[] args)
    {
        string? exe = Environment.ProcessPath;
        if (exe == null) return null;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Run through the dotnet host: the child is the same program's assembly.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Beside the host's own files, by name: a published single file or native build has no assembly path
            // (asking for it fails that build), and those are never started through dotnet.
            string dll = Path.Combine(AppContext.BaseDirectory, typeof(SweepProcess).Assembly.GetName().Name + ".dll");
            if (!File.Exists(dll)) return null;
            start.ArgumentList.Add(dll);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[ChildMarker] = "1";
        start.Environment["DOTNET_gcServer"] = "1";
        start.Environment["DOTNET_gcConcurrent"] = "0";
        start.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        // The build turns profile-guided recompiling off for a quick start; a sweep runs long enough to win
        // it back (about a tenth of its processor time, with counting from the first call: otherwise every
        // newly compiled method puts off counting, and what a seed runs once stays unoptimised for seconds).
        // Either can still be given from outside, to compare.
        SetUnlessGiven(start, "DOTNET_TieredPGO", "1");
        SetUnlessGiven(start, "DOTNET_TC_CallCountingDelayMs", "0");
        return start;
    }

    static void SetUnlessGiven(ProcessStartInfo start, string name, string value)
    {
        if (Environment.GetEnvironmentVariable(name) == null) start.Environment[name] = value;
    }
}
