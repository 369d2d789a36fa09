/*
 * Checks two things the renderer relies on: the lists in world.Rendering and the world matrices
 * that transforms keep. The registry tests add objects built by Meshy, then destroy them or load
 * another scene, and run a frame before they look at what is left. The matrix test needs no world:
 * it changes a three-level chain step by step and compares each kept localToWorldMatrix with Walk,
 * which works the product out afresh from the local values.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

/// <summary>The renderer draws from the world's registry and the transforms' kept matrices, never from a walk.</summary>
public class RenderRegistryTests
{
    static GameObject Meshy(string name, Transform? parent = null)
    {
        var g = Fx.Obj(name, parent: parent);
        g.AddComponent(new MeshRenderer());
        return g;
    }

    [Fact]
    public void Renderers_and_texts_join_when_added_and_leave_when_destroyed()
    {
        var world = new World();
        var a = world.Add(Meshy("a"));
        var b = world.Add(Meshy("b"));
        var c = world.Add(Meshy("c"));
        var label = Fx.Obj("label");
        label.AddComponent(new WorldText { text = "x" });
        world.Add(label);
        Assert.Equal(3, world.Rendering.MeshRenderers.Count);
        Assert.Single(world.Rendering.WorldTexts);

        world.Destroy(a);
        // Here just the component goes while c itself stays in the world; a and label go as whole
        // objects, so both ways out of the registry are covered.
        world.Destroy(c.GetComponent<MeshRenderer>());
        world.Destroy(label);
        world.Run(1);

        var left = Assert.Single(world.Rendering.MeshRenderers);
        Assert.Same(b.GetComponent<MeshRenderer>(), left);
        Assert.Empty(world.Rendering.WorldTexts);

        // The one that moved into the gap can still leave.
        var d = world.Add(Meshy("d"));
        world.Destroy(b);
        world.Run(1);
        Assert.Same(d.GetComponent<MeshRenderer>(), Assert.Single(world.Rendering.MeshRenderers));
    }

    [Fact]
    public void A_scene_load_empties_the_registry_of_what_it_unloads()
    {
        var world = new World();
        world.RegisterScene("one", w => { w.Add(Meshy("a")); w.Add(Meshy("b")); });
        world.RegisterScene("two", w => w.Add(Meshy("c")));
        world.LoadSceneNow("one");
        Assert.Equal(2, world.Rendering.MeshRenderers.Count);
        world.LoadSceneNow("two");
        // The count is taken after a frame has run, so a renderer of scene "one" that was still
        // listed by then would make Assert.Single fail.
        world.Run(1);
        Assert.Equal("c", Assert.Single(world.Rendering.MeshRenderers).gameObject.name);
    }

    static Matrix4x4 Walk(Transform t)
    {
        // System.Numerics multiplies row vectors, so the first transform applied stands leftmost:
        // scale, rotation, translation, then the parent's matrix on the right. For leaf this gives
        // leaf * mid * root.
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? m : m * Walk(t.parent);
    }

    [Fact]
    public void Kept_world_matrices_follow_every_change_up_the_chain()
    {
        var root = Fx.Obj("root", new Vector3(1, 2, 3));
        root.transform.localScale = new Vector3(3, 1, 3); // a rotated child of this is sheared
        var mid = Fx.Obj("mid", new Vector3(0.5f, 0, 0), root.transform);
        mid.transform.localRotation = Rot.Yaw(30);
        var leaf = Fx.Obj("leaf", new Vector3(0, 1, 1), mid.transform);
        leaf.transform.localScale = new Vector3(0.5f, 2, 1);

        var changes = new Action[]
        {
            () => { },
            () => root.transform.localPosition = new Vector3(-4, 0, 2),
            () => root.transform.localScale = new Vector3(1, 2, 0.5f),
            () => mid.transform.localRotation = Rot.Euler(10, 70, 5),
            () => leaf.transform.localPosition = new Vector3(2, 0, 0),
            // Twice in a row without a read between: the second change must not be lost.
            () => { root.transform.localPosition = Vector3.One; _ = leaf.transform.localToWorldMatrix; root.transform.localPosition = Vector3.Zero; root.transform.localPosition = new Vector3(7, 0, 0); },
            () => leaf.transform.SetParent(root.transform, worldPositionStays: false),
            () => leaf.transform.SetParent(null),
        };
        // The changes pile up on one another, so their order matters. The empty first one checks
        // the matrices as built; after the SetParent calls leaf no longer hangs from mid.
        foreach (var change in changes)
        {
            change();
            // Matrix4x4 compares its elements without tolerance, so the kept matrix must come from
            // the same multiplications in the same grouping as in Walk.
            Assert.Equal(Walk(leaf.transform), leaf.transform.localToWorldMatrix);
            Assert.Equal(Walk(mid.transform), mid.transform.localToWorldMatrix);
        }
    }
}
