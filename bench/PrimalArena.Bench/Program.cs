/*
 * Chooses what to run by the first argument: a known word, matched exactly, starts that benchmark
 * in this process with the remaining arguments and returns its exit code.
 */
using BenchmarkDotNet.Running;

namespace PrimalArena.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window benchmark measures frames in a real window, which BenchmarkDotNet's processes cannot hold.
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "merge") return MergeMoveBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "replay") return ReplayBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "replay-profile") return ReplayBench.Profile(args[1..]);
        if (args.Length > 0 && args[0] == "replay-cold") return ReplayBench.Cold(args[1..]);
        if (args.Length > 0 && args[0] == "steady") return MatchBench.Loop(args[1..]);
        if (args.Length > 0 && args[0] == "steady-ab") return SteadyAb.Run(args[1..]);
        if (args.Length > 0 && args[0] == "steady-bytes") return MatchBench.Bytes(args[1..]);
        // An empty command line or an unmatched first word lands here with the arguments whole, so
        // BenchmarkDotNet's own options pass through.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
