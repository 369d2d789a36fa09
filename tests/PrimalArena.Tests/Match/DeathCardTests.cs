/*
 * Covers what a player learns at death: the kill rule's reason, the death card, the closing
 * statistics and the names given to bots. The rule is tried on bare creatures, while the other
 * tests run a real stage through MatchRun. Started brings such a stage past the skill choice and
 * isolates the player, after which a test causes one chosen death and reads the on-screen texts
 * and the watcher's result. SharedNameTests searches seeds for two bots with the same nickname and
 * compares their shown names.
 */
using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Match;

/// <summary>The death card says who or what killed the player and why, before the end screen.</summary>
public class DeathCardTests
{
    /// <summary>
    /// The object joins no world, so the rule is tried on these flags and the level alone, without
    /// any stepping.
    /// </summary>
    static Controll Creature(bool predator, int level, bool biggest = false, bool flight = false) =>
        new GameObject("c").AddComponent(new Controll { predator = predator, level = level, biggest = biggest, flight = flight });

    /// <summary>
    /// In each row the first creature eats the second. Being biggest decides ahead of level and
    /// flight, so a level 1 biggest beats a level 9 predator. When both are biggest predators that
    /// advantage cancels out and level decides, 4 over 3; two flying predators are settled by level
    /// too.
    /// </summary>
    public static TheoryData<string, Controll, Controll, KillBranch> Branches => new()
    {
        { "plain plant eater", Creature(true, 1), Creature(false, 9), KillBranch.PlainPlantEater },
        { "higher predator", Creature(true, 4), Creature(true, 3), KillBranch.HigherLevel },
        { "flyer on flyer", Creature(true, 5, flight: true), Creature(false, 1, flight: true), KillBranch.FlyerOverFlyer },
        { "flying predators by level", Creature(true, 5, flight: true), Creature(true, 2, flight: true), KillBranch.HigherLevel },
        { "biggest over a higher level", Creature(true, 1, biggest: true), Creature(true, 9), KillBranch.BiggestOverAll },
        { "biggest over a flyer", Creature(true, 1, biggest: true), Creature(false, 1, flight: true), KillBranch.BiggestOverAll },
        { "biggest on biggest plant eater", Creature(true, 1, biggest: true), Creature(false, 5, biggest: true), KillBranch.BiggestOverBiggest },
        { "biggest predators by level", Creature(true, 4, biggest: true), Creature(true, 3, biggest: true), KillBranch.HigherLevel },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void The_reason_is_the_branch_of_the_kill_rule_that_fired(string because, Controll a, Controll b, KillBranch branch)
    {
        // CheckKill and KillBranchOf are asked separately and have to agree, or the card would
        // explain a kill by a rule that did not allow it.
        Assert.True(a.CheckKill(b.gameObject), because + ": the rule should let it kill");
        Assert.Equal(branch, a.KillBranchOf(b));
    }

    /// <summary>A real stage after the first choice, the player a level-2 plant eater and nobody near it.</summary>
    static (MatchRun Run, GameManager GM, Controll Player) Started()
    {
        var run = MatchRun.Start(6, "Game0", autoplay: false);
        run.Host.Step(3);
        // The match stands still until a skill is chosen, so nothing below would play out without
        // this call.
        run.World.FindObjectOfType<SelectSkills>()!.B_Selected();
        var gm = GameManager.Of(run.World)!;
        var player = gm.Player!.GetComponent<Controll>()!;
        player.s_herbivore();
        // Every other creature is drawn in around x = 50, keeping a hundredth of its old position
        // so that they don't all share one point. With the player at x = -20 that leaves roughly
        // 70 units between them, and only the death a test sets up can happen.
        foreach (var e in gm.Enemys)
            if (e.Exists() && e != gm.Player) e!.transform.position = new Vector3(50, 0, 0) + e.transform.position * 0.01f;
        player.transform.position = new Vector3(-20, 0, 0);
        return (run, gm, player);
    }

    static string Shown(World w, string name) => w.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void Eaten_by_a_creature_the_card_names_it_and_holds_the_end_screen_until_continue()
    {
        var (run, gm, player) = Started();
        var killer = gm.Enemys.First(e => e.Exists() && e != gm.Player)!.GetComponent<Controll>()!;
        // The killer has to be a predator because Started made the player a plant eater; level 7
        // is set so that the card's text is known.
        if (!killer.predator) killer.s_predator();
        killer.level = 7;
        killer.transform.position = player.transform.position + new Vector3(0.2f, 0, 0);
        run.Host.Step(3);

        Assert.False(player.PlayerStarted);
        var card = run.World.Single<DeathCard>()!;
        Assert.True(card.Showing);
        Assert.Equal("YOU WERE EATEN", Shown(run.World, "DeathTitle"));
        Assert.Equal($"by {killer.shownName} · level 7 · predator", Shown(run.World, "DeathWho"));
        Assert.Equal("Why: predators eat plant eaters that neither fly nor are biggest", Shown(run.World, "DeathWhy"));
        Assert.Same(killer.gameObject, Camera.Main(run.World)!.GetComponent<CameraMovement>()!.hero);
        var screen = run.World.Find("GameFinish")!;
        // The end screen is kept inactive, not merely covered, so its start has not run while the
        // card shows.
        Assert.False(screen.activeSelf, "the end screen waits behind the card");
        Assert.False(screen.GetComponent<GameFinish>()!.started, "its start (and its ads) waits too");

        var d = run.Watch.Result!.Death!.Value;
        Assert.Equal(("creature", killer.nickname, 7, true), (d.CauseName, d.Nickname, d.Level, d.Predator));

        card.next!.Click();
        run.Host.Step(1);
        Assert.False(card.Showing);
        Assert.True(screen.activeSelf);
    }

    [Fact]
    public void The_zone_and_hunger_are_named_and_the_card_goes_by_itself()
    {
        var (run, gm, player) = Started();
        // The player stands at x = -20, outside a zone of 15. Cutting its countdown to 0.05 s lets
        // it run out within the six steps instead of after the full ten seconds.
        gm.gameZone = 15f;
        player.dztimer = 0.05f;
        run.Host.Step(6);
        Assert.False(player.PlayerStarted, $"dz {player.dztimer} at {player.transform.position} zone {gm.gameZone} ts {run.World.Time.timeScale}");
        Assert.Equal("THE ZONE GOT YOU", Shown(run.World, "DeathTitle"));
        Assert.Equal("Why: outside the zone you have ten seconds to get back in", Shown(run.World, "DeathWhy"));
        Assert.Equal("zone", run.Watch.Result!.Death!.Value.CauseName);
        // No killer to name: the reason stands midway between the title and the button, not under an empty line.
        RectF At(string name) => run.World.Find(name)!.GetComponent<RectTransform>()!.GetRect();
        float above = At("DeathWhy").y - At("DeathTitle").yMax, below = At(DeathCard.NextButton).y - At("DeathWhy").yMax;
        Assert.True(Math.Abs(above - below) < 12f, $"{above:0} above the reason, {below:0} below it");
        // The card's time plus 0.2 s of margin, turned into a number of host steps; nobody presses
        // the button here.
        run.Host.Step((long)((DeathCard.ShowSeconds + 0.2f) / run.Host.FrameTime)); // the run itself stops at the match end
        Assert.False(run.World.Single<DeathCard>()!.Showing);
        Assert.True(run.World.Find("GameFinish")!.activeSelf);

        // The first match is over, so hunger needs a fresh one. A loss of 500 is far more than a
        // full gauge of 100.
        var (run2, _, player2) = Started();
        player2.GetFood(-500f);
        run2.Host.Step(1);
        Assert.Equal("YOU STARVED", Shown(run2.World, "DeathTitle"));
        Assert.Equal("hunger", run2.Watch.Result!.Death!.Value.CauseName);
    }

    [Fact]
    public void The_end_screen_tells_kills_level_and_time_and_a_best_only_when_beaten()
    {
        // This store is shared by the plays below, so each is measured against the records the
        // earlier ones left. The 500 seconds are out of reach for plays lasting about one second.
        var store = new MemorySettingsStore();
        store.SetInt(MatchBests.KillsKey, 3);
        store.SetInt(MatchBests.LevelKey, 1);
        store.SetInt(MatchBests.SecondsKey, 500);
        string Play(int kills, int level, bool kept = true)
        {
            var world = MatchRun.CreateWorld(6);
            if (kept)
            {
                // The keeper is added before MatchRun.Start loads the stage and would be lost in
                // that load without DontDestroyOnLoad.
                var keeper = new GameObject("Bests") { DontDestroyOnLoad = true };
                keeper.AddComponent(new MatchBests { Store = store });
                world.Add(keeper);
            }
            var run = MatchRun.Start(world, "Game0", autoplay: false);
            run.Host.Step(3);
            run.World.FindObjectOfType<SelectSkills>()!.B_Selected();
            // The cast covers the division by the frame time, and 60 then divides whole numbers:
            // at 60 frames a second, about 65 steps, just over a second, shown as 0:01.
            run.Host.Step((long)(65 / run.Host.FrameTime) / 60); // a second of play
            var gm = GameManager.Of(run.World)!;
            var pc = gm.Player!.GetComponent<Controll>()!;
            // Kills and level are written straight onto the creature before starvation ends the
            // match, so the statistics are known in advance.
            pc.kills = kills;
            pc.level = level;
            pc.GetFood(-500f);
            run.Host.Step(1);
            var stats = Shown(run.World, MatchEndTexts.Stats);
            Assert.Equal($"Kills {kills}  ·  Highest level {level}  ·  Survived 0:01", stats);
            return Shown(run.World, MatchEndTexts.Best);
        }

        // Only level beats its record, 4 over 1; 2 kills stay under 3.
        Assert.Equal("New personal best: highest level!", Play(kills: 2, level: 4));
        Assert.Equal(4, store.GetInt(MatchBests.LevelKey));
        Assert.Equal("", Play(kills: 3, level: 4)); // equal is no best
        // Against the records now standing at 3 kills and level 4, both 5 and 6 are better.
        Assert.Equal("New personal bests: most kills and highest level!", Play(kills: 5, level: 6));
        Assert.Equal(500, store.GetInt(MatchBests.SecondsKey));
        // A world whose host keeps no bests: the match beats an empty record, every time.
        string fresh = Play(kills: 2, level: 4, kept: false);
        Assert.Equal(fresh, Play(kills: 2, level: 4, kept: false));
        Assert.Equal("New personal bests: most kills, highest level and longest survival!", fresh);
        Assert.Equal(6, store.GetInt(MatchBests.LevelKey));
    }
}

public class SharedNameTests
{
    [Fact]
    public void Two_bots_of_one_name_are_told_apart_on_plates_and_in_the_feed_while_places_keep_the_name()
    {
        // Seeds where the draw gives two bots one name (the draw itself is left as it is).
        for (int seed = 1; seed < 200; seed++)
        {
            // Each seed gets its own match, and the search ends at the first with a shared name.
            // Grouping keeps the order of Enemys, so twins[0] is the earlier bot and keeps the
            // plain name, while the later one gets " II".
            var run = MatchRun.Start(seed, "Game0", autoplay: false);
            run.Host.Step(3);
            var bots = GameManager.Of(run.World)!.Enemys.Where(e => e.Exists()).Select(e => e!.GetComponent<Controll>()!).Where(c => c.Bot).ToList();
            var twins = bots.GroupBy(c => c.nickname).FirstOrDefault(g => g.Count() > 1)?.ToList();
            if (twins == null) continue;
            Assert.Equal(twins[0].nickname, twins[0].shownName);
            Assert.Equal(twins[0].nickname + " II", twins[1].shownName);
            Assert.Equal(twins[1].shownName, twins[1].t_nickname!.text);
            // The suffix lives in shownName alone; nickname stays as drawn for both.
            Assert.Equal(twins[0].nickname, twins[1].nickname);
            return;
        }
        // Reached only when no seed gave a pair, so the test cannot pass without having compared
        // anything.
        Assert.Fail("no seed below 200 drew two bots of one name");
    }
}
