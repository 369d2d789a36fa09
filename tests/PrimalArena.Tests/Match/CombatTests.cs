/*
 * Tests what happens when creatures meet, die, leave the zone or hide in grass. The kill rule is
 * checked on bare creatures outside a match. The other tests start a MatchFixture, move creatures
 * into or out of contact and step the world, or call Death and GrassHide directly to skip the
 * approach. They then read the creature's state together with what the match shows: places,
 * corpses, effects, sounds, panels and parked markers. Many cases turn on order, because a second
 * contact or death in the same step must not count twice.
 */
using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class CombatTests
{
    /// <summary>
    /// The object is not added to a world: the kill rule is decided from these four values of the
    /// two creatures.
    /// </summary>
    static Controll Creature(bool predator, int level, bool biggest = false, bool flight = false)
    {
        var g = new GameObject("c");
        return g.AddComponent(new Controll { predator = predator, level = level, biggest = biggest, flight = flight });
    }

    /// <summary>
    /// Level matters between two predators, while a plain herbivore is prey at any level. Flight
    /// protects from a predator that neither flies nor is biggest, and biggest outranks level
    /// unless both are biggest. Being a herbivore rules out killing whatever else is set.
    /// </summary>
    public static TheoryData<string, Controll, Controll, bool> KillRule => new()
    {
        { "equal predators bump", Creature(true, 3), Creature(true, 3), false },
        { "higher predator kills", Creature(true, 4), Creature(true, 3), true },
        { "lower predator cannot", Creature(true, 3), Creature(true, 4), false },
        { "herbivore never kills", Creature(false, 9), Creature(false, 1), false },
        { "predator kills any plain herbivore", Creature(true, 1), Creature(false, 9), true },
        { "flying herbivore is safe", Creature(true, 5), Creature(false, 1, flight: true), false },
        { "flying predator catches flyers", Creature(true, 5, flight: true), Creature(false, 1, flight: true), true },
        { "biggest catches flyers", Creature(true, 1, biggest: true), Creature(false, 1, flight: true), true },
        { "biggest beats any level", Creature(true, 1, biggest: true), Creature(true, 9), true },
        { "biggest falls only to biggest", Creature(true, 9), Creature(false, 1, biggest: true), false },
        { "biggest on biggest herbivore", Creature(true, 1, biggest: true), Creature(false, 5, biggest: true), true },
        { "biggest predators of equal level", Creature(true, 3, biggest: true), Creature(true, 3, biggest: true), false },
        { "biggest herbivore never kills", Creature(false, 9, biggest: true), Creature(false, 1), false },
    };

    [Theory]
    [MemberData(nameof(KillRule))]
    public void Kill_rule(string because, Controll a, Controll b, bool mayKill)
    {
        Assert.True(a.CheckKill(b.gameObject) == mayKill, because);
        // Two creatures in contact may test each other in the same step, so a pair allowed to kill
        // both ways could both die.
        if (mayKill) Assert.False(b.CheckKill(a.gameObject), because + ": never both ways");
    }

    static MatchFixture Touching(Action<Controll>? player = null, Action<Controll>? bot = null)
    {
        var fx = new MatchFixture(bots: 1, player: player, bot: bot).Begin();
        // At 0.6 units apart the bodies overlap, so the next fixed step reports the contact.
        fx.FirstBot.transform.position = fx.PlayerObject.transform.position + new Vector3(0.6f, 0, 0);
        return fx;
    }

    [Fact]
    public void A_dropped_tail_saves_the_creature_and_still_rewards_the_attacker()
    {
        var fx = Touching(player: c => c.predator = true, bot: c => c.tailDropping = true);
        var bot = fx.FirstBot;
        // Read before the step, because the contact adds the tail bonus to ForwardSpeed.
        float speed = bot.Speed;
        fx.World.Step(0.02f); // one fixed step: the contact

        Assert.True(bot.PlayerStarted);
        Assert.True(bot.immortal);
        Assert.False(bot.tailDropping);
        Assert.False(bot.i_droptail!.activeSelf);
        Assert.InRange(bot.ForwardSpeed - speed, 7.9f, 8f); // one frame of decay after the contact
        Assert.Equal("ENEMY DROPPED TAIL", fx.Info.t_info!.GetComponent<Text>()!.text);
        // The attacker is paid although the prey lives on, and the kill effect appears beside the
        // tail effect.
        Assert.Equal(25f, fx.Player.evoCur);
        Assert.Equal(1, fx.Count("fx_kill"));
        Assert.Equal(1, fx.Count("fx_tail"));
    }

    /// <summary>
    /// The bonus starts at 8 and wears off by about 4 a second: it passes 7 after roughly a quarter
    /// of a second, between the two checks, and is gone after two seconds. Immortality hangs on the
    /// bonus and has no timer of its own.
    /// </summary>
    [Fact]
    public void Immortality_after_a_tail_drop_lasts_until_the_bonus_falls_below_7()
    {
        var fx = new MatchFixture(bots: 1, bot: c => c.tailDropping = true).Begin();
        var bot = fx.FirstBot;
        float speed = bot.Speed;
        // Death is called without an attacker; the tail is spent in its place and the bot stays in
        // the match.
        bot.Death(0);

        fx.Run(0.2f);
        Assert.True(bot.immortal);
        fx.Run(0.1f);
        Assert.False(bot.immortal);
        fx.Run(1.7f);
        Assert.Equal(0f, bot.tailDropSpeed);
        Assert.Equal(speed, bot.ForwardSpeed, 4);
        Assert.True(bot.PlayerStarted);
    }

    [Fact]
    public void Touching_an_immortal_creature_does_nothing_at_all()
    {
        var fx = Touching(player: c => c.predator = true, bot: c => { c.tailDropping = true; c.poison = true; });
        var bot = fx.FirstBot;
        fx.World.Step(0.02f);
        Assert.True(bot.immortal);
        var p = fx.Player;
        // Taken after the first contact, which did pay the attacker, so that a second reward would
        // show as a difference.
        var before = (p.foodRate, p.evoCur, kills: fx.Count("fx_kill"), sounds: fx.Sound(SceneNames.KillSound).PlayCount);

        // Part and touch again inside the 0.24 seconds.
        bot.transform.position += new Vector3(5, 0, 0);
        fx.World.Step(0.02f);
        bot.transform.position = fx.PlayerObject.transform.position + new Vector3(0.6f, 0, 0);
        fx.World.Step(0.02f);

        Assert.True(bot.immortal);
        Assert.True(bot.PlayerStarted);
        Assert.Equal(before, (p.foodRate, p.evoCur, fx.Count("fx_kill"), fx.Sound(SceneNames.KillSound).PlayCount));
    }

    /// <summary>
    /// Places are handed out from the last upwards: the first death fills entry 20 and leaves
    /// leaderNum at 19. A second count would leave 18 and another corpse.
    /// </summary>
    [Fact]
    public void A_bot_death_leaves_a_corpse_parks_the_plate_and_takes_the_next_place_once()
    {
        var fx = new MatchFixture(bots: 2).Begin();
        var bot = fx.FirstBot;
        // Plate and model are fetched first, because the bot's own object is destroyed soon after
        // its death.
        var plate = bot.CharacterUI!;
        var model = bot.model!;

        bot.Death(1);
        bot.Death(0); // a second kill in the same step must not take a second place
        Assert.Equal(19, fx.GM.leaderNum);
        Assert.Equal(bot.nickname, fx.GM.LeaderString[20]);
        Assert.Equal(1, fx.Count(SceneNames.Corpse));
        Assert.Equal(Controll.Parked, plate.transform.position);
        // The model is detached so that it can outlast the bot: the bot is gone within 0.1
        // seconds, the model within 0.7. The plate is parked out of view and stays.
        Assert.Null(model.transform.parent);
        Assert.Equal(-1, bot.animator!.GetInteger("Idle"));
        // One bot and the player are still alive, so the match goes on.
        Assert.False(fx.GM.gameFinished);

        fx.Run(0.1f);
        Assert.False(bot.gameObject.Exists());
        Assert.True(model.Exists());
        fx.Run(0.6f);
        Assert.False(model.Exists());
        Assert.True(plate.Exists());
    }

    /// <summary>
    /// Both bots touch the player from opposite sides in one step. They have the same level and so
    /// cannot kill each other, which leaves a single possible victim.
    /// </summary>
    [Fact]
    public void Two_killers_in_one_step_kill_the_prey_once()
    {
        var fx = new MatchFixture(bots: 2, bot: c => { c.predator = true; c.level = 5; }).Begin();
        var at = fx.PlayerObject.transform.position;
        var bots = fx.Bots.ToList();
        bots[0].transform.position = at + new Vector3(0.6f, 0, 0);
        bots[1].transform.position = at + new Vector3(-0.6f, 0, 0);
        fx.World.Step(0.02f);

        Assert.False(fx.Player.PlayerStarted);
        Assert.Equal(19, fx.GM.leaderNum);
        // The player, first to die among 20 places, is given the last one.
        Assert.Equal(20, fx.GM.playerNum);
        Assert.Equal(1, fx.Count(SceneNames.Corpse));
    }

    /// <summary>
    /// The countdown starts at 10 seconds and refills completely on return. Without the refill, the
    /// second stay of 9.9 seconds would kill the player at once.
    /// </summary>
    [Fact]
    public void The_danger_countdown_forgives_9_9_seconds_and_kills_at_10()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        var p = fx.Player;
        fx.GM.gameZone = 20f;
        fx.PlayerObject.transform.position = Vector3.Zero;
        fx.Run(MatchFixture.Frame);
        Assert.Equal(10f, p.dztimer);

        fx.PlayerObject.transform.position = new Vector3(50, 0, 0);
        fx.Run(9.9f);
        Assert.True(fx.DangerPanel.activeSelf);
        // With 0.1 of 10 seconds left the image should be about 0.01 full.
        Assert.InRange(fx.DangerImage.fillAmount, 0f, 0.02f);
        Assert.True(p.PlayerStarted);

        fx.PlayerObject.transform.position = Vector3.Zero;
        fx.Run(MatchFixture.Frame);
        Assert.False(fx.DangerPanel.activeSelf);
        Assert.Equal(10f, p.dztimer);

        fx.PlayerObject.transform.position = new Vector3(50, 0, 0);
        fx.Run(9.9f);
        Assert.True(p.PlayerStarted);
        // Brings the second stay to 10.1 seconds, just past the limit.
        fx.Run(0.2f);
        Assert.False(p.PlayerStarted);
        Assert.False(fx.DangerPanel.activeSelf);
        Assert.True(fx.GM.gameFinished);
    }

    /// <summary>
    /// The zone is shrunk before the match begins, so the player starts outside without having
    /// crossed the edge. The warning must come from position, not from a crossing.
    /// </summary>
    [Fact]
    public void A_player_placed_outside_the_zone_is_warned_before_the_countdown_runs_out()
    {
        var fx = new MatchFixture(bots: 1);
        fx.GM.gameZone = 20f; // spawn points stand 60 from the centre
        fx.Begin();
        fx.Run(MatchFixture.Frame);
        Assert.True(fx.Player.PlayerStarted);
        Assert.True(fx.DangerPanel.activeSelf);
    }

    [Fact]
    public void Killed_outside_the_zone_the_player_leaves_no_danger_panel_or_eye_marker_behind()
    {
        var fx = new MatchFixture(bots: 1, player: c => c.camouflage = true);
        fx.GM.gameZone = 20f;
        fx.Begin();
        fx.Run(0.5f);
        fx.Player.GrassHide(true);
        fx.Run(0.1f);
        Assert.True(fx.DangerPanel.activeSelf);
        Assert.Equal(fx.PlayerObject.transform.position, fx.Player.eyeHidden!.transform.position);

        // No step follows before the checks, so Death has to clear the panel and the marker
        // itself; a dead player may get no later update to do it.
        fx.Player.Death(0);
        Assert.False(fx.DangerPanel.activeSelf);
        Assert.Equal(Controll.Parked, fx.Player.eyeHidden.transform.position);
    }

    /// <summary>
    /// Leaving a patch shows the creature even if it still stands in another, and the patch it
    /// remains in hides it again one step later. The single visible step is expected here.
    /// </summary>
    [Fact]
    public void Leaving_one_of_two_grass_patches_shows_the_creature_until_the_other_hides_it_again()
    {
        var fx = new MatchFixture(bots: 1, player: c => c.camouflage = true).Begin();
        // Relies on Item adding its SphereCollider as the first component.
        var grass = MatchFixture.Item(SceneNames.Grass, SceneNames.Tags.Grass, g => ((SphereCollider)g.Components[0]).radius = 2f);
        fx.Place(grass, new Vector3(0, 0, 0));
        fx.Place(grass, new Vector3(2.5f, 0, 0));
        var p = fx.Player;
        // Halfway between the centres, 1.25 from each, so inside both patches of radius 2.
        fx.PlayerObject.transform.position = new Vector3(1.25f, 0, 0);

        fx.World.Step(0.02f); // begin
        fx.World.Step(0.02f); // overlap goes on: hide
        Assert.True(p.hidden);
        fx.World.Step(0.02f); // the plate follows at the next step
        Assert.Equal(Controll.Parked, p.CharacterUI!.transform.position);
        Assert.Equal(fx.PlayerObject.transform.position, p.eyeHidden!.transform.position);
        Assert.True(p.eyeHidden.activeSelf);

        // Now 3.5 from the first centre and 1 from the second: out of one patch, still in the
        // other.
        fx.PlayerObject.transform.position = new Vector3(3.5f, 0, 0);
        fx.World.Step(0.02f);
        Assert.False(p.hidden);
        fx.World.Step(0.02f);
        Assert.True(p.hidden);
        // Hide, show and hide again make three changes, with one effect and one sound for each.
        // Entering two patches at once counted as one.
        Assert.Equal(3, fx.Count("fx_grass"));
        Assert.Equal(3, fx.Sound(SceneNames.BushSound).PlayCount);
    }

    /// <summary>
    /// A bot's model is moved relative to the bot, so the bot itself keeps its place in the match.
    /// The bush sound that accompanies the player's hiding must stay silent here.
    /// </summary>
    [Fact]
    public void A_hidden_bot_takes_its_model_out_of_view_and_back()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        var bot = fx.FirstBot;
        bot.GrassHide(true);
        Assert.Equal(Controll.Parked, bot.model!.transform.localPosition);
        bot.GrassHide(false);
        Assert.Equal(Vector3.Zero, bot.model.transform.localPosition);
        Assert.Equal(0, fx.Sound(SceneNames.BushSound).PlayCount);
    }
}
