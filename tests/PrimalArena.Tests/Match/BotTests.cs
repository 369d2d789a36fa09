/*
 * Tests how a bot picks a target, holds it and lets it go, and what its ring, marks and arrow tell
 * the player. Most tests start from StillBot, so a distance changes when the test moves something
 * and not because a bot walked. Items and creatures are put near the bot and the world is stepped,
 * which lets the sense (OnBotTrigger) notice them and the bot weigh them by priority. Where a
 * timer or a random draw matters, a test calls BotTarget or OnTriggerEnter directly. The results
 * are read from Target, targetPrior, timerBotMove and botfear.
 */
using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class BotTests
{
    /// <summary>One started bot that stands still (speed 0), its sense running.</summary>
    static (MatchFixture fx, Controll bot) StillBot(Action<Controll>? player = null, Action<Controll>? bot = null, int bots = 1)
    {
        var fx = new MatchFixture(bots: bots, player: player, bot: bot).Begin();
        // A walking bot would leave the few units at which tests place things, or reach its target
        // before the timer under test runs out.
        foreach (var b in fx.Bots) b.Speed = 0f;
        fx.World.Step(0.02f); // the senses start
        return (fx, fx.FirstBot);
    }

    /// <summary>
    /// A target some 1400 units off, which a still bot cannot reach, so contact does not end the
    /// chase before the timer does.
    /// </summary>
    static GameObject Far(MatchFixture fx) => fx.World.Add(new GameObject("far").At(new Vector3(1000, 0, 1000)));

    /// <summary>
    /// Climbs the ranks in turn: wandering gives way to food, food to evolution, evolution to a
    /// creature. Offers of equal rank are tried for food and for creatures, and must leave the
    /// target alone.
    /// </summary>
    [Fact]
    public void Targets_give_way_only_to_a_strictly_higher_priority()
    {
        var (fx, bot) = StillBot();
        Assert.Equal(Controll.PriorWander, bot.targetPrior);
        // Wandering is a target too: with nothing better in reach the bot heads for one of the
        // pivots.
        Assert.Contains(bot.Target!, fx.Pivots.pivots);

        var at = bot.transform.position;
        var plant = fx.Place(MatchFixture.FoodTemplate("Plant"), at + new Vector3(4, 0, 0));
        // The meat lies as far away as the plant, so the plant cannot win by being nearer.
        fx.Place(MatchFixture.FoodTemplate("Meat", predator: true), at + new Vector3(-4, 0, 0));
        fx.World.Step(0.02f);
        fx.World.Step(0.02f);
        Assert.Same(plant, bot.Target);
        Assert.Equal(Controll.PriorFood, bot.targetPrior);

        // Same rank and same 4 units of distance as the first plant: a bot that switched on equal
        // rank could waver between the two.
        fx.Place(MatchFixture.FoodTemplate("Plant2"), at + new Vector3(0, 0, 4));
        fx.World.Step(0.02f);
        fx.World.Step(0.02f);
        Assert.Same(plant, bot.Target);

        var evo = fx.Place(MatchFixture.Item(SceneNames.Evo, SceneNames.Tags.Evo, g => g.AddComponent(new OnEvo { evoCount = 10 })), at + new Vector3(0, 0, -4));
        fx.World.Step(0.02f);
        fx.World.Step(0.02f);
        Assert.Same(evo, bot.Target);
        Assert.Equal(Controll.PriorEvo, bot.targetPrior);

        bot.BotTarget(fx.PlayerObject, Controll.PriorCreature);
        Assert.Same(fx.PlayerObject, bot.Target);
        // The first offer ranks lower than the player, the second ranks the same; both are
        // refused, which pins the comparison as strictly greater.
        bot.BotTarget(evo, Controll.PriorEvo);
        bot.BotTarget(plant, Controll.PriorCreature);
        Assert.Same(fx.PlayerObject, bot.Target);
    }

    /// <summary>
    /// Food with neither flag is plant food, meat is for predators and corpse food for scavengers.
    /// When both flags are set the meat flag decides, so a scavenging herbivore is refused.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, true)]  // plant food, herbivore
    [InlineData(false, false, true, false, false)]  // plant food, predator
    [InlineData(true, false, true, false, true)]    // meat, predator
    [InlineData(true, false, false, true, false)]   // meat, scavenging herbivore
    [InlineData(true, true, false, true, false)]    // both flags read as meat
    [InlineData(false, true, false, true, true)]    // corpse food, scavenger
    [InlineData(false, true, true, false, false)]   // corpse food, predator that does not scavenge
    [InlineData(false, true, false, false, false)]  // corpse food, plain herbivore
    public void A_bot_forages_only_food_of_its_kind(bool meat, bool corpse, bool predator, bool scavenger, bool wanted)
    {
        var (fx, bot) = StillBot(bot: c => { c.predator = predator; c.scavenger = scavenger; });
        var food = fx.Place(MatchFixture.FoodTemplate("F", meat, corpse), bot.transform.position + new Vector3(4, 0, 0));
        fx.World.Step(0.02f);
        fx.World.Step(0.02f);
        Assert.Equal(wanted, bot.Target == food);
    }

    /// <summary>
    /// The item lies on the bot itself, so taking it needs no movement. Once the item is destroyed
    /// the bot must fall back to a pivot and not keep a dead target.
    /// </summary>
    [Fact]
    public void A_bot_that_takes_an_evolution_item_gains_its_share_and_wanders_on()
    {
        var (fx, bot) = StillBot();
        bot.evoCur = 0f;
        var evo = fx.Place(MatchFixture.Item(SceneNames.Evo, SceneNames.Tags.Evo, g => g.AddComponent(new OnEvo { evoCount = 40, effect = MatchFixture.Marker("fx_evo") })),
            bot.transform.position);
        bot.BotTarget(evo, Controll.PriorEvo);
        fx.World.Step(0.02f);
        fx.World.Step(0.02f);

        Assert.False(evo.Exists());
        // The share is cut to a whole number: a coefficient of 0.33 would turn 40 into 13.2 and
        // add 13.
        Assert.Equal((int)(bot.evoCoef * 40), bot.evoCur);
        Assert.Equal(1, fx.Count("fx_evo"));
        Assert.Equal(Controll.PriorWander, bot.targetPrior);
        Assert.Contains(bot.Target!, fx.Pivots.pivots);
    }

    /// <summary>
    /// The time allowed depends on what is chased: the player is dropped sooner than another
    /// target, and a frightened bot gives up soonest. The bounds are in seconds and cover the
    /// spread of the timer.
    /// </summary>
    [Theory]
    [InlineData("player", 1.5f, 4.5f)]
    [InlineData("other", 4.1f, 9.1f)]
    [InlineData("fear", 0.8f, 3.1f)]
    public void A_bot_gives_up_its_target_when_its_time_runs_out(string kind, float min, float max)
    {
        var (fx, bot) = StillBot();
        var target = kind == "player" ? fx.PlayerObject : Far(fx);
        // Fear has to be raised before the target is set, because the timer is checked right after
        // BotTarget and must already lie in the short fear range.
        if (kind == "fear") bot.BotFear();
        bot.BotTarget(target, Controll.PriorCreature);
        Assert.InRange(bot.timerBotMove, min, max);

        float t = 0f;
        // The limit of 12 seconds is above the longest timer of 9.1, so a bot that never lets go
        // fails the range check below and does not hang the test.
        while (bot.Target == target && t < 12f)
        {
            fx.World.Step(MatchFixture.Frame);
            t += MatchFixture.Frame;
        }
        Assert.InRange(t, min, max + MatchFixture.Frame);
        Assert.False(bot.botfear);
    }

    /// <summary>
    /// Being hidden costs about one food a second, from 80 down to a floor near 65. The far target
    /// would be dropped within 9.1 seconds in the open, so keeping it for 16 shows that hiding
    /// suspends the timer.
    /// </summary>
    [Fact]
    public void A_hidden_bot_with_food_to_spare_spends_it_and_keeps_its_target()
    {
        var (fx, bot) = StillBot();
        var far = Far(fx);
        bot.BotTarget(far, Controll.PriorCreature);
        bot.hidden = true;
        bot.foodCur = 80f;

        fx.Run(14f);
        Assert.Equal(66f, bot.foodCur, 0);
        Assert.Same(far, bot.Target);
        // At the earlier rate two more seconds would take 66 to 64; staying at about 65 shows that
        // the drain has stopped.
        fx.Run(2f);
        Assert.InRange(bot.foodCur, 64.9f, 65f);
        Assert.Same(far, bot.Target);
    }

    /// <summary>
    /// The tolerance is compared with the number alive: 3 is not below 2, so poisonous prey is
    /// left, while 3 is below 7 and it is hunted. Hunger overrides the tolerance, but nothing
    /// overrides hiding.
    /// </summary>
    [Theory]
    [InlineData(2, 100f, true, false, false)]  // three alive, tolerance 2: leaves it
    [InlineData(7, 100f, true, false, true)]   // fewer alive than its tolerance
    [InlineData(2, 20f, true, false, true)]    // hungry
    [InlineData(2, 100f, false, false, true)]  // not poisonous
    [InlineData(7, 20f, false, true, false)]   // hidden prey is not sensed
    public void A_predator_bot_hunts_poisonous_prey_only_when_few_are_left_or_it_is_hungry(
        int poisonRnd, float food, bool poison, bool hidden, bool hunted)
    {
        var (fx, hunter) = StillBot(bots: 2);
        var prey = fx.Bots.Last();
        Assert.Equal(3, fx.GM.totalPlayers);
        hunter.predator = true;
        var sense = hunter.GetComponentInChildren<OnBotTrigger>()!;
        // The sense keeps a predator flag of its own, so both have to be set when a running bot is
        // turned into a hunter.
        sense.predator = true;
        sense.poisonRnd = poisonRnd;
        hunter.foodCur = food;
        prey.poison = poison;
        prey.hidden = hidden;

        prey.transform.position = hunter.transform.position + new Vector3(3, 0, 0);
        fx.World.Step(0.02f);
        Assert.Equal(hunted, hunter.Target == prey.gameObject);
        Assert.False(hunter.botfear);
    }

    /// <summary>
    /// The trigger is called by hand with scripted draws, so each branch is reached on purpose: 1
    /// ignores the predator, 0 starts the flight.
    /// </summary>
    [Fact]
    public void A_herbivore_bot_flees_a_predator_it_cannot_kill_one_time_in_two()
    {
        var (fx, bot) = StillBot(player: c => { c.predator = true; c.level = 4; });
        var sense = bot.GetComponentInChildren<OnBotTrigger>()!;
        var body = fx.PlayerObject.GetComponent<CapsuleCollider>()!;
        var pivot = bot.Target;
        var rnd = new ScriptedRandom();
        fx.World.Random = rnd;

        fx.Player.hidden = true;
        sense.OnTriggerEnter(body);
        // A hidden predator must be dismissed before the draw; using up a random number here would
        // shift later draws in a seeded match.
        Assert.Equal(0, rnd.IntDraws);
        fx.Player.hidden = false;

        rnd.Ints.Enqueue(1);
        sense.OnTriggerEnter(body);
        Assert.Same(pivot, bot.Target);
        Assert.False(bot.botfear);

        rnd.Ints.Enqueue(0);
        sense.OnTriggerEnter(body);
        Assert.True(bot.botfear);
        Assert.Same(fx.PlayerObject, bot.Target);
        Assert.InRange(bot.timerBotMove, 0.8f, 3.1f);
    }

    /// <summary>
    /// Bot and player change role in place, and one frame later the ring and both marks must agree
    /// with who can kill whom. Prey shows eatTarget, a threat shows attention, and neutral shows
    /// neither.
    /// </summary>
    [Fact]
    public void Threat_colours_follow_the_kill_rule_on_the_next_frame_at_any_distance()
    {
        var (fx, bot) = StillBot(player: c => c.predator = true);
        var p = fx.PlayerObject.transform;
        p.position = Vector3.Zero;
        bot.transform.position = new Vector3(19, 0, 0);
        fx.Run(MatchFixture.Frame);
        Assert.Equal(Controll.PreyColor, bot.s_indicate!.color);
        Assert.True(bot.eatTarget!.activeSelf);
        Assert.False(bot.attention!.activeSelf);

        // Far off and a moment after it turned into a higher predator: the ring already says so.
        bot.transform.position = new Vector3(40, 0, 0);
        bot.predator = true;
        bot.level = 10;
        fx.Run(MatchFixture.Frame);
        Assert.Equal(Controll.ThreatColor, bot.s_indicate.color);
        Assert.True(bot.attention.activeSelf);
        Assert.False(bot.eatTarget.activeSelf);

        // The player in its moment of immortality after a tail drop cannot be eaten: no threat then.
        fx.Player.immortal = true;
        fx.Run(MatchFixture.Frame);
        Assert.Equal(Controll.NeutralColor, bot.s_indicate.color);
        fx.Player.immortal = false;

        // Two herbivores cannot kill each other, so even the level 10 bot is neutral.
        bot.predator = false;
        fx.Player.predator = false;
        fx.Run(MatchFixture.Frame);
        Assert.Equal(Controll.NeutralColor, bot.s_indicate.color);
        Assert.False(bot.attention.activeSelf);
        Assert.False(bot.eatTarget.activeSelf);
    }

    [Fact]
    public void The_tracker_arrow_starts_once_per_bot()
    {
        var (fx, bot) = StillBot(player: c => c.tracking = true);
        fx.PlayerObject.transform.position = Vector3.Zero;
        bot.transform.position = new Vector3(10, 0, 0);
        fx.Run(1.1f);
        var arrow = bot.arrow!.GetComponent<OnArrow>()!;
        Assert.True(arrow.doit);
        Assert.Same(fx.PlayerObject, arrow.prnt);
        Assert.Same(bot.gameObject, arrow.Player);

        // The flag is cleared by hand: if the tracker could start again, the next 2.1 seconds
        // would set it once more.
        arrow.doit = false;
        fx.Run(2.1f);
        Assert.False(arrow.doit);
        Assert.True(bot.playerTrackerDone);
    }

    [Fact]
    public void The_player_has_no_sense()
    {
        var (fx, _) = StillBot();
        Assert.Null(fx.PlayerObject.GetComponentInChildren<OnBotTrigger>());
        Assert.True(fx.FirstBot.GetComponentInChildren<OnBotTrigger>()!.startit);
    }

    /// <summary>
    /// Shared template for an item worth 30 evolution; Place puts an object made from it into the
    /// match.
    /// </summary>
    static readonly ObjectTemplate EvoItem = MatchFixture.Item("Evo", "Evo", g => g.AddComponent(new OnEvo { evoCount = 30 }));

    /// <summary>Drops the bot's target and lets it choose again in one frame.</summary>
    static GameObject? ChoiceOf(MatchFixture fx, Controll bot)
    {
        // Target and priority are cleared together, since a leftover priority would go on turning
        // down offers of equal or lower rank.
        bot.Target = null;
        bot.targetPrior = 0;
        fx.Run(MatchFixture.Frame);
        return bot.Target;
    }

    /// <summary>
    /// Walks one match through its stages: still moving, stalled with a level in hand, stalled at
    /// equal level, and after giving up on an item. Both creatures are predators, so level alone
    /// decides who can kill.
    /// </summary>
    [Fact]
    public void In_a_stalled_endgame_a_bot_hunts_the_player_it_can_kill_or_fetches_evolution_when_level()
    {
        var fx = new MatchFixture(bots: 1, player: p => p.predator = true, bot: b => b.predator = true).Begin();
        fx.Run(0.1f);
        var bot = fx.FirstBot;
        var outside = fx.Place(EvoItem, new Vector3(40, 0, 0));
        fx.GM.gameZone = GameManager.MinZone;
        bot.level = 3;
        fx.Player.level = 2;

        // A match that is still moving: the bot wanders as it always did.
        fx.GM.LastDeathTime = fx.World.Time.time;
        Assert.Contains(ChoiceOf(fx, bot), fx.Pivots.pivots);

        // A minute without a death: the bot comes for the player, however far it is.
        fx.GM.LastDeathTime = fx.World.Time.time - Controll.StalemateSeconds;
        Assert.Same(fx.PlayerObject, ChoiceOf(fx, bot));

        // One level: neither can kill the other, so the bot goes for the item outside the zone.
        bot.level = 2;
        Assert.Same(outside, ChoiceOf(fx, bot));

        // An item it could not get nearer to is given up, and its sense no longer offers it.
        bot.timerBotMove = -1f;
        fx.Run(MatchFixture.Frame);
        bot.BotTarget(outside, Controll.PriorEvo);
        Assert.NotSame(outside, bot.Target);
    }
}
