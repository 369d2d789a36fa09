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
    // Seeds 1 and 7 of the first stage reach a stalled endgame (a minute without a death, predators
    // only): the last bot now comes for the player, so the same places come sooner.
    [InlineData("Game0", 1, "frames 9773 place 2 deaths 19 levelUps 36/1 skills 2/35 places 972ec54c48cbff26 hash 08dd95f1d17bc1c3")]
    [InlineData("Game0", 2, "frames 4518 place 5 deaths 16 levelUps 38/1 skills 2/37 places 7bbaf9ea946cc14c hash 45450425d39c695b")]
    [InlineData("Game1", 1, "frames 5829 place 4 deaths 17 levelUps 34/0 skills 1/34 places d246069da78eecd4 hash dfddd4864982bdd3")]
    [InlineData("Game1", 2, "frames 3384 place 3 deaths 18 levelUps 42/2 skills 3/40 places 066cbaf8bb35b5df hash f299901e1b64fc30")]
    [InlineData("Game0", 7, "frames 7265 place 3 deaths 18 levelUps 34/1 skills 2/33 places 17f281efdefb0071 hash bbc670702c01f190")]
    [InlineData("Game1", 5, "frames 4299 place 2 deaths 19 levelUps 40/2 skills 3/38 places d1ea685e680f4760 hash 48b714a5dd6975be")]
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
