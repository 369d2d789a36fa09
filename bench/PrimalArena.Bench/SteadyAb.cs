using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace PrimalArena.Bench;

/// <summary>
/// The steady frames of this build and of another build's bench (`steady-ab OTHER.dll [rounds]`), in one
/// process, taken in turns of a few thousand frames: both see the same machine at the same moments, so a
/// ratio of a few per cent stands out of a machine whose speed swings by more than that within minutes.
/// Each round plays both builds' matches once from their warm-up on; prints both means and this / other.
/// </summary>
static class SteadyAb
{
    const int Turn = 2048;

    /// <summary>The other build, with its own copy of every assembly it brings.</summary>
    sealed class OtherBuild(string bench) : AssemblyLoadContext(bench)
    {
        readonly AssemblyDependencyResolver _resolver = new(bench);

        protected override Assembly? Load(AssemblyName name) =>
            _resolver.ResolveAssemblyToPath(name) is { } path ? LoadFromAssemblyPath(path) : null;

        protected override IntPtr LoadUnmanagedDll(string name) =>
            _resolver.ResolveUnmanagedDllToPath(name) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;
    }

    sealed class Side
    {
        public required string Name;
        public required Action Start, Frame;
        public long Ticks;
    }

    static Side Here()
    {
        var bench = new MatchBench();
        Quietly(bench.SetupSteady);
        return new Side { Name = "this", Start = bench.StartSteadyMatches, Frame = bench.SteadyFrame };
    }

    static Side Other(string path)
    {
        path = Path.GetFullPath(path);
        var type = new OtherBuild(path).LoadFromAssemblyPath(path).GetType(typeof(MatchBench).FullName!)
                   ?? throw new InvalidOperationException($"{path} holds no {nameof(MatchBench)}");
        object bench = Activator.CreateInstance(type)!;
        Action Bind(string method) => (Action)Delegate.CreateDelegate(typeof(Action), bench,
            type.GetMethod(method) ?? throw new InvalidOperationException($"{path}: no {method}"));
        Quietly(Bind(nameof(MatchBench.SetupSteady)));
        return new Side { Name = "other", Start = Bind(nameof(MatchBench.StartSteadyMatches)), Frame = Bind(nameof(MatchBench.SteadyFrame)) };
    }

    // The setups list their seeds; two lists say nothing here.
    static void Quietly(Action setup)
    {
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        try { setup(); }
        finally { Console.SetOut(output); }
    }

    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: steady-ab OTHER-BENCH.dll [rounds]");
            return 2;
        }
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var here = Here();
        var other = Other(args[0]);
        var ratios = new List<double>();
        Side[] hereFirst = [here, other], otherFirst = [other, here];
        for (int round = 0; round < rounds; round++)
        {
            here.Start();
            other.Start();
            GC.Collect();
            here.Ticks = other.Ticks = 0;
            // Turns alternate which side goes first, so neither always follows the other's cache traces.
            for (int done = 0, turn = 0; done < MatchBench.FramesPerIteration; done += Turn, turn++)
                foreach (var side in turn % 2 == 0 ? hereFirst : otherFirst)
                {
                    long began = Stopwatch.GetTimestamp();
                    for (int i = 0; i < Turn; i++) side.Frame();
                    side.Ticks += Stopwatch.GetTimestamp() - began;
                }
            double usHere = Micros(here.Ticks), usOther = Micros(other.Ticks);
            Console.WriteLine(FormattableString.Invariant($"round {round}: this {usHere:F3} us, other {usOther:F3} us per frame, this / other {usHere / usOther:F4}"));
            if (round >= 3) ratios.Add(usHere / usOther); // the first rounds include the compiler's tiers
        }
        if (ratios.Count > 0)
        {
            ratios.Sort();
            Console.WriteLine(FormattableString.Invariant($"this / other, median of rounds 3 on: {ratios[ratios.Count / 2]:F4} (least {ratios[0]:F4}, most {ratios[^1]:F4})"));
        }
        return 0;
    }

    static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency / MatchBench.FramesPerIteration;
}
