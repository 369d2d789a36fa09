using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// Draws the world through its main camera: every active mesh renderer on a layer the camera shows,
/// lit by <see cref="LitShader"/>, then the world texts facing the camera.
/// The game's world is left-handed (+x right, +y up, +z forward); raylib's is right-handed. We build the
/// view and projection ourselves with +z into the screen, which mirrors x relative to raylib, and cull
/// the other face so outward faces still show.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly MeshCache _meshes = new();
    readonly LitShader _shader = new();
    readonly FontAtlas _fonts;
    Rl.Material _litMaterial;
    Rl.Material _unlitMaterial;
    readonly List<(MeshRenderer Renderer, float Depth)> _translucent = new();

    static readonly Rl.Camera3D s_dummyCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);
    static readonly Color s_shadow = new(0f, 0f, 0f, 0.28f);

    public SceneRenderer(FontAtlas fonts)
    {
        _fonts = fonts;
        _litMaterial = LoadMaterialDefault();
        _litMaterial.Shader = _shader.Lit;
        _unlitMaterial = LoadMaterialDefault();
        _unlitMaterial.Shader = _shader.Unlit;
    }

    public int DrawnMeshes { get; private set; }
    /// <summary>False when the world texts are drawn by someone else (the name plates on the screen).</summary>
    public bool DrawTexts { get; set; } = true;

    /// <summary>Perspective for a view space with +z forward, into OpenGL's clip space (depth -1..1).</summary>
    public static Matrix4x4 PerspectiveForwardZ(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * Rot.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>The camera's view matrix (row vectors): world to a space with +x right, +y up, +z forward.</summary>
    public static Matrix4x4 ViewOf(Transform camera)
    {
        var world = Matrix4x4.CreateFromQuaternion(camera.rotation) * Matrix4x4.CreateTranslation(camera.position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    public void Draw(World world, Camera cam, int width, int height)
    {
        DrawnMeshes = 0;
        float aspect = width / (float)Math.Max(1, height);
        float near = MathF.Max(cam.nearClipPlane, 0.01f);
        float far = MathF.Max(cam.farClipPlane, near + 0.01f);
        var view = ViewOf(cam.transform);
        var proj = PerspectiveForwardZ(cam.fieldOfView, aspect, near, far);
        Vector3 camPos = cam.transform.position;
        Vector3 camFwd = cam.transform.forward;

        _shader.SetFrameUniforms(camPos);

        BeginMode3D(s_dummyCamera);
        Rl.Rlgl.SetMatrixProjection(Convert.ToRaylib(proj));
        Rl.Rlgl.SetMatrixModelView(Convert.ToRaylib(view));
        Rl.Rlgl.SetCullFace(0); // front: the mirror turns outward faces clockwise on screen

        _translucent.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (g.IsDestroyed || !g.activeInHierarchy || !cam.Draws(g.layer)) continue;
            var comps = g.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not MeshRenderer mr || !mr.enabled || mr.IsDestroyed) continue;
                if (mr.color.a < 0.999f)
                {
                    _translucent.Add((mr, Vector3.Dot(g.transform.position - camPos, camFwd)));
                    continue;
                }
                DrawRenderer(mr);
                if (mr.castShadow) DrawShadow(mr);
            }
        }

        // Far to near, so blending shows what lies behind.
        _translucent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (mr, _) in _translucent)
        {
            DrawRenderer(mr);
            if (mr.castShadow) DrawShadow(mr);
        }

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetCullFace(1);
        EndMode3D();

        if (DrawTexts) DrawWorldTexts(world, cam, width, height);
    }

    void DrawRenderer(MeshRenderer mr)
    {
        var model = _meshes.Base(mr.shape) * mr.transform.localToWorldMatrix;
        var material = mr.unlit ? _unlitMaterial : _litMaterial;
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Convert.ToRl(mr.color);
        DrawMesh(_meshes.Get(mr.shape), material, Convert.ToRaylib(model));
        DrawnMeshes++;
    }

    // A soft dark disc on the ground below the object.
    void DrawShadow(MeshRenderer mr)
    {
        var t = mr.transform;
        var p = t.position;
        if (p.Y < 0.05f) return;
        var s = t.lossyScale;
        float d = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * 1.1f;
        var model = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(p.X, 0.02f, p.Z);
        _unlitMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Convert.ToRl(s_shadow);
        DrawMesh(_meshes.Get(MeshShape.Disc), _unlitMaterial, Convert.ToRaylib(model));
    }

    /// <summary>Tells the font atlas about every world text before anything is drawn.</summary>
    public void PrepareTexts(World world)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is WorldText wt) _fonts.Need(wt.text);
        }
    }

    void DrawWorldTexts(World world, Camera cam, int width, int height)
    {
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * Rot.Deg2Rad);
        float near = MathF.Max(cam.nearClipPlane, 0.01f);
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (g.IsDestroyed || !g.activeInHierarchy || !cam.Draws(g.layer)) continue;
            var comps = g.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not WorldText wt || !wt.enabled || wt.IsDestroyed || string.IsNullOrEmpty(wt.text)) continue;
                var sp = cam.WorldToScreenPoint(g.transform.position);
                if (sp.Z < near) continue;
                float px = wt.size / (sp.Z * 2f * tanHalf) * height;
                if (px < 2f || px > height * 2f) continue;
                var size = _fonts.Measure(wt.text, px);
                _fonts.Draw(wt.text, new Vector2(sp.X - size.X * 0.5f, sp.Y - size.Y * 0.5f), px, Convert.ToRl(wt.color));
            }
        }
    }

    public void Dispose()
    {
        // The materials' shaders belong to LitShader; hand them raylib's default so UnloadMaterial leaves ours alone.
        var builtin = new Rl.Shader { Id = Rl.Rlgl.GetShaderIdDefault(), Locs = Rl.Rlgl.GetShaderLocsDefault() };
        _litMaterial.Shader = builtin;
        _unlitMaterial.Shader = builtin;
        UnloadMaterial(_litMaterial);
        UnloadMaterial(_unlitMaterial);
        _shader.Dispose();
        _meshes.Dispose();
    }
}
