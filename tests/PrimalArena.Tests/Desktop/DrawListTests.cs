using System.Numerics;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

/// <summary>
/// The frame's draw list: what is seen, grouped into few instanced draws, in an order that keeps the
/// picture (opaque, then shadows, then translucent far to near), with every renderer's colour read anew.
/// </summary>
public sealed class DrawListTests : IDisposable
{
    readonly MeshCache _meshes = new(upload: false);
    readonly World _world = new();
    readonly Camera _cam;

    public DrawListTests()
    {
        var g = new GameObject("cam") { tag = Camera.MainCameraTag };
        g.transform.localPosition = new Vector3(0, 10, -10);
        _cam = g.AddComponent(new Camera { fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 200f });
        _world.Add(g);
        g.transform.LookAt(Vector3.Zero);
    }

    public void Dispose() => _meshes.Dispose();

    MeshRenderer Mesh(MeshShape shape, Vector3 at, float scale = 1f, bool unlit = false, Color? color = null)
    {
        var g = new GameObject(shape.ToString());
        g.transform.localPosition = at;
        g.transform.localScale = new Vector3(scale);
        var r = g.AddComponent(new MeshRenderer { shape = shape, unlit = unlit, color = color ?? Color.White });
        _world.Add(g);
        return r;
    }

    DrawList Build()
    {
        var list = new DrawList(_meshes);
        list.Build(_world.Rendering, _cam, SceneRenderer.ViewOf(_cam.transform), 16f / 9f, 720);
        return list;
    }

    int Box => _meshes.Id(MeshShape.Box, 0);
    int Finest(MeshShape s) => _meshes.Id(s, MeshCache.Levels - 1);

    [Fact]
    public void Seen_meshes_share_one_draw_per_mesh_lit_or_unlit_and_unseen_ones_are_left_out()
    {
        for (int i = 0; i < 5; i++) Mesh(MeshShape.Box, new Vector3(i - 2, 0, 0));
        Mesh(MeshShape.Box, new Vector3(0, 0, 2), unlit: true);
        Mesh(MeshShape.Box, new Vector3(1, 0, 2), unlit: true);
        Mesh(MeshShape.Box, new Vector3(0, 10, -14));  // behind the camera
        Mesh(MeshShape.Box, new Vector3(80, 0, 0));    // far off to the side
        var hidden = Mesh(MeshShape.Box, Vector3.Zero);
        hidden.gameObject.SetActive(false);
        Mesh(MeshShape.Box, Vector3.One).enabled = false;
        var otherLayer = Mesh(MeshShape.Box, Vector3.One);
        otherLayer.gameObject.layer = 5;
        _cam.cullingMask = ~(1 << 5);

        var list = Build();

        Assert.Equal(new[] { new DrawCommand(Box, 0, 7) }, list.Commands);
        // Unlit instances carry no normal rows; the program shows their colour as it is.
        Assert.Equal(Vector3.Zero, list.InstancesOf(Box)[6].Inverse1);
        Assert.NotEqual(Vector3.Zero, list.InstancesOf(Box)[0].Inverse1);
        Assert.Equal(7, list.Drawn);
        Assert.Equal(2, list.Culled);
        Assert.Equal(new Vector3(-2, 0, 0), list.InstancesOf(Box)[0].Model.Translation);
    }

    [Fact]
    public void A_renderer_faded_this_frame_draws_after_the_opaque_ones_far_to_near_and_returns_when_opaque()
    {
        int cone = Finest(MeshShape.Cone);
        var near = Mesh(MeshShape.Cone, new Vector3(0, 0, -4), scale: 3f);
        var far = Mesh(MeshShape.Cone, new Vector3(0, 0, 6), scale: 3f);
        Mesh(MeshShape.Cone, new Vector3(3, 0, 0), scale: 3f);
        var player = Mesh(MeshShape.Box, new Vector3(0, 0, 1));

        // See-through cover: the component changes the colour's alpha, nothing else.
        near.color = near.color.WithAlpha(0.4f);
        far.color = far.color.WithAlpha(0.4f);
        var list = Build();
        // The opaque cone's draw is the last opaque one, so the faded cones carry on in the same instanced
        // draw, after it: instances draw in order, so this is the same picture as a draw of their own.
        Assert.Equal(new[] { new DrawCommand(Box, 0, 1), new DrawCommand(cone, 0, 3) }, list.Commands);
        var cones = list.InstancesOf(cone);
        Assert.Equal(0f, cones[0].Model.Translation.Z, 3);   // the opaque one
        Assert.Equal(6f, cones[1].Model.Translation.Z, 3);   // far before near
        Assert.Equal(-4f, cones[2].Model.Translation.Z, 3);
        Assert.Equal(1f, cones[0].Color.W);
        Assert.Equal(102f / 255f, cones[2].Color.W, 5);
        Assert.Equal(player.transform.position, list.InstancesOf(Box)[0].Model.Translation);

        // Opaque again the next frame, and gone altogether at alpha 0.
        near.color = near.color.WithAlpha(1f);
        far.color = far.color.WithAlpha(0f);
        list.Build(_world.Rendering, _cam, SceneRenderer.ViewOf(_cam.transform), 16f / 9f, 720);
        Assert.Equal(new[] { new DrawCommand(Box, 0, 1), new DrawCommand(cone, 0, 2) }, list.Commands);
    }

    [Fact]
    public void Translucent_runs_of_different_meshes_keep_their_depth_order()
    {
        Mesh(MeshShape.Cone, new Vector3(0, 0, 1)); // opaque, drawn first
        int sphere = Finest(MeshShape.Sphere);
        var glass = new Color(1, 1, 1, 0.5f);
        Mesh(MeshShape.Box, new Vector3(0, 0, 8), color: glass);
        Mesh(MeshShape.Sphere, new Vector3(0, 0, 4), scale: 3f, color: glass);
        Mesh(MeshShape.Box, new Vector3(0, 0, 0), color: glass);
        var list = Build();
        Assert.Equal(new[]
        {
            new DrawCommand(Finest(MeshShape.Cone), 0, 1),
            new DrawCommand(Box, 0, 1), new DrawCommand(sphere, 0, 1), new DrawCommand(Box, 1, 1),
        }, list.Commands);
        Assert.Equal(1, list.TranslucentFrom); // the see-through ones go out together from here
    }

    [Fact]
    public void The_see_through_part_begins_at_the_marks_command_its_first_run_joins()
    {
        var tree = Mesh(MeshShape.Cone, new Vector3(0, 1, 1));
        tree.castShadow = true;
        Mesh(MeshShape.Disc, new Vector3(0, 1, 0), color: new Color(1, 1, 1, 0.5f)); // a see-through disc, not a dark mark
        Mesh(MeshShape.Box, new Vector3(0, 0, -4), color: new Color(1, 1, 1, 0.5f));
        var list = Build();
        int disc = _meshes.Id(MeshShape.Disc, 0);
        Assert.Equal(new[] { new DrawCommand(Finest(MeshShape.Cone), 0, 1), new DrawCommand(disc, 0, 2), new DrawCommand(Box, 0, 1) }, list.Commands);
        Assert.Equal(1, list.TranslucentFrom);

        // Nothing see-through: the part is empty.
        foreach (var r in _world.Rendering.MeshRenderers) r.color = r.color.WithAlpha(1f);
        list.Build(_world.Rendering, _cam, SceneRenderer.ViewOf(_cam.transform), 16f / 9f, 720);
        Assert.Equal(list.Commands.Count, list.TranslucentFrom);
    }

    [Fact]
    public void Shadows_come_after_every_opaque_mesh_and_small_spheres_get_coarse_meshes()
    {
        var rock = Mesh(MeshShape.Sphere, new Vector3(0, 1, 0), scale: 2f);
        rock.castShadow = true;
        Mesh(MeshShape.Sphere, new Vector3(1, 0, 15), scale: 0.2f); // a few pixels across
        Mesh(MeshShape.Box, new Vector3(2, 0, 0));

        var list = Build();
        int disc = _meshes.Id(MeshShape.Disc, 0);
        Assert.Equal(new[]
        {
            new DrawCommand(Box, 0, 1),
            new DrawCommand(_meshes.Id(MeshShape.Sphere, 0), 0, 1),
            new DrawCommand(Finest(MeshShape.Sphere), 0, 1),
            new DrawCommand(disc, 0, 1),
        }, list.Commands);
        var shadow = list.InstancesOf(disc)[0];
        Assert.Equal(new Vector3(0, 0.02f, 0), shadow.Model.Translation);
        Assert.Equal(0.28f, shadow.Color.W, 2);
    }

    [Fact]
    public void See_through_meshes_that_share_no_pixels_join_one_draw_and_dark_ground_marks_follow_the_opaque_ones()
    {
        var glass = new Color(1, 1, 1, 0.5f);
        var ground = Mesh(MeshShape.Disc, Vector3.Zero, scale: 40f, color: new Color(0.4f, 0.6f, 0.2f, 1f));
        Mesh(MeshShape.Cone, new Vector3(0, 0, 1)); // opaque
        Mesh(MeshShape.Box, new Vector3(-6, 0, 8), color: glass);
        Mesh(MeshShape.Sphere, new Vector3(0, 0, 4), color: glass);
        Mesh(MeshShape.Box, new Vector3(6, 0, 0), color: glass);
        Mesh(MeshShape.Disc, new Vector3(3, 0.02f, 3), scale: 2f, unlit: true, color: new Color(0, 0, 0, 0.12f)); // a patch
        var list = Build();

        int disc = _meshes.Id(MeshShape.Disc, 0);
        Assert.Equal(new[]
        {
            new DrawCommand(Finest(MeshShape.Cone), 0, 1),
            // The ground after what stands on it, and the patch in the same run over it.
            new DrawCommand(disc, 0, 2),
            // The two boxes far apart share a draw; the sphere between them overlaps neither.
            new DrawCommand(Box, 0, 2), new DrawCommand(Finest(MeshShape.Sphere), 0, 1),
        }, list.Commands);
        // The ground, lit once for the whole face, needs no lighting per pixel.
        var lit = list.InstancesOf(disc)[0];
        Assert.Equal(Vector3.Zero, lit.Inverse1);
        Assert.NotEqual(new Vector4(0.4f, 0.6f, 0.2f, 1f), lit.Color); // the light's sum, not the bare colour
        Assert.Equal(1f, lit.Color.W);
        Assert.Equal(ground.transform.position, lit.Model.Translation);
    }

    [Fact]
    public void A_ground_that_fills_the_view_becomes_the_frames_colour_unless_another_face_shares_its_height()
    {
        _cam.transform.localPosition = new Vector3(0, 20, -5);
        _cam.transform.LookAt(Vector3.Zero);
        var ground = Mesh(MeshShape.Disc, Vector3.Zero, scale: 300f, color: new Color(0.4f, 0.6f, 0.2f, 1f));
        Mesh(MeshShape.Disc, new Vector3(0, -0.02f, 0), scale: 400f, color: new Color(0.3f, 0.5f, 0.2f, 1f)); // under it: hidden
        Mesh(MeshShape.Cone, new Vector3(0, 0, 1));
        int disc = _meshes.Id(MeshShape.Disc, 0);

        var list = new DrawList(_meshes) { GroundAsFill = true };
        list.Build(_world.Rendering, _cam, SceneRenderer.ViewOf(_cam.transform), 16f / 9f, 720);
        Assert.Equal(1, Assert.Single(list.Commands).Count); // the cone alone
        Assert.DoesNotContain(list.Commands, c => c.Mesh == disc);
        var fill = Assert.NotNull(list.Ground);
        Assert.Equal(0f, fill.Height);
        Assert.NotEqual(new Vector4(0.4f, 0.6f, 0.2f, 1f), fill.Color); // lit once, as the disc would have been
        Assert.Equal(1f, fill.Color.W);

        // Asked not to, it draws the ground itself.
        list.GroundAsFill = false;
        list.Build(_world.Rendering, _cam, SceneRenderer.ViewOf(_cam.transform), 16f / 9f, 720);
        Assert.Null(list.Ground);
        Assert.Contains(list.Commands, c => c.Mesh == disc);

        // A second face at the ground's height would fight it for pixels: both are drawn as before.
        Mesh(MeshShape.Plane, new Vector3(2, 0, 2), scale: 3f, color: new Color(0.5f, 0.3f, 0.2f, 1f));
        list.GroundAsFill = true;
        list.Build(_world.Rendering, _cam, SceneRenderer.ViewOf(_cam.transform), 16f / 9f, 720);
        Assert.Null(list.Ground);
        Assert.Contains(list.Commands, c => c.Mesh == disc);

        // A ground that leaves part of the view open is drawn.
        ground.gameObject.SetActive(false);
        _world.Rendering.MeshRenderers.Where(r => r.shape == MeshShape.Plane).Single().gameObject.SetActive(false);
        ground.transform.localScale = new Vector3(10f);
        ground.gameObject.SetActive(true);
        list.Build(_world.Rendering, _cam, SceneRenderer.ViewOf(_cam.transform), 16f / 9f, 720);
        Assert.Equal(-0.02f, Assert.NotNull(list.Ground).Height, 4); // the wider one under it fills the view now
        Assert.Contains(list.Commands, c => c.Mesh == disc);
    }
}
