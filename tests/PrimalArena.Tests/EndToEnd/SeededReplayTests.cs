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
    // its own, so the window and the headless run play alike); and again when the ground got its rocky rim
    // (nobody leaves the stage), each creature's contact circle was fitted to its model and its growth,
    // scenery began to give way to creatures twice its size, and a bot stopped going back to an item it
    // could not get nearer to: all change who meets whom.
    [InlineData("Game0", 1, "frames 4629 place 3 deaths 18 levelUps 34/1 skills 2/33 places 9b377350cee3d1fa hash 21755383cfa56a31")]
    [InlineData("Game0", 2, "frames 4046 place 3 deaths 18 levelUps 40/0 skills 1/40 places d265c5ab2724d9b3 hash 225b6c467c90e2c5")]
    [InlineData("Game1", 1, "frames 2618 place 4 deaths 17 levelUps 39/2 skills 3/37 places 231cb18d7ff882e0 hash 15fc70780a16a57e")]
    [InlineData("Game1", 2, "frames 4582 place 2 deaths 19 levelUps 36/0 skills 1/36 places f7bcc2f1462d733f hash 6fd4279739628e6e")]
    [InlineData("Game0", 7, "frames 2715 place 1 deaths 19 levelUps 36/4 skills 5/32 places 27f3552fe1ded9f7 hash 45f6095135771ae8")]
    [InlineData("Game1", 5, "frames 6899 place 2 deaths 19 levelUps 43/1 skills 2/42 places 8c84ec4f218073cd hash c905a97210fa5209")]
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
