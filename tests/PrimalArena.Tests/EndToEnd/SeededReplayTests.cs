using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Tests.EndToEnd;

/// <summary>
/// Seeded matches must play exactly as they did when these fingerprints were taken: the same places,
/// deaths, level-ups and skills, and the same creature positions frame by frame. A change that is
/// meant to alter play updates the table; any other change that fails here has altered the game.
/// </summary>
public class SeededReplayTests
{
    [Theory]
    // Taken again when a food's look stopped drawing from the match's random source (it has a stream of
    // its own, so the window and the headless run play alike): every seed plays another match since.
    [InlineData("Game0", 1, "frames 8733 place 2 deaths 19 levelUps 34/3 skills 4/31 places 939ef6113eaba98e hash 866d6a65ece0e183")]
    [InlineData("Game0", 2, "frames 3282 place 4 deaths 17 levelUps 41/2 skills 3/39 places 934608386e375fa7 hash 676c95a8957ceac2")]
    [InlineData("Game1", 1, "frames 4518 place 4 deaths 17 levelUps 34/0 skills 1/34 places 0ede2d5c431b9d91 hash 62c54bb043b60fb3")]
    [InlineData("Game1", 2, "frames 4814 place 5 deaths 16 levelUps 42/0 skills 1/42 places c76275d3fb4308db hash 21832260bee13606")]
    [InlineData("Game0", 7, "frames 5970 place 2 deaths 19 levelUps 34/1 skills 2/33 places 58cac43fbf76599b hash d59d787ee2d35660")]
    [InlineData("Game1", 5, "frames 3860 place 3 deaths 18 levelUps 42/1 skills 2/41 places abe346a8bbe6a466 hash d828b841c6223b9c")]
    public void A_seeded_match_replays_exactly(string scene, int seed, string expected)
    {
        Assert.Equal(expected, Fingerprint(scene, seed));
    }

    [Theory]
    [InlineData("Game0", 2)]
    [InlineData("Game1", 2)]
    public void A_match_plays_the_same_whether_or_not_it_is_drawn(string scene, int seed)
    {
        // The window's world runs the visual-only hooks the headless one skips; play must not notice.
        Assert.Equal(Fingerprint(scene, seed), Fingerprint(scene, seed, drawn: true));
    }

    /// <summary>The match's outcome and a hash of every creature's position after every frame.</summary>
    public static string Fingerprint(string scene, int seed, bool drawn = false)
    {
        var run = MatchRun.Start(seed, scene);
        run.World.Drawn = drawn;
        ulong hash = 14695981039346656037UL;
        run.Host.AfterStep += _ =>
        {
            var gm = run.Watch.Stats?.Manager;
            if (gm == null) return;
            foreach (var c in gm.Enemys)
            {
                if (!c.Exists()) { hash = Mix(hash, 0xdead); continue; }
                var p = c.transform.position;
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Z));
            }
        };
        var r = run.Play(900);
        long frames = run.Host.Frames;
        return $"frames {frames} place {r.Place} deaths {r.Deaths} levelUps {r.LevelUps}/{r.PlayerLevelUps} " +
               $"skills {r.PlayerSkills}/{r.BotSkills} places {StableHash(string.Join(",", r.Places)):x16} " +
               $"hash {hash:x16}";
    }

    static ulong StableHash(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in s) h = Mix(h, ch);
        return h;
    }

    static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;
}
