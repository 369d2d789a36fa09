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
    // Taken again when the ground got its rocky rim (nobody leaves the stage) and each creature's contact
    // circle was fitted to its model and its growth: both change who meets whom.
    [InlineData("Game0", 1, "frames 2593 place 1 deaths 19 levelUps 39/12 skills 13/27 places c365307a85421542 hash 502af4b0bf664243")]
    [InlineData("Game0", 2, "frames 4373 place 2 deaths 19 levelUps 39/0 skills 1/39 places 61e921a49df9efb0 hash 215af2536a5631d9")]
    [InlineData("Game1", 1, "frames 3311 place 2 deaths 19 levelUps 37/1 skills 2/36 places 2df67e80e0d22a1a hash 5be517422401b2e6")]
    [InlineData("Game1", 2, "frames 6011 place 3 deaths 18 levelUps 42/1 skills 2/41 places d2154c3adb43c74d hash 09a071049eb2aade")]
    [InlineData("Game0", 7, "frames 4789 place 1 deaths 19 levelUps 38/7 skills 8/31 places 3a654e11f5dba753 hash 2c9721379eb8b4a9")]
    [InlineData("Game1", 5, "frames 9628 place 2 deaths 19 levelUps 41/1 skills 2/40 places 7e437980da82a557 hash 3f09dc0cd0e35519")]
    public void A_seeded_match_replays_exactly(string scene, int seed, string expected)
    {
        Assert.Equal(expected, Fingerprint(scene, seed));
    }

    /// <summary>The match's outcome and a hash of every creature's position after every frame.</summary>
    public static string Fingerprint(string scene, int seed)
    {
        var run = MatchRun.Start(seed, scene);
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
