/*
 * Builds the same stage or creature twice, once drawn and once not, and compares the two as lists
 * of text. Pieces writes one line per object that matters to play, and OnlySeen decides which
 * components are left out.
 */
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Stage;

public class StageLayoutTests
{
    /// <summary>Every object of a freshly built stage with its place, its colliders and what it does, in the world's order.</summary>
    static List<string> Pieces(Action<World> build, bool drawn, out int meshes)
    {
        // The same seed on both sides keeps random placement equal, so any difference comes from
        // the drawn flag.
        var world = new World(seed: 1) { Drawn = drawn };
        build(world);
        var pieces = new List<string>();
        meshes = 0;
        foreach (var g in world.Objects)
        {
            var kinds = g.components.Where(c => !OnlySeen(c)).Select(c => c switch
            {
                SphereCollider s => $"sphere {s.radius} {s.yieldsTo}",
                CapsuleCollider k => $"capsule {k.radius} {k.height} {k.center} {k.yieldsTo}",
                BoxCollider b => $"box {b.size} {b.center} {b.isTrigger}",
                var other => other.GetType().Name,
            });
            // Counted before look-only objects are skipped, so their meshes are included in the
            // total.
            meshes += g.components.Count(c => c is MeshRenderer);
            // A piece that is only a look is only seen; everything else must stand in both.
            if (g.components.Count > 0 && g.components.All(OnlySeen)) continue;
            // An object with no components at all is kept, since its place may still matter. Lines
            // are compared in order, so a changed build order fails too.
            pieces.Add($"{g.name} {g.tag} {g.transform.position} {g.transform.rotation} {g.transform.lossyScale} {string.Join(",", kinds)}");
        }
        return pieces;
    }

    static bool OnlySeen(Component c) => c is MeshRenderer || c.GetType().IsDefined(typeof(VisualOnlyAttribute), inherit: true);

    [Theory]
    [InlineData("Grassland")]
    [InlineData("Desert")]
    [InlineData("creature")]
    public void A_stage_or_creature_nothing_draws_leaves_out_only_what_is_seen_and_puts_the_rest_where_a_drawn_one_does(string name)
    {
        Action<World> build = name switch
        {
            "Desert" => w => Stages.Build(w, Stages.Desert),
            "Grassland" => w => Stages.Build(w, Stages.Grassland),
            _ => w => w.Add(Creatures.Creature("Bot", bot: true, w.Drawn)),
        };
        var drawn = Pieces(build, drawn: true, out int drawnMeshes);
        var unseen = Pieces(build, drawn: false, out int unseenMeshes);
        Assert.Equal(drawn, unseen);
        // Guards against an undrawn build that skips nothing: with 101 meshes drawn, at most 49
        // may remain.
        Assert.True(unseenMeshes < drawnMeshes / 2, $"{unseenMeshes} meshes unseen against {drawnMeshes} drawn");
    }
}
