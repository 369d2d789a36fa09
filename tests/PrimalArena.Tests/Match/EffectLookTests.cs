using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Hud;
using PrimalArena.Platform;
using PrimalArena.Tests.Platform;

namespace PrimalArena.Tests.Match;

/// <summary>Effects are looks: made only where drawn, and a finished one is shown again rather than made anew.</summary>
public class EffectLookTests
{
    [Fact]
    public void A_finished_effect_hides_and_comes_back_restarted_and_none_is_made_where_nothing_is_drawn()
    {
        var world = new World();
        var first = world.ShowLook(Effects.GrassPuff, new Vector3(1, 0, 1))!;
        var burst = first.GetComponent<Burst>()!;
        var piece = burst.pieces[0];
        float alpha = piece.Renderer.color.a;
        world.Run(20);
        Assert.NotEqual(Vector3.Zero, piece.Piece.localPosition); // flying out and fading
        Assert.True(piece.Renderer.color.a < alpha);

        // Two at once: the running one is not taken.
        var second = world.ShowLook(Effects.GrassPuff, new Vector3(5, 0, 5))!;
        Assert.NotSame(first, second);
        world.Run(60); // both past their life of 0.7 s
        Assert.True(first.Exists() && !first.activeSelf, "a pooled effect hides instead of going");

        var again = world.ShowLook(Effects.GrassPuff, new Vector3(9, 0, 9), Quaternion.Identity)!;
        Assert.Same(first, again);
        Assert.True(again.activeInHierarchy);
        Assert.Equal(new Vector3(9, 0, 9), again.transform.position);
        Assert.Equal(Vector3.Zero, piece.Piece.localPosition);
        Assert.Equal(alpha, piece.Renderer.color.a);
        long made = world.ObjectsAdded;
        world.Run(2);
        Assert.True(piece.Renderer.color.a < alpha, "it plays again from its start");

        world.Drawn = false;
        Assert.Null(world.ShowLook(Effects.GrassPuff, Vector3.Zero));
        Assert.Equal(made, world.ObjectsAdded);
    }
}
