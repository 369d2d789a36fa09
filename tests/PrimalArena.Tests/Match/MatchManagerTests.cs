/*
 * Checks the course of a match as the manager runs it: placing creatures, handing out places,
 * ending, paying gold, shrinking the zone and reporting to analytics. Most tests build a
 * MatchFixture, write settings through its prepare callback, call Begin, and then cause deaths or
 * let time pass before reading the manager, the settings and the labels. Places are given from 20
 * downwards whatever the number of creatures, and several expected values rest on that. Gold
 * depends on both the place and the stored match count, so a test that checks gold has to know
 * both.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class MatchManagerTests
{
    [Fact]
    public void Every_spawn_point_gets_one_creature_and_is_removed()
    {
        var fx = new MatchFixture(bots: 4).Begin();
        // One real frame after the start pass, so that creatures have started and the count labels
        // are written before they are read.
        fx.Run(MatchFixture.Frame);
        Assert.Equal(5, fx.GM.Enemys.Count(e => e.Exists()));
        Assert.Contains(fx.PlayerObject, fx.GM.Enemys);
        Assert.Equal(4, fx.Bots.Count());
        Assert.All(fx.GM.Enemys, e => Assert.True(e!.GetComponent<Controll>()!.PlayerStarted));
        Assert.Empty(fx.World.FindAllWithTag(SceneNames.Tags.Respawn));
        // The next place to give out is 20 even with five creatures, so the first death here takes
        // place 20 and not 5.
        Assert.Equal(20, fx.GM.leaderNum);
        Assert.Equal(5, fx.GM.totalPlayers);
        Assert.Equal("5", fx.World.Find(SceneNames.HerbivoreCount)!.GetComponent<Text>()!.text);
        Assert.Equal("0", fx.World.Find(SceneNames.PredatorCount)!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The rows fit 3000 less 100 for each place below the first, held under a cap that depends on
    /// the match count. Place 17 gives 3000 - 1600 = 1400, under the cap of 1500 at count 4; place
    /// 5 would give 2600 at count 5 but is held to 2500. Counts 0 and 1 pay a flat 500 in these
    /// rows and count 3 a flat 1000. Counts 2, 6, 40 and even -3 show no cap.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 500)]
    [InlineData(1, 1, 500)]
    [InlineData(1, 20, 500)]
    [InlineData(2, 1, 3000)]
    [InlineData(2, 20, 1100)]
    [InlineData(3, 1, 1000)]
    [InlineData(3, 20, 1000)]
    [InlineData(4, 1, 1500)]
    [InlineData(4, 17, 1400)]
    [InlineData(5, 1, 2500)]
    [InlineData(5, 5, 2500)]
    [InlineData(5, 10, 2100)]
    [InlineData(6, 1, 3000)]
    [InlineData(40, 12, 1900)]
    [InlineData(-3, 2, 2900)]
    public void Gold_for_the_place_by_matches_started(int matchCount, int place, int expected)
    {
        // Without an analytics host the start doesn't raise the match count, so the count written
        // here is the one the payment uses. The 70 shows that gold is added to the balance and
        // doesn't replace it.
        var fx = new MatchFixture(bots: 1, prepare: w =>
        {
            w.Settings.SetInt(PrefKeys.LevelCount, matchCount);
            w.Settings.SetInt(PrefKeys.Gold, 70);
        }).Begin();
        // Set by hand, so any place can be paid out without playing the deaths that lead to it.
        fx.GM.playerNum = place;
        fx.GM.GameEnd(false);

        Assert.Equal(expected, fx.GM.gold);
        Assert.Equal(70 + expected, fx.World.Settings.GetInt(PrefKeys.Gold));
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), fx.World.Find(SceneNames.GoldText)!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Count 6 and place 1 pay 3000 in every row. From 3000 below the limit the balance lands
    /// exactly on it, from 3001 below it stops one short, and the higher starts are held at the
    /// limit and don't wrap round to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue - 3000, int.MaxValue)]
    [InlineData(int.MaxValue - 3001, int.MaxValue - 1)]
    public void Gold_booked_at_the_end_stops_at_the_largest_balance(int before, int after)
    {
        var fx = new MatchFixture(bots: 1, prepare: w =>
        {
            w.Settings.SetInt(PrefKeys.LevelCount, 6);
            w.Settings.SetInt(PrefKeys.Gold, before);
        }).Begin();
        fx.GM.playerNum = 1;
        fx.GM.GameEnd(true);
        // The match still reports its full 3000, even when the balance had no room for it.
        Assert.Equal(3000, fx.GM.gold);
        Assert.Equal(after, fx.World.Settings.GetInt(PrefKeys.Gold));
    }

    [Fact]
    public void The_scenes_match_manager_follows_scene_loads()
    {
        var world = new World();
        PrimalArena.Content.GameContent.Register(world);
        world.LoadSceneNow("Game0");
        // One step after each load lets the new scene's manager start before it is asked for its
        // state.
        world.Step(1f / 60f);
        Assert.True(GameManager.MatchOn(world));
        world.LoadSceneNow("Merge");
        world.Step(1f / 60f);
        Assert.True(GameManager.Of(world) is { menu: true }, "the merge board's manager is in its menu mode");
        Assert.False(GameManager.MatchOn(world));
        world.LoadSceneNow("Launch");
        // No step is needed here: the earlier scene's manager must be gone as soon as the load is
        // done.
        Assert.Null(GameManager.Of(world));
    }

    [Fact]
    public void A_standoff_whose_evolution_items_lie_untaken_for_long_ends_too()
    {
        var fx = new MatchFixture(bots: 1, player: p => p.predator = true, bot: b => b.predator = true).Begin();
        fx.Run(0.1f);
        fx.Player.level = 2;
        fx.FirstBot.level = 2;
        fx.Player.transform.position = Vector3.Zero; // inside the zone, where it outlives the wait
        fx.FirstBot.enabled = false; // a bot that never gets to the item (it lies behind rocks, say)
        // Far outside the zone of 100, so neither creature comes upon it, yet it counts as a level
        // change that is still possible.
        fx.Place(MatchFixture.Item("Evo", "Evo", g => g.AddComponent(new OnEvo { evoCount = 30 })), new Vector3(0, 0, 200));
        // The rounds add up to at least UntakenSeconds - 10 but stay below UntakenSeconds, so the
        // match must still be open. The 12 seconds that follow carry it past the limit.
        for (int s = 0; s < GameManager.UntakenSeconds - 10f; s += 10) Fed(10f);
        Assert.False(fx.GM.gameFinished, "an item may still be taken for a while");
        Fed(12f);
        Assert.True(fx.GM.gameFinished, "an item nobody took through the whole standoff is out of reach");
        Assert.Equal("NO ONE CAN WIN", fx.Info.t_info!.GetComponent<Text>()!.text);

        void Fed(float seconds)
        {
            fx.Player.GetFood(100f); // the fixture's player has nothing to eat; it must outlive the wait
            fx.Run(seconds);
        }
    }

    [Theory]
    [InlineData(false, false, true)]  // two predators of one level, nothing left to eat: a standoff
    [InlineData(true, false, false)]  // an evolution item is left: a level may still change
    [InlineData(false, true, false)]  // the player outranks the bot: a kill may still happen
    public void A_match_where_no_move_is_left_ends_with_the_player_in_its_place(bool evoLeft, bool playerHigher, bool ends)
    {
        var fx = new MatchFixture(bots: 1, player: p => p.predator = true, bot: b => b.predator = true).Begin();
        fx.Run(0.1f);
        fx.Player.level = playerHigher ? 3 : 2;
        fx.FirstBot.level = 2;
        if (evoLeft) fx.Place(MatchFixture.Item("Evo", "Evo", g => g.AddComponent(new OnEvo { evoCount = 30 })), new Vector3(0, 0, 200));
        // Long enough for the standoff to be noticed in the first case, and for the other two to
        // show that they are left running.
        fx.Run(3f);

        Assert.Equal(ends, fx.GM.gameFinished);
        if (!ends) return;
        Assert.Equal(fx.GM.leaderNum, fx.GM.playerNum); // the place the next death would have taken
        Assert.Equal("NO ONE CAN WIN", fx.Info.t_info!.GetComponent<Text>()!.text);
        // The end leaves time running at normal speed.
        Assert.Equal(1f, fx.World.Time.timeScale);
    }

    /// <summary>
    /// The sum is held at whichever end it would pass, so the smallest value plus -1 stays where it
    /// is. The last row doesn't overflow and must come out as an ordinary sum.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MaxValue, -5, int.MaxValue - 5)]
    public void Gold_additions_saturate(int a, int b, int sum) => Assert.Equal(sum, Gold.SaturatingAdd(a, b));

    [Fact]
    public void Places_fill_from_20_down_and_the_survivor_wins_at_the_next_count()
    {
        // 19 bots and the player make 20 creatures, so every place from 20 to 1 gets a name.
        var fx = new MatchFixture(bots: 19, prepare: w =>
        {
            w.Settings.SetString(PrefKeys.Nickname, "Ugg");
            w.Settings.SetInt(PrefKeys.LevelCount, 9);
        }).Begin();
        // A fixed list, because fx.Bots drops each bot as it dies and the index has to keep
        // matching the place.
        var bots = fx.Bots.ToList();
        Assert.Equal(19, bots.Count);

        var expected = new string[21];
        for (int i = 0; i < bots.Count; i++)
        {
            // Bot 0 dies first and takes place 20, bot 18 dies last and takes place 2, which
            // leaves place 1 for the player.
            expected[20 - i] = bots[i].nickname;
            bots[i].Death(1);
            fx.Run(0.1f);
        }
        // The last death doesn't end the match by itself. The win is found by a count that comes a
        // little later, and the 1.05 seconds below give it time to come.
        Assert.False(fx.GM.gameFinished);
        fx.Run(1.05f);

        Assert.True(fx.GM.gameFinished);
        Assert.Equal(1, fx.GM.playerNum);
        expected[1] = "Ugg";
        Assert.Equal(expected.Skip(1), fx.GM.LeaderString.Skip(1));
        // No gold was stored beforehand, so the balance is just the payment for place 1 at match
        // count 9.
        Assert.Equal(3000, fx.World.Settings.GetInt(PrefKeys.Gold));
        Assert.Equal("YOU ARE WIN", fx.Info.t_info!.GetComponent<Text>()!.text);
        Assert.False(fx.World.Find(SceneNames.Joystick)!.activeSelf);
        Assert.False(fx.World.Find(SceneNames.UI)!.activeSelf);
        Assert.Equal(1, fx.Count("GameFinish"));
        Assert.Equal(1, fx.Sound(SceneNames.EndGameSound).PlayCount);

        // The match ends once.
        fx.GM.GameEnd(false);
        Assert.Equal(3000, fx.World.Settings.GetInt(PrefKeys.Gold));
        Assert.Equal(1, fx.Count("GameFinish"));
        Assert.Equal("YOU ARE WIN", fx.Info.t_info.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_player_dying_second_takes_place_19_and_loses()
    {
        var fx = new MatchFixture(bots: 3, prepare: w => w.Settings.SetString(PrefKeys.Nickname, "Ugg")).Begin();
        var bots = fx.Bots.ToList();
        bots[0].Death(1);
        fx.Player.Death(1);

        // Read with no step in between: the player's own death gives the place and ends the match
        // inside the call, unlike a win.
        Assert.Equal(19, fx.GM.playerNum);
        Assert.Equal("Ugg", fx.GM.LeaderString[19]);
        Assert.True(fx.GM.gameFinished);
        Assert.Equal("YOU ARE DEAD", fx.Info.t_info!.GetComponent<Text>()!.text);
        // The match count was never written and reads as 0, where the payment is the flat 500.
        Assert.Equal(500, fx.World.Settings.GetInt(PrefKeys.Gold));

        // The others play on and keep filling places, with no second end.
        bots[1].Death(1);
        fx.Run(2f);
        Assert.Equal("YOU ARE DEAD", fx.Info.t_info.GetComponent<Text>()!.text);
        // Three deaths have used places 20, 19 and 18.
        Assert.Equal(17, fx.GM.leaderNum);
        Assert.Equal(1, fx.Count("GameFinish"));
    }

    [Fact]
    public void The_zone_shrinks_to_exactly_14_and_scales_its_visual()
    {
        var fx = new MatchFixture(bots: 1);
        // Set before Begin, so the shrinking starts just above the floor and reaches it within the
        // test.
        fx.GM.gameZone = 15f;
        var zone = fx.World.Find(SceneNames.GameZone)!;
        zone.transform.localScale = new Vector3(1, 3, 1);
        fx.Begin();
        fx.Run(1f);
        // One second takes off 0.65, so 14 is reached after about 1.5 seconds. The rest of the run
        // shows that it stops there exactly and doesn't step past it.
        Assert.Equal(14.35f, fx.GM.gameZone, 2);
        fx.Run(2f);
        Assert.Equal(14f, fx.GM.gameZone);
        // Only X and Z follow the zone's size; the height of 3 set above must stay.
        Assert.Equal(new Vector3(14, 3, 14), zone.transform.localScale);
    }

    [Fact]
    public void About_one_bot_name_in_five_is_a_numbered_player_name()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        var names = Enumerable.Range(0, 4000).Select(_ => fx.GM.GenerateNickname()).ToList();
        var numbered = names.Where(n => n.StartsWith("玩家", StringComparison.Ordinal)).ToList();

        // Over 4000 draws a chance of one in five strays by about 0.006, so a band of 0.03 to each
        // side leaves wide room for another seed while still catching a wrong rate.
        Assert.InRange(numbered.Count / 4000.0, 0.17, 0.23);
        // Skips the two characters of the prefix, so that only the number is parsed.
        Assert.All(numbered, n => Assert.InRange(int.Parse(n.AsSpan(2), CultureInfo.InvariantCulture), 1131, 98339));
        var pool = new HashSet<string>(BotNames.All);
        Assert.All(names.Except(numbered), n => Assert.Contains(n, pool));
        Assert.Equal(1557, fx.GM.selectedName.Count);
        Assert.True(fx.GM.nicklistsetted);
        Assert.Equal("Lorder", BotNames.All[0]);
        Assert.Equal("Zach", BotNames.All[^1]);
    }

    [Fact]
    public void A_match_reports_its_start_and_end_and_raises_the_match_count()
    {
        var fx = new MatchFixture(bots: 1, analytics: true, prepare: w => w.Settings.SetInt(PrefKeys.LevelCount, 4)).Begin();
        var sink = (RecordingAnalyticsSink)fx.World.Analytics;

        // The stored 4 is raised during the start, and the report below already carries the 5.
        Assert.Equal(5, fx.World.Settings.GetInt(PrefKeys.LevelCount));
        var start = Assert.Single(sink.Events);
        Assert.Equal("level_start", start.Name);
        Assert.Equal("""{"level_number":1,"level_name":"01_grass","level_count":5,"level_diff":"easy","level_type":"normal","game_mode":"classic"}""", start.Json);
        Assert.Equal(1, sink.Sends);

        // 3.7 seconds are reported as 3: the time is cut to whole seconds, not rounded.
        fx.Run(3.7f);
        fx.Player.Death(1);
        var end = sink.Events[^1];
        Assert.Equal("level_finish", end.Name);
        Assert.Equal("""{"level_number":1,"level_name":"01_grass","level_count":5,"level_diff":"easy","level_random":0,"level_type":"normal","game_mode":"classic","result":"lose","progress":5,"time":3,"continue":0}""", end.Json);
        Assert.Equal(2, sink.Sends);
        // Gold follows the raised count: fifth match, place 20.
        Assert.Equal(1100, fx.GM.gold);
    }

    /// <summary>
    /// A report needs both a stage with a name and an analytics host. The second row lacks the
    /// first, the third lacks the second, and in both the count must stay at 2. Stage numbers start
    /// at 0, so stage 1 is reported as the second level.
    /// </summary>
    [Theory]
    [InlineData(1, true, "02_sand")]
    [InlineData(-1, true, null)]
    [InlineData(0, false, null)]
    public void The_match_count_rises_only_with_a_reported_start(int stage, bool host, string? levelName)
    {
        var fx = new MatchFixture(bots: 1, analytics: host, prepare: w =>
        {
            w.Settings.SetInt(PrefKeys.LevelCount, 2);
            w.Settings.SetInt(PrefKeys.StageNum, stage);
        }).Begin();
        var sink = (RecordingAnalyticsSink)fx.World.Analytics;
        if (levelName == null)
        {
            Assert.Empty(sink.Events);
            Assert.Equal(2, fx.World.Settings.GetInt(PrefKeys.LevelCount));
        }
        else
        {
            using var doc = JsonDocument.Parse(Assert.Single(sink.Events).Json);
            Assert.Equal(levelName, doc.RootElement.GetProperty("level_name").GetString());
            Assert.Equal(3, fx.World.Settings.GetInt(PrefKeys.LevelCount));
        }
    }
}
