using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.View;

namespace PrimalArena.Tests.Match;

public class FrameViewTests
{
    [Fact]
    public void The_view_shows_each_creature_in_sight_with_the_class_its_marker_shows_and_leaves_out_the_hidden_and_the_far()
    {
        var fx = new MatchFixture(bots: 5, player: c => { c.predator = true; c.level = 3; }).Begin();
        foreach (var b in fx.Bots) b.Speed = 0f;
        fx.World.Step(0.02f);
        var me = new Vector3(30, 0, 10); // off the arena's centre, so distances are taken from the player
        fx.PlayerObject.transform.position = me;
        var bots = fx.Bots.ToList();
        var danger = bots[0]; danger.predator = true; danger.level = 9;
        var prey = bots[1]; prey.predator = false;
        var neutral = bots[2]; neutral.predator = false; neutral.flight = true; // the player cannot catch a flyer
        var hidden = bots[3]; hidden.predator = false;
        var far = bots[4]; far.predator = false;
        danger.transform.position = me + new Vector3(6, 0, 0);
        prey.transform.position = me + new Vector3(-6, 0, 0);
        neutral.transform.position = me + new Vector3(0, 0, 6);
        hidden.transform.position = me + new Vector3(0, 0, -6);
        fx.Run(1.1f); // the markers refresh once a second
        hidden.hidden = true;
        var cam = Camera.Main(fx.World)!;
        // Looking down on the player as a match's camera does (the fixture's camera only follows it).
        cam.gameObject.GetComponent<CameraMovement>()!.enabled = false;
        cam.transform.localPosition = me + new Vector3(0, 36, -28);
        cam.transform.localEulerAngles = new Vector3(MathF.Atan2(36, 28) * Rot.Rad2Deg, 0, 0);
        float range = FrameView.ViewRange(cam, fx.PlayerObject.transform.position);
        Assert.True(float.IsFinite(range), "the fixture's camera should look down on the field");
        far.transform.position = me + new Vector3(range + 5f, 0, 0);
        fx.World.Step(MatchFixture.Frame);

        var view = FrameView.Of(fx.World);
        Assert.True(view.InMatch && view.HasPlayer && !view.Over && !view.Paused);
        Assert.Equal(me, view.PlayerPosition);
        Assert.Equal(fx.World.Time.frameCount, view.Frame);
        Assert.Equal(fx.GM.gameZone, view.Zone);
        Threat At(Controll c) => view.Creatures.Single(v => v.Position == c.transform.position).Threat;
        Assert.Equal(Threat.Danger, At(danger));
        Assert.Equal(Threat.Prey, At(prey));
        Assert.Equal(Threat.Neutral, At(neutral));
        Assert.Equal(3, view.Creatures.Count);
        // The markers over the bots tell the same story: one rule for both.
        Assert.Equal(Controll.ThreatColor, danger.s_indicate!.color);
        Assert.Equal(Controll.PreyColor, prey.s_indicate!.color);
        Assert.Equal(Controll.NeutralColor, neutral.s_indicate!.color);
    }

    [Fact]
    public void The_view_follows_the_pause_the_end_of_the_match_and_a_scene_without_a_match()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        var view = FrameView.Of(fx.World);
        Assert.True(view.InMatch && view.InMatchScene && !view.InMenu);

        fx.World.Time.timeScale = 0f;
        fx.World.Step(MatchFixture.Frame);
        Assert.True(view.Paused && view.InMatch);
        fx.World.Time.timeScale = 1f;

        fx.GM.gameFinished = true;
        fx.World.Step(MatchFixture.Frame);
        Assert.True(view.Over && view.InMatchScene);
        Assert.False(view.InMatch || view.HasPlayer);
        Assert.Empty(view.Creatures);

        fx.World.RegisterScene("Empty", _ => { });
        fx.World.LoadSceneNow("Empty");
        Assert.False(view.InMatchScene || view.InMenu || view.HasPlayer);
        Assert.Equal(0f, view.Zone);
        Assert.Same(view, FrameView.Of(fx.World));
    }

    [Theory]
    // Straight down from 20 units with a 60 degree view on a 16:9 screen: the corners lie on the ground
    // 20 tan 30 deg up and down the screen and 16/9 of that across it.
    [InlineData(90f, 23.55f)]
    // Looking along the ground: the top of the screen sees the sky, so everything is in view.
    [InlineData(0f, float.PositiveInfinity)]
    public void The_view_range_is_the_farthest_screen_corner_on_the_ground(float pitch, float want)
    {
        var world = new World();
        world.Screen.width = 1600;
        world.Screen.height = 900;
        var g = new GameObject("cam");
        g.transform.localPosition = new Vector3(5, 20, -3);
        g.transform.localEulerAngles = new Vector3(pitch, 0, 0);
        var cam = g.AddComponent(new Camera { fieldOfView = 60f });
        world.Add(g);
        float range = FrameView.ViewRange(cam, new Vector3(5, 0, -3));
        if (float.IsInfinity(want)) Assert.True(float.IsPositiveInfinity(range));
        else Assert.Equal(want, range, 0.01f);
        // Measured from another point on the ground, the same corners are farther.
        if (!float.IsInfinity(want)) Assert.True(FrameView.ViewRange(cam, new Vector3(35, 0, -3)) > range + 20f);
    }

    [Fact]
    public void The_view_carries_the_shake_of_the_players_death()
    {
        var world = PrimalArena.Pilot.MatchRun.CreateWorld(seed: 3);
        world.LoadSceneNow(PrimalArena.Content.GameContent.FirstStage);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        var view = FrameView.Of(world);
        Assert.Equal(Vector2.Zero, view.Shake);
        GameManager.Of(world)!.Player!.GetComponent<Controll>()!.Death(1);
        world.Step(1f / 60f);
        var shake = world.Single<PrimalArena.Hud.MatchFeedback>()!.CameraShake;
        Assert.NotEqual(Vector2.Zero, shake);
        Assert.Equal(shake, view.Shake);
    }
}

public class EdgePulseViewTests
{
    /// <summary>The player at the centre under a match's camera, three still bots, and the view's range.</summary>
    static (MatchFixture Fx, List<Controll> Bots, float Range) Field()
    {
        var fx = new MatchFixture(bots: 3, player: c => { c.predator = true; c.level = 3; }).Begin();
        foreach (var b in fx.Bots) b.Speed = 0f;
        fx.World.Step(0.02f);
        fx.PlayerObject.transform.position = Vector3.Zero;
        var cam = Camera.Main(fx.World)!;
        cam.gameObject.GetComponent<CameraMovement>()!.enabled = false;
        cam.transform.localPosition = new Vector3(0, 36, -28);
        cam.transform.localEulerAngles = new Vector3(MathF.Atan2(36, 28) * Rot.Rad2Deg, 0, 0);
        var bots = fx.Bots.ToList();
        foreach (var b in bots) b.transform.position = new Vector3(0, 0, -200); // far off
        _ = FrameView.Of(fx.World);
        return (fx, bots, FrameView.ViewRange(cam, Vector3.Zero));
    }

    [Fact]
    public void A_threat_closing_in_from_off_screen_pulses_its_side_and_nothing_else_does()
    {
        var (fx, bots, range) = Field();
        var danger = bots[0]; danger.predator = true; danger.level = 9;
        var prey = bots[1]; prey.predator = false;
        var leaving = bots[2]; leaving.predator = true; leaving.level = 9;
        danger.transform.position = new Vector3(range + 10f, 0, 0);          // to the right
        prey.transform.position = new Vector3(-(range + 10f), 0, 0);         // to the left, harmless
        leaving.transform.position = new Vector3(0, 0, range + 5f);          // ahead (the top), going away
        fx.World.Step(MatchFixture.Frame);
        danger.transform.position += new Vector3(-0.5f, 0, 0);
        prey.transform.position += new Vector3(0.5f, 0, 0);
        leaving.transform.position += new Vector3(0, 0, 0.5f);
        fx.World.Step(MatchFixture.Frame);

        var e = FrameView.Of(fx.World).Edges;
        Assert.InRange(e.Right, 0.5f, 0.6f); // 9.5 of 22 units past the view's edge
        Assert.Equal((0f, 0f, 0f), (e.Left, e.Top, e.Bottom));

        // Once it is on screen, it is in the view's creatures instead, and no edge pulses.
        danger.transform.position = new Vector3(range - 2f, 0, 0);
        fx.World.Step(MatchFixture.Frame);
        Assert.False(FrameView.Of(fx.World).Edges.Any);
    }
}
