/*
 * Checks that scenery marked with Cover turns see-through while it hides a creature from the
 * camera and is restored afterwards. The first test plants two bushes by hand in a running match,
 * one on the sight line and one off it, then moves the first away. The second loads the stage and
 * compares the creatures CoverFade keeps in view with a count made from the match itself. Both
 * switch on World.Drawn and step the host before reading CoverFade's state.
 */
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class CoverFadeTests
{
    static GameObject Bush(World world, Vector3 at, float alpha = 1f)
    {
        var g = new GameObject("TestCover");
        g.transform.localPosition = at;
        SceneParts.Mesh("Crown", MeshShape.Sphere, new Color(0.2f, 0.6f, 0.2f, alpha), new Vector3(0, 0, 0), new Vector3(3, 3, 3), g.transform);
        g.AddComponent(new Cover());
        return world.Add(g);
    }

    [Fact]
    public void Cover_between_the_camera_and_a_creature_fades_while_it_is_there_and_comes_back_whole()
    {
        var run = MatchRun.Start(seed: 5, GameContent.FirstStage, autoplay: false);
        var world = run.World;
        world.Drawn = true; // fading is only worked out where something draws it
        for (int i = 0; i < 10; i++) run.Host.Step();
        var gm = world.Find("GameManager")!.GetComponent<GameManager>()!;
        var fade = world.Single<CoverFade>()!;
        Assert.True(fade.TargetCount >= 1);

        var eye = fade.Eye;
        var player = gm.Player!.transform.position + new Vector3(0, 1.2f, 0);
        // Sixty percent of the way from the eye to a point 1.2 above the player's position, so the
        // crown sits across the sight line. Its starting alpha of 0.9 shows that fading scales the
        // colour's own alpha.
        var between = Bush(world, Vector3.Lerp(eye, player, 0.6f), alpha: 0.9f);
        var aside = Bush(world, player + new Vector3(25, 0, -25));
        var crown = between.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!;
        var asideCrown = aside.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!;
        for (int i = 0; i < 60; i++) run.Host.Step(); // a second of wall time; the skill choice holds the match still

        // 0.9 * 0.3 = 0.27: the faded alpha is a share of the starting one, not a fixed 0.3.
        Assert.Equal(0.9f * 0.3f, crown.color.a, 3);
        Assert.Equal(1f, asideCrown.color.a);

        between.transform.position = player + new Vector3(-25, 0, 25);
        for (int i = 0; i < 60; i++) run.Host.Step();
        Assert.Equal(0.9f, crown.color.a, 5);
        Assert.Equal(new Color(0.2f, 0.6f, 0.2f, 0.9f), crown.color);
    }

    [Fact]
    public void The_match_scene_marks_its_trees_and_rocks_as_cover_and_keeps_nearby_creatures_in_sight()
    {
        var world = MatchRun.CreateWorld(5);
        var host = new HeadlessHost(world);
        world.Drawn = true; // fading, and the plants' meshes, are only there where something draws them
        host.Load(GameContent.FirstStage);
        for (int i = 0; i < 10; i++) host.Step();
        int covers = world.Objects.Count(o => o.GetComponent<Cover>() != null);
        Assert.True(covers > 10, $"trees and rocks should be cover, found {covers}");
        var fade = world.Single<CoverFade>()!;
        var gm = world.Find("GameManager")!.GetComponent<GameManager>()!;
        var player = gm.Player!.transform.position;
        int near = gm.Enemys.Count(e => e.Exists() && e != gm.Player && Vector3.Distance(e!.transform.position, player) <= fade.nearRadius);
        // The player takes one place and each living creature within nearRadius another, up to
        // MaxTargets.
        Assert.Equal(Math.Min(CoverFade.MaxTargets, 1 + near), fade.TargetCount);
    }
}
