/*
 * Pins down how a Controll begins a match and how evolution, food and poison change it. Each test
 * builds a MatchFixture, shaping creature templates, settings or random draws, and Begin then
 * starts the match, so whatever the start reads has to be set before that call. After it, tests
 * call methods such as GetEvo and GetFood directly, or place creatures and run time, and read the
 * outcome from the creature, the HUD and the sound counters. Follower turns listener callbacks
 * into text so that their order can be compared.
 */
using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class CreatureTests
{
    [Fact]
    public void Bots_start_with_their_drawn_evolution_share_and_no_level_up()
    {
        var rnd = new ScriptedRandom();
        // The queue is used up bot by bot: 0.2 and 0.3 go to the first, 0.4 and 0.81 to the
        // second. A changed draw order in the match start would shift these values and break the
        // asserts below.
        foreach (var f in new[] { 0.2f, 0.3f, 0.4f, 0.81f }) rnd.Floats.Enqueue(f); // speed bonus, evoCoef per bot
        var fx = new MatchFixture(bots: 2, random: rnd, bot: c => c.level = 2).Begin();

        var bots = fx.Bots.ToList();
        // The starting evolution is the drawn coefficient times 100: 0.3 gives 30 and 0.81 gives
        // 81.
        Assert.Equal(new[] { 30f, 81f }, bots.Select(b => b.evoCur));
        Assert.All(bots, b => Assert.Equal(2, b.level));
        Assert.Equal(5.2f, bots[0].Speed, 4);
        Assert.All(bots, b => Assert.True(b.PlayerStarted));
        Assert.All(bots, b => Assert.NotNull(b.model));
        Assert.All(bots, b => Assert.Equal(2, b.animator!.GetInteger("Move")));
    }

    [Fact]
    public void The_player_starts_one_level_up_with_its_stored_name_and_hidden_hud_icons()
    {
        var fx = new MatchFixture(bots: 1, player: c => c.level = 3,
            prepare: w => w.Settings.SetString(PrefKeys.Nickname, "Ugg")).Begin();
        var p = fx.Player;

        Assert.True(p.PlayerStarted);
        // The template's level 3 plus the level-up at the start; a bot skips that step and keeps
        // its template level.
        Assert.Equal(4, p.level);
        Assert.Equal(0f, p.evoCur);
        Assert.Equal("4", fx.World.Find(SceneNames.LevelText)!.GetComponent<Text>()!.text);
        Assert.Equal("Ugg", p.t_nickname!.text);
        Assert.Equal("Ugg", p.t_nicknameSdw!.text);
        Assert.False(p.s_indicate!.enabled);
        Assert.False(p.attention!.activeSelf);
        Assert.Null(p.eyeHidden!.transform.parent);
        Assert.False(fx.DangerPanel.activeSelf);
        foreach (var icon in new[] { SceneNames.TrackerIcon, SceneNames.BiggestIcon, SceneNames.CamouflageIcon, SceneNames.JumpIcon })
            Assert.False(fx.World.Find(icon)!.activeSelf);
        Assert.Equal(1, fx.Sound(SceneNames.LevelUpSound).PlayCount);
        // Without skill draws the level-up still widens the view and grows the model, but shows no effect.
        Assert.Equal(20.2f, fx.CameraMovement.view, 4);
        Assert.Equal(1.15f, p.modelPlace!.transform.localScale.X, 4);
        Assert.Equal(0, fx.Count("fx_level"));
        Assert.Same(p, fx.Shkala.heroControll);
    }

    sealed class Follower : ILevelUpListener, IEvolutionListener, IFoodListener, IDeathListener
    {
        /// <summary>
        /// One list for all callbacks, so the order between different kinds of event is kept as
        /// well.
        /// </summary>
        public readonly List<string> Heard = new();
        public void OnLevelUp(Controll c) => Heard.Add($"level {c.level}");
        public void OnEvolutionChanged(Controll c) => Heard.Add($"evo {c.evoCur}");
        public void OnFoodChanged(Controll c) => Heard.Add($"food {c.foodCur}");
        public void OnFoodRateChanged(Controll c) => Heard.Add($"rate {c.foodRate}");
        public void OnDied(Controll c) => Heard.Add("died");
    }

    [Fact]
    public void A_follower_hears_level_ups_evolution_food_and_death_in_the_order_they_happen()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        var p = fx.Player;
        var follower = new Follower();
        p.Listen(follower);
        p.Listen(follower); // once is enough

        p.GetEvo(60);
        // 60 + 50 = 110 passes 100, so the level rises and 10 is left. Listeners get the level-up
        // before the new evolution value, hence "level 2" ahead of "evo 10".
        p.GetEvo(50);
        p.GetFood(-30f);
        p.SetHungry(0);
        p.Death(1);
        // A second death of the same creature must stay silent: the expected list holds a single
        // "died".
        p.Death(1);

        Assert.Equal(new[] { "evo 60", "level 2", "evo 10", "food 70", "rate 0", "died" }, follower.Heard);
        Assert.True(fx.GM.gameFinished, "the match manager follows the player's death too");
    }

    /// <summary>
    /// The stored number is held to 0..10 before use, and the speed bonus grows by 0.04 per skin:
    /// skin 5 gives 0.2, skin 10 gives 0.4. The int.MinValue and int.MaxValue rows would expose
    /// arithmetic that overflows before the limit is applied.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 5, 0.2f)]
    [InlineData(10, 10, 0.4f)]
    // A stored skin outside the list reads as the nearest one in it.
    [InlineData(-1, 0, 0f)]
    [InlineData(int.MinValue, 0, 0f)]
    [InlineData(11, 10, 0.4f)]
    [InlineData(int.MaxValue, 10, 0.4f)]
    public void The_stored_skin_picks_the_player_model_and_adds_speed(int stored, int skin, float bonus)
    {
        var fx = new MatchFixture(bots: 1, prepare: w => w.Settings.SetInt(PrefKeys.CurSkin, stored));
        while (fx.Skins.Count <= 10) fx.Skins.Add(MatchFixture.SkinTemplate("Skin" + fx.Skins.Count));
        // Begin comes after the list has grown to eleven skins, because the start picks the model
        // from it.
        fx.Begin();
        Assert.Equal(5f + bonus, fx.Player.Speed, 4);
        Assert.Equal("Skin" + skin, fx.Player.model!.name);
        Assert.True(fx.Player.PlayerStarted);
        Assert.Equal(1, fx.Player.level);
    }

    [Fact]
    public void A_surplus_of_evolution_levels_up_once_now_and_again_at_the_next_gain()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        var p = fx.Player;
        int level = p.level;
        p.evoCoef = 3f;
        p.evoCur = 60f;

        // The gain is multiplied by evoCoef: 60 + 50 * 3 = 210. One level costs 100, and a single
        // call pays for one level at most, so 110 stays on the gauge.
        p.GetEvo(50);
        Assert.Equal(110f, p.evoCur);
        Assert.Equal(level + 1, p.level);

        // 110 + 3 = 113 pays for the second level and leaves 13. The last gain, 2 * 3, then gives
        // 19 with no level-up.
        p.GetEvo(1);
        Assert.Equal(13f, p.evoCur);
        Assert.Equal(level + 2, p.level);
        Assert.Equal(0.13f, fx.Shkala.skal_evo!.fillAmount, 4);

        p.GetEvo(2);
        Assert.Equal(19f, p.evoCur);
        Assert.Equal(level + 2, p.level);
        Assert.Equal(1, fx.Sound(SceneNames.EvoPickSound).PlayCount);
        // Each level-up adds 0.15 to the scale: one at the match start and two here make 1 + 3 *
        // 0.15 = 1.45.
        Assert.Equal(1.45f, p.modelPlace!.transform.localScale.X, 4);
    }

    [Fact]
    public void Food_fills_to_exactly_100_and_an_empty_gauge_kills()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        var p = fx.Player;

        p.GetFood(-30f);
        // 100 - 30 + 50 would be 120; the gauge stops at 100. The eating sound has played once
        // after both calls, so the loss made none.
        p.GetFood(50f);
        Assert.Equal(100f, p.foodCur);
        Assert.Equal(1f, fx.Shkala.skal_food!.fillAmount);
        Assert.Equal(1, fx.Sound(SceneNames.EatSound).PlayCount);

        // 100 - 120 stops at 0 rather than going negative, and reaching 0 kills within the call.
        // The object itself is only checked for removal after time has run.
        p.GetFood(-120f);
        Assert.Equal(0f, p.foodCur);
        Assert.False(p.PlayerStarted);
        Assert.True(fx.GM.gameFinished);
        fx.Run(0.1f);
        Assert.False(fx.PlayerObject.Exists());
    }

    [Fact]
    public void A_poison_kill_lowers_the_food_rate_until_the_hunger_tick_clears_it_on_the_hud_too()
    {
        var fx = new MatchFixture(bots: 1, player: c => c.predator = true, bot: c => c.poison = true).Begin();
        var bot = fx.FirstBot;
        // Close enough for the predator to eat the bot as soon as the match runs.
        bot.transform.position = fx.PlayerObject.transform.position + new Vector3(0.6f, 0, 0);
        fx.Run(0.1f);

        var p = fx.Player;
        Assert.False(bot.PlayerStarted);
        Assert.Equal(-4, p.foodRate);
        Assert.Equal("-4", fx.Shkala.t_fooRate!.text);
        Assert.Equal("YOU ARE POISONED", fx.Info.t_info!.GetComponent<Text>()!.text);
        Assert.Equal(2, fx.Sound(SceneNames.KillSound).PlayCount);
        Assert.Equal(25f, p.evoCur);
        Assert.Equal(1, fx.Count("fx_kill"));

        // Long enough for a hunger tick, which must reset both the creature's rate and the text
        // the HUD shows for it.
        fx.Run(2.5f);
        Assert.Equal(0, p.foodRate);
        Assert.Equal("0", fx.Shkala.t_fooRate.text);
    }

    [Fact]
    public void The_hud_diet_icon_follows_the_player_template_after_the_gauges_start()
    {
        var fx = new MatchFixture(bots: 1, player: c => { c.predator = true; c.scavenger = true; }).Begin();
        // The gauges take their icons from the player when they start, so one frame has to pass
        // before the sprites are read.
        fx.Run(MatchFixture.Frame);
        Assert.Equal(fx.Shkala.s_predator, fx.Shkala.i_status!.sprite);
        Assert.True(fx.Shkala.i_scavenger!.enabled);
    }
}
