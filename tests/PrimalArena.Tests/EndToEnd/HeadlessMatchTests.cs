using PrimalArena.Menu;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Tests.EndToEnd;

/// <summary>Whole matches on the real stage content, played by the autopilot.</summary>
public class HeadlessMatchTests
{
    static (MatchResult Result, MemorySettingsStore Store) RunMatch(int seed, int lvlCount, int goldBefore)
    {
        var store = new MemorySettingsStore();
        store.SetString(PrefKeys.Nickname, "玩家 4242");
        store.SetInt(PrefKeys.LevelCount, lvlCount);
        store.SetInt(PrefKeys.Gold, goldBefore);
        return (MatchRun.Start(seed, "Game0", settings: store).Play(900), store);
    }

    [Fact]
    public void A_seeded_match_ends_and_its_places_gold_and_store_agree()
    {
        var (r, store) = RunMatch(seed: 7, lvlCount: 6, goldBefore: 120);

        Assert.True(r.Finished, $"the match should end within the time limit (ran {r.GameSeconds:F0} s)");
        Assert.InRange(r.Place, 1, 20);
        Assert.Equal(r.Win, r.Place == 1);
        Assert.Equal(20, r.Places.Count);
        Assert.Equal("玩家 4242", r.Places[r.Place - 1]);
        // Everyone who finished ahead of the player may still be alive when the match ends; the player's
        // place and every place behind it are filled.
        for (int place = r.Place; place <= 20; place++)
            Assert.False(string.IsNullOrEmpty(r.Places[place - 1]), $"place {place} should hold a name");
        Assert.Equal(3100 - 100 * r.Place, r.Gold);
        Assert.Equal(120 + r.Gold, store.GetInt(PrefKeys.Gold));
        Assert.Equal(r.GoldInStore, store.GetInt(PrefKeys.Gold));
        Assert.True(r.Deaths >= 20 - r.Place, "every place behind the player is a death");
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var a = RunMatch(seed: 3, lvlCount: 1, goldBefore: 0).Result;
        var b = RunMatch(seed: 3, lvlCount: 1, goldBefore: 0).Result;
        Assert.Equal(a.Place, b.Place);
        Assert.Equal(a.GameSeconds, b.GameSeconds);
        Assert.Equal(a.Places, b.Places);
        Assert.Equal(500, a.Gold);
    }

    [Fact]
    public void A_match_that_ends_as_the_skill_panel_opens_is_not_left_paused()
    {
        // At this frame time the last death and the level-up of the panel fall in one frame.
        var run = MatchRun.Start(1274, "Game0", frameTime: 0.1f);
        var r = run.Play(1800);
        Assert.True(r.Finished, $"the match should end (ran {r.GameSeconds:F0} s)");
        Assert.Equal(1f, run.World.Time.timeScale);
        Assert.Null(PrimalArena.Skills.SelectSkills.Open(run.World));
    }
}
