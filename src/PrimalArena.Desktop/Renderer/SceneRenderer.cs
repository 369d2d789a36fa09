using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// Draws the world through its main camera: the frame's <see cref="DrawList"/> of the mesh renderers
/// the camera shows, instanced and lit by <see cref="LitShader"/>. The world texts are drawn flat by
/// <see cref="WorldLabels"/>, under the interface.
/// The game's world is left-handed (+x right, +y up, +z forward); raylib's is right-handed. We build the
/// view and projection ourselves with +z into the screen, which mirrors x relative to raylib, and cull
/// the other face so outward faces still show.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly MeshCache _meshes = new();
    readonly LitShader _shader = new();
    readonly FontAtlas _fonts;
    readonly DrawList _list;
    readonly InstanceBuffers _buffers;
    readonly TranslucentBatch _batch;

    static readonly Rl.Camera3D s_dummyCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);

    public SceneRenderer(FontAtlas fonts)
    {
        _fonts = fonts;
        _list = new DrawList(_meshes);
        _buffers = new InstanceBuffers(_meshes);
        _batch = new TranslucentBatch(_meshes);
    }

    /// <summary>Figures of the last frame drawn, for the frame benchmark.</summary>
    public int DrawnMeshes => _list.Drawn;
    public int CulledMeshes => _list.Culled;
    public int DrawCalls { get; private set; }
    public long Vertices { get; private set; }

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

    // What Prepare left for Draw.
    Lighting _light;
    Vector3 _eye;
    Matrix4x4 _viewProjection;
    bool _prepared;

    /// <summary>
    /// Builds the frame's draw list for the camera (the shake already applied to it) and returns the colour the
    /// frame must begin in when the ground fills the view (then <see cref="Draw"/> leaves it out), else null.
    /// </summary>
    /// <param name="pixelHeight">The height of the picture drawn into, when smaller than the window's (a lower 3D resolution).</param>
    public Vector4? Prepare(World world, Camera cam, int width, int height, int pixelHeight = 0)
    {
        float near = MathF.Max(cam.nearClipPlane, 0.01f);
        float far = MathF.Max(cam.farClipPlane, near + 0.01f);
        var view = ViewOf(cam.transform);
        var lens = cam.LensOn(new ScreenInfo { width = width, height = height }, world.SafeArea.Free());
        float aspect = lens.Aspect;
        var proj = PerspectiveForwardZ(2f * MathF.Atan(lens.TanHalf) * Rot.Rad2Deg, aspect, near, far);
        // The lens centres on the free part of the screen: an off-centre frustum.
        proj.M31 = lens.ShiftX;
        proj.M32 = lens.ShiftY;

        _light = Lighting.Of(world.Single<SceneLight>());
        _eye = cam.transform.position;
        _viewProjection = view * proj;
        // Cutting below the ground needs a clip plane, which the window library cannot switch on.
        _list.GroundAsFill = Gl.Available;
        _list.Build(world.Rendering, cam, view, aspect, pixelHeight > 0 ? pixelHeight : height, lens, _light);
        _prepared = true;
        return _list.Ground?.Color;
    }

    /// <summary>Draws what <see cref="Prepare"/> built; nothing when it did not run since the last draw.</summary>
    public void Draw()
    {
        if (!_prepared) return;
        _prepared = false;
        var light = _light;
        for (int m = 0; m < _meshes.Count; m++) _buffers.Upload(m, _list.InstancesOf(m));

        var commands = _list.Commands;
        // Two or more see-through runs go out as one batch (a single run is already one draw).
        int batchFrom = _list.TranslucentFrom;
        bool batch = commands.Count - batchFrom >= 2 && _batch.VerticesFor(commands, batchFrom) <= TranslucentBatch.MaxVertices;
        int batchVertices = batch ? _batch.Fill(commands, batchFrom, _list) : 0;
        var ground = _list.Ground;
        _shader.SetFrameUniforms(light, _eye, Convert.ToRaylib(_viewProjection), ground?.Height ?? -1e30f, batch);

        BeginMode3D(s_dummyCamera);
        if (ground != null) Gl.Enable(Gl.ClipDistance0);
        Rl.Rlgl.SetCullFace(0); // front: the mirror turns outward faces clockwise on screen
        Rl.Rlgl.EnableShader(_shader.Program.Id); // after the mode's flush, which goes back to raylib's own program

        int calls = 0;
        long vertices = 0;
        int instanced = batch ? batchFrom : commands.Count;
        for (int i = 0; i < instanced; i++)
        {
            var c = commands[i];
            _buffers.Draw(c.Mesh, c.First, c.Count);
            calls++;
            vertices += (long)_meshes.VerticesPerDraw(c.Mesh) * c.Count;
        }
        Rl.Rlgl.DisableShader();
        if (batch)
        {
            Rl.Rlgl.EnableShader(_shader.Batch.Id);
            Rl.Rlgl.ActiveTextureSlot(0);
            Rl.Rlgl.EnableTexture(_batch.Texture);
            _batch.Draw(batchVertices);
            Rl.Rlgl.DisableTexture();
            Rl.Rlgl.DisableShader();
            calls++;
            vertices += batchVertices;
        }
        DrawCalls = calls;
        Vertices = vertices;

        if (ground != null) Gl.Disable(Gl.ClipDistance0);
        Rl.Rlgl.SetCullFace(1);
        EndMode3D();
    }

    /// <summary>Tells the font atlas about every world text before anything is drawn.</summary>
    public void PrepareTexts(World world)
    {
        var texts = world.Rendering.WorldTexts;
        for (int i = 0; i < texts.Count; i++) _fonts.Need(texts[i].text);
    }

    public void Dispose()
    {
        _buffers.Dispose();
        _batch.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
