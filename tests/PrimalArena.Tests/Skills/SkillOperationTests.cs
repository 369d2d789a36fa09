/*
 * Calls the skill operations of Controll and the effects of OnModelEffect directly, without going
 * through slots. SkillOperationTests runs most operations on the player and on a bot in the same
 * scene, to separate what both get (flags, name colour, markers, model parts) from what belongs to
 * the player alone (camera, gauges, HUD icons). ModelEffectTests looks at the parts themselves:
 * that repeated calls add no duplicates, that they fit the measured model, and that a world which
 * draws nothing ends with the same head pose and measured shape.
 */
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Skills;

/// <summary>The operations no slot applies, and the player-only steps of all of them.</summary>
public class SkillOperationTests
{
    /// <summary>
    /// Gives back the fixture together with the creature under test. A bot is added beside the
    /// player, so the camera and HUD stay in the scene and can be checked for having been left
    /// alone.
    /// </summary>
    static (SkillFixture f, Controll c, OnModelEffect model) Subject(bool bot)
    {
        var f = new SkillFixture();
        if (!bot) return (f, f.Controll, f.Model);
        f.Creature("Bot", bot: true, out var c, out var m);
        // The bot holds the HUD references too, so only its Bot flag can keep the player-only steps away.
        c.ii_biggest = f.Controll.ii_biggest;
        c.ii_tracker = f.Controll.ii_tracker;
        c.ii_camouflage = f.Controll.ii_camouflage;
        c.ii_jump = f.Controll.ii_jump;
        c.shkala = f.Shkala;
        return (f, c, m);
    }

    /// <summary>
    /// Looks the part up by name under the model. A part that was not made and one that is switched
    /// off both count as absent, since the null from a missing part does not equal true.
    /// </summary>
    static bool HasPart(OnModelEffect m, string name) => m.transform.Find(name)?.gameObject.activeSelf == true;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Predator_and_herbivore_switch_diet_name_colour_and_for_the_player_icons_and_camera(bool bot)
    {
        var (f, c, model) = Subject(bot);
        f.Step(); // the gauges start showing the herbivore
        // Written straight to the field, so the gauge does not show it yet; the -3 appears only
        // when the diet switch refreshes the player's gauges.
        c.foodRate = -3;

        c.s_predator();
        Assert.True(c.predator);
        Assert.Equal(new Color(1f, 0.2f, 0.2f, 1f), c.t_nickname!.color);
        Assert.True(HasPart(model, OnModelEffect.CrestName));
        // A mask of -1 shows all layers. -513 clears bit 9 alone (512), and the herbivore's -1025
        // clears bit 10 alone (1024), so changing diet also has to put the other bit back.
        Assert.Equal(bot ? -1 : -513, f.Camera.cullingMask);
        Assert.Equal(bot ? "diet_herbivore" : "diet_predator", f.Shkala.i_status!.sprite);
        Assert.Equal(bot ? "" : "-3", f.Shkala.t_fooRate!.text);

        c.s_herbivore();
        Assert.False(c.predator);
        Assert.Equal(new Color(0.65f, 1f, 0.6f, 1f), c.t_nickname.color);
        Assert.False(HasPart(model, OnModelEffect.CrestName));
        Assert.Equal(bot ? -1 : -1025, f.Camera.cullingMask);
        Assert.Equal("diet_herbivore", f.Shkala.i_status.sprite);
    }

    [Fact]
    public void Scavenger_shows_its_icon_with_the_current_diet()
    {
        var f = new SkillFixture();
        f.Step();
        // Setting the flag directly leaves the gauge on its old icon. The predator icon below
        // therefore shows that s_scavenger reads the diet at the time of the call.
        f.Controll.predator = true;
        f.Controll.s_scavenger();
        Assert.True(f.Controll.scavenger);
        Assert.True(f.Shkala.i_scavenger!.enabled);
        Assert.Equal("diet_predator", f.Shkala.i_status!.sprite);
    }

    /// <summary>
    /// The result is the smaller of foodRate + 1 and -1: -5 gives -4, -1 gives 0 cut back to -1,
    /// and 0 gives 1, also cut to -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(-1, -1)]
    [InlineData(-5, -4)]
    public void Fat_raises_food_rate_to_at_most_minus_one_without_refreshing_the_gauge(int start, int expected)
    {
        var f = new SkillFixture();
        f.Controll.foodRate = start;
        f.Controll.s_fat();
        Assert.Equal(expected, f.Controll.foodRate);
        Assert.Equal("", f.Shkala.t_fooRate!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Long_neck_and_biggest_widen_only_the_players_view_and_dress_every_model(bool bot)
    {
        var (f, c, model) = Subject(bot);
        c.s_longNeck();
        Assert.Equal(bot ? 20f : 25f, f.CameraMovement.view);
        Assert.Equal(!bot, f.CameraMovement.doview);
        // Put back to 20 so that the widening by s_biggest is measured alone, as 23, and not on
        // top of the 25 from the long neck.
        f.CameraMovement.view = 20f;
        c.s_biggest();
        Assert.True(c.longNeck && c.biggest);
        Assert.Equal(bot ? 20f : 23f, f.CameraMovement.view);
        Assert.Equal(!bot, c.ii_biggest!.activeSelf);
        Assert.True(HasPart(model, OnModelEffect.NeckName));
        Assert.True(HasPart(model, OnModelEffect.SpikesName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Indicators_show_on_every_creature_and_hud_icons_for_the_player_only(bool bot)
    {
        var (_, c, model) = Subject(bot);
        c.s_droptail();
        c.s_poison();
        c.s_flight();
        c.s_tracking();
        c.s_camouflage();
        c.s_jump();
        Assert.True(c.tailDropping && c.poison && c.flight && c.tracking && c.camouflage && c.jump);
        Assert.True(c.i_droptail!.activeSelf);
        Assert.True(c.i_poison!.activeSelf);
        Assert.Equal(!bot, c.ii_tracker!.activeSelf);
        Assert.Equal(!bot, c.ii_camouflage!.activeSelf);
        Assert.Equal(!bot, c.ii_jump!.activeSelf);
        // A control: none of the six operations above concerns this icon, so it stays off for the
        // player too.
        Assert.False(c.ii_biggest!.activeSelf);
        foreach (var part in new[] { OnModelEffect.PoisonName, OnModelEffect.WingsName, OnModelEffect.LegsName })
            Assert.True(HasPart(model, part), part);
    }
}

public class ModelEffectTests
{
    [Fact]
    public void Skill_part_is_made_once_and_fitted_to_the_model()
    {
        var f = new SkillFixture();
        f.Model.effect_flight();
        f.Model.effect_flight();
        var wings = f.Model.transform.children.Where(t => t.gameObject.name == OnModelEffect.WingsName).ToList();
        Assert.Single(wings);
        // A part made while the game runs must join the model's world, not merely hang under its
        // transform.
        Assert.True(wings[0].gameObject.InWorld);

        // A model twice as wide gets wings that reach twice as far out.
        f.Creature("Wide", bot: true, out _, out var wide);
        // The body is widened before the effect is called, because the wings take their size from
        // the model as measured when they are made.
        wide.transform.Find("body")!.localScale = new System.Numerics.Vector3(2, 1, 2);
        wide.effect_flight();
        // The reach is the largest sideways distance of a wing piece from the middle, whichever
        // side it is on.
        float Reach(OnModelEffect m) => m.transform.Find(OnModelEffect.WingsName)!.children.Max(w => MathF.Abs(w.localPosition.X));
        Assert.Equal(2f * Reach(f.Model), Reach(wide), 3);
    }

    [Fact]
    public void Parts_stand_on_the_model_not_inside_it()
    {
        var f = new SkillFixture();
        f.Model.effect_biggest();
        f.Model.effect_jump();
        var top = f.Model.MeasureModel().Max.Y; // measured again: the parts are left out
        // The fixture's box is 1 high and centred at 0.5, so its top is at 1; a higher value would
        // mean that the spikes were measured as part of the body.
        Assert.Equal(1f, top, 3);
        foreach (var spike in f.Model.transform.Find(OnModelEffect.SpikesName)!.children)
            Assert.True(spike.localPosition.Y > top, "spikes sit on the back");
        foreach (var leg in f.Model.transform.Find(OnModelEffect.LegsName)!.children)
            Assert.True(leg.localPosition.Y < 0.5f, "springs sit under the body");
    }

    [Theory]
    [InlineData(0)]  // a plain quadruped
    [InlineData(3)]  // one born long-necked
    [InlineData(20)] // a biped
    public void Long_neck_grows_the_bodys_own_neck_with_the_head_on_top(int skin)
    {
        var world = new World(seed: 1);
        // Keeps the world's log from being written out during the test.
        world.Log.Writer = null;
        var model = world.Add(PrimalArena.Content.Skins.Model(skin));
        var fx = model.GetComponent<OnModelEffect>()!;
        var rig = model.GetComponent<CreatureRig>()!;
        var head = rig.headPivot!;
        float headY = head.position.Y;
        var before = fx.MeasureModel();

        fx.effect_longNeck();
        // The second call must change nothing: another neck would break the Single check below.
        fx.effect_longNeck();

        // On a rigged creature the neck hangs under the neck pivot, not directly under the model
        // as on the fixture's one-box model, so it is searched for there.
        var necks = rig.neckPivot!.children.Where(t => t.gameObject.name == OnModelEffect.NeckName).ToList();
        var neck = Assert.Single(necks);
        Assert.True(neck.gameObject.InWorld && neck.gameObject.activeSelf);
        Assert.False(rig.neckPivot.Find("NeckMesh")!.gameObject.activeSelf); // the old stick is gone
        var pieces = neck.children.Select(t => t.gameObject.GetComponent<MeshRenderer>()!).ToList();
        Assert.All(pieces, r => Assert.Equal(fx.body!.color, r.color));
        // Cylinders are the lengths of neck and spheres the joints. The taper check relies on the
        // cylinders being listed from the body towards the head.
        var segments = pieces.Where(r => r.shape == MeshShape.Cylinder).Select(r => r.transform).ToList();
        Assert.True(segments.Count >= 3);
        for (int i = 1; i < segments.Count; i++)
            Assert.True(segments[i].localScale.X < segments[i - 1].localScale.X, "the neck tapers to the head");
        // The head sits on the top joint, higher than it stood before.
        var top = neck.children.Where(t => t.gameObject.GetComponent<MeshRenderer>()!.shape == MeshShape.Sphere).MaxBy(t => t.localPosition.Z)!;
        // The neck runs along its local Z axis, so the joint with the largest Z is the top one and
        // the head must share that value.
        Assert.Equal(top.localPosition.Z, head.localPosition.Z, 4);
        Assert.True(head.position.Y > headY + 0.2f, $"head at {head.position.Y}, was {headY}");
        // The moved head does not shift what later parts are fitted to.
        var plain = PrimalArena.Content.Skins.Model(skin).GetComponent<OnModelEffect>()!;
        // A second creature of the same skin without the long neck supplies the spike heights to
        // expect.
        plain.effect_biggest();
        fx.effect_biggest();
        var ours = fx.transform.Find(OnModelEffect.SpikesName)!.children.Select(t => t.localPosition.Y);
        var theirs = plain.transform.Find(OnModelEffect.SpikesName)!.children.Select(t => t.localPosition.Y);
        Assert.Equal(theirs, ours);
        // The measured box does change with the raised head, so the equal spike heights show that
        // parts are not fitted to this new box.
        Assert.NotEqual(before.Max.Y, fx.MeasureModel().Max.Y);
    }

    [Fact]
    public void Where_nothing_is_drawn_skills_make_no_parts_and_the_long_neck_lifts_the_head_as_it_would_drawn()
    {
        (OnModelEffect Fx, CreatureRig Rig, long Made) Dressed(bool drawn)
        {
            // Both runs use the same seed and skin, so Drawn is the only difference between them.
            var world = new World(seed: 1) { Drawn = drawn };
            world.Log.Writer = null;
            var model = world.Add(PrimalArena.Content.Skins.Model(20));
            var fx = model.GetComponent<OnModelEffect>()!;
            // Taken after the model has been added, so that only objects made by the effects are
            // counted.
            long before = world.ObjectsAdded;
            fx.effect_longNeck();
            fx.effect_predator(true);
            fx.effect_biggest();
            fx.effect_poison();
            fx.effect_jump();
            fx.effect_flight();
            fx.effect_longNeck();
            return (fx, model.GetComponent<CreatureRig>()!, world.ObjectsAdded - before);
        }
        var seen = Dressed(drawn: true);
        var unseen = Dressed(drawn: false);
        Assert.True(seen.Made > 0);
        // Zero added objects means that the parts are not created at all, rather than created and
        // hidden.
        Assert.Equal(0, unseen.Made);
        // Lists the whole subtree with a parent before its children; direct children would not be
        // enough, because the neck sits deeper, under its pivot.
        static IEnumerable<Transform> Below(Transform t) => t.children.SelectMany(c => Below(c).Prepend(c));
        Assert.DoesNotContain(Below(unseen.Fx.transform), t => t.gameObject.name.StartsWith("fx_", StringComparison.Ordinal));
        Assert.Contains(Below(seen.Fx.transform), t => t.gameObject.name.StartsWith("fx_", StringComparison.Ordinal));
        // Compared exactly, since the head's pose must not depend on whether the neck is drawn.
        Assert.Equal(seen.Rig.headPivot!.position, unseen.Rig.headPivot!.position);
        Assert.Equal(seen.Rig.headPivot.rotation, unseen.Rig.headPivot.rotation);
        Assert.False(unseen.Rig.neckPivot!.Find("NeckMesh")!.gameObject.activeSelf);
        Assert.Equal(seen.Fx.MeasureModel(), unseen.Fx.MeasureModel()); // the contact shape is measured without the parts
    }

    [Fact]
    public void Tail_skill_shows_nothing_and_the_dropped_tail_leaves_an_effect_for_three_seconds()
    {
        var f = new SkillFixture();
        var effect = new ObjectTemplate("TailFx", () => new GameObject("TailFx"));
        f.Model.tailEffect = effect;
        // Moved off the origin, so an effect left at the default position would fail the check
        // below.
        f.Player.transform.position = new System.Numerics.Vector3(3, 0, 4);

        f.Model.effect_tailDrop(true);
        Assert.Null(f.World.Find("TailFx"));

        f.Model.effect_tailDrop(false);
        var fx = f.World.Find("TailFx");
        Assert.NotNull(fx);
        // Without a parent the effect stays where the tail fell and is not carried along by the
        // creature.
        Assert.Null(fx!.transform.parent);
        Assert.Equal(f.Model.transform.position, fx.transform.position);
        // 175 frames are 2.92 s and 185 are 3.08 s, one on either side of the three seconds.
        f.Step(175);
        Assert.True(fx.Exists());
        f.Step(10);
        Assert.False(fx.Exists());
    }
}
