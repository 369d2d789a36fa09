/*
 * Runs SeedSweep for real over small seed ranges, and also hands its summary made-up entries. The
 * playing tests take options from Options.Parse, pass them to SeedSweep.Run and hold the returned
 * entries against PlayOne, or against the JSON that ToJson builds from them. The made-up test
 * plays nothing, so its expected figures can be worked out by hand. Entries are matched to seeds
 * by index, which means Run must return them in seed order whatever order the games finish in.
 */
using PrimalArena.Desktop;
using PrimalArena.Desktop.Headless;

namespace PrimalArena.Tests.Desktop;

/// <summary>A sweep plays its seeds side by side; each must come out as that seed played alone.</summary>
public class SeedSweepTests
{
    // Long enough to reach the match and part of it. The first range is played partly on one thread, partly
    // on all, and includes a negative seed; the second is shorter than the part played on one thread.
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(7, 8)]
    public void Seeds_played_together_match_the_same_seeds_played_alone(int from, int to)
    {
        // The range includes both ends: -1..4 is six seeds and 7..8 is two. The first case also
        // makes the parser tell a leading minus from the range dots.
        var o = Options.Parse(new[] { "--headless", "--autoplay", "--seeds", $"{from}..{to}", "--seconds", "40" });
        Assert.Equal((from, to), (o.SeedFrom, o.SeedTo));
        var together = SeedSweep.Run(o, "Launch", progress: null);
        Assert.Equal(to - from + 1, together.Length);
        for (int i = 0; i < together.Length; i++)
        {
            // Plays the seed again by itself with the same options and scene. If worlds played
            // side by side shared state, the two entries would differ here.
            var alone = SeedSweep.PlayOne(o, o.SeedFrom + i, "Launch");
            Assert.Equal(alone, together[i]);
        }
        Assert.Contains(together, e => e.Result != "none"); // the road reached a match
        Assert.All(together, e => Assert.Equal(0, e.LogErrors));
    }

    [Fact]
    public void The_summary_counts_wins_places_and_matches_that_ran_out_of_time()
    {
        var o = Options.Parse(new[] { "--headless", "--autoplay", "--seeds", "1..3" });
        // Places are 1, 3 and 5, game seconds 100, 200 and 1800, and kills 5, 1 and 0. The third
        // seed is still running when its seconds run out, which separates the figures over all
        // seeds from the count of finished ones.
        var entries = new[]
        {
            new SeedSweep.Entry(1, "win", 1, 100, 5, 4, 3, "matchEnd", 0),
            new SeedSweep.Entry(2, "lose", 3, 200, 1, 2, 2, "matchEnd", 0),
            new SeedSweep.Entry(3, "running", 5, 1800, 0, 1, 1, "seconds", 1),
        };
        using var doc = System.Text.Json.JsonDocument.Parse(SeedSweep.ToJson(o, "Game0", entries, 1.5));
        var overall = doc.RootElement.GetProperty("overall");
        Assert.Equal(1, overall.GetProperty("wins").GetInt32());
        Assert.Equal(2, overall.GetProperty("finished").GetInt32());
        // One win over all three seeds, rounded to four decimals. Dividing by the two finished
        // matches would give 0.5 instead.
        Assert.Equal(0.3333, overall.GetProperty("winRate").GetDouble());
        Assert.Equal(3.0, overall.GetProperty("place").GetProperty("mean").GetDouble());
        // The deviation divides by the number of seeds: places 1, 3, 5 around a mean of 3 give the
        // square root of 8/3, or 1.633. Dividing by one less would give 2.
        Assert.Equal(1.633, overall.GetProperty("place").GetProperty("sd").GetDouble());
        Assert.Equal((1.0, 5.0), (overall.GetProperty("place").GetProperty("min").GetDouble(), overall.GetProperty("place").GetProperty("max").GetDouble()));
        // The unfinished seed counts in the spread: (100 + 200 + 1800) / 3 = 700.
        Assert.Equal((100.0, 1800.0, 700.0), (overall.GetProperty("gameSeconds").GetProperty("min").GetDouble(),
            overall.GetProperty("gameSeconds").GetProperty("max").GetDouble(), overall.GetProperty("gameSeconds").GetProperty("mean").GetDouble()));
        Assert.Equal((0.0, 5.0, 2.0), (overall.GetProperty("kills").GetProperty("min").GetDouble(),
            overall.GetProperty("kills").GetProperty("max").GetDouble(), overall.GetProperty("kills").GetProperty("mean").GetDouble()));
        Assert.Equal(1, overall.GetProperty("hitTimeLimit").GetInt32());
        Assert.Equal(1, overall.GetProperty("logErrors").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("seeds").GetArrayLength());
        Assert.Equal("running", doc.RootElement.GetProperty("seeds")[2].GetProperty("result").GetString());
    }

    [Fact]
    public void The_summary_of_whole_matches_on_fixed_seeds_is_the_least_most_and_mean_of_its_seeds()
    {
        var o = Options.Parse(new[] { "--headless", "--autoplay", "--seeds", "1..4" });
        // No --seconds is given here, so the default limit has to be long enough for each of the
        // four matches to reach its own end, which the stoppedBy check below relies on.
        var entries = SeedSweep.Run(o, "Game0", progress: null);
        using var doc = System.Text.Json.JsonDocument.Parse(SeedSweep.ToJson(o, "Game0", entries, 0));
        var root = doc.RootElement;
        var seeds = root.GetProperty("seeds").EnumerateArray().ToList();
        Assert.Equal(new[] { 1, 2, 3, 4 }, seeds.Select(s => s.GetProperty("seed").GetInt32()));
        Assert.All(seeds, s => Assert.Equal("matchEnd", s.GetProperty("stoppedBy").GetString()));
        var overall = root.GetProperty("overall");
        Assert.Equal(4, overall.GetProperty("finished").GetInt32());
        Assert.Equal(seeds.Count(s => s.GetProperty("result").GetString() == "win"), overall.GetProperty("wins").GetInt32());
        // Recomputes each spread from the per-seed part of the same JSON, so the two halves of the
        // report cannot drift apart.
        foreach (var figure in new[] { "place", "gameSeconds", "kills" })
        {
            var each = seeds.Select(s => s.GetProperty(figure).GetDouble()).ToArray();
            var spread = overall.GetProperty(figure);
            Assert.Equal(each.Min(), spread.GetProperty("min").GetDouble());
            Assert.Equal(each.Max(), spread.GetProperty("max").GetDouble());
            // The report rounds means to three decimals, so the recomputed mean is rounded the
            // same way before comparing.
            Assert.Equal(Math.Round(each.Average(), 3), spread.GetProperty("mean").GetDouble(), 6);
        }
        Assert.All(entries, e => Assert.InRange(e.Place, 1, 20));
        // Four matches never last to the same thousandth of a second: min and max come from different seeds.
        Assert.True(entries.Min(e => e.GameSeconds) < entries.Max(e => e.GameSeconds));
    }
}
