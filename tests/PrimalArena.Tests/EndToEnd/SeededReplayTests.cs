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
    // Taken again when the ground got its rocky rim (nobody leaves the stage), each creature's contact
    // circle was fitted to its model and its growth, scenery began to give way to creatures twice its size,
    // and a bot stopped going back to an item it could not get nearer to: all change who meets whom.
    [InlineData("Game0", 1, "frames 4442 place 3 deaths 18 levelUps 40/3 skills 4/37 places eb265b22506f8572 hash ee80e7d2c3f6973f")]
    [InlineData("Game0", 2, "frames 1834 place 6 deaths 15 levelUps 36/0 skills 1/36 places e1d091e967e4df1b hash 7fbccb181917e991")]
    [InlineData("Game1", 1, "frames 4294 place 2 deaths 19 levelUps 34/0 skills 1/34 places 5b07a319ecba5cb8 hash be2c5967cfc5266f")]
    [InlineData("Game1", 2, "frames 8852 place 2 deaths 19 levelUps 36/2 skills 3/34 places 47ed88c40b816221 hash 1c49443dbc44b94d")]
    [InlineData("Game0", 7, "frames 3325 place 1 deaths 19 levelUps 37/6 skills 7/31 places f40e42d25be09ce3 hash acc33ad4cc9f322c")]
    [InlineData("Game1", 5, "frames 3410 place 2 deaths 19 levelUps 41/1 skills 2/40 places cf32ca77e8716d44 hash 2415154485fce54b")]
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
