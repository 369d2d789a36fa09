/*
 * Plays one match per seed on a stage and fails with a list of the seeds that did not finish.
 * Sweep runs the matches in parallel into a dictionary keyed by seed, and reports only after all
 * have returned.
 */
using System.Collections.Concurrent;
using System.Globalization;
using PrimalArena.Menu;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using Xunit.Abstractions;

namespace PrimalArena.Tests.Soak;

/// <summary>A test that takes minutes: it runs only when PA_SOAK is set (see .ci/seeds).</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        // Any non-empty value switches the test on, even "0".
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PA_SOAK")))
            Skip = "long run: set PA_SOAK=1 (or run .ci/seeds)";
    }
}

/// <summary>Thousands of autoplayed matches per stage: every one must end well within the time limit.</summary>
public class EverySeedEndsTests(ITestOutputHelper output)
{
    /// <summary>
    /// A missing, unreadable, zero or negative value falls back to 1/60. The invariant culture
    /// makes "0.02" read alike on every machine.
    /// </summary>
    static float Dt => float.TryParse(Environment.GetEnvironmentVariable("PA_SOAK_DT"), System.Globalization.NumberStyles.Float,
        CultureInfo.InvariantCulture, out float dt) && dt > 0f ? dt : 1f / 60f;
    const double LimitSeconds = 1800;

    static int Seeds => int.TryParse(Environment.GetEnvironmentVariable("PA_SOAK_SEEDS"), out int n) && n > 0 ? n : 3000;

    void Sweep(string scene)
    {
        var results = new ConcurrentDictionary<int, MatchResult>();
        int threads = int.TryParse(Environment.GetEnvironmentVariable("PA_SOAK_THREADS"), out int t) && t > 0
            ? t : Math.Max(1, Environment.ProcessorCount / 2);
        // The upper bound is exclusive, so 3000 seeds run as 1 to 3000.
        Parallel.For(1, Seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = threads }, seed =>
        {
            // Each match gets its own store, so parallel runs share no settings.
            var store = new MemorySettingsStore();
            store.SetString(PrefKeys.Nickname, "player");
            results[seed] = MatchRun.Start(seed, scene, settings: store, frameTime: Dt).Play(LimitSeconds);
        });

        // One line per seed, for comparing two builds: seed, place, end time, places.
        string? dump = Environment.GetEnvironmentVariable("PA_SOAK_OUT");
        // The folder must exist already. Sorting by seed keeps dumps comparable, and place 0 marks
        // an unfinished match.
        if (!string.IsNullOrEmpty(dump))
            File.WriteAllLines(Path.Combine(dump, scene + ".tsv"), results.OrderBy(kv => kv.Key).Select(kv =>
                string.Join('\t', kv.Key, kv.Value.Finished ? kv.Value.Place : 0,
                    kv.Value.GameSeconds.ToString("F3", CultureInfo.InvariantCulture), string.Join('|', kv.Value.Places))));

        var open = results.Where(kv => !kv.Value.Finished).Select(kv => kv.Key).OrderBy(s => s).ToList();
        // Without the default, Max would throw when no match finished, and the seed list would be
        // lost.
        double longest = results.Values.Where(r => r.Finished).Select(r => r.GameSeconds).DefaultIfEmpty(0).Max();
        output.WriteLine($"{scene}: {results.Count} seeds, {open.Count} did not end, longest match {longest:F1} s");
        Assert.True(open.Count == 0, $"{scene}: seeds that never ended: {string.Join(", ", open)}");
    }

    [SoakFact] public void Every_grassland_match_ends() => Sweep("Game0");
    [SoakFact] public void Every_desert_match_ends() => Sweep("Game1");
}
