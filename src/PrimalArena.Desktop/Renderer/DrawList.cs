using System.Numerics;
using System.Runtime.InteropServices;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Renderer;

/// <summary>What the shader reads per instance: model matrix, the rows of its inverse (for normals), colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
struct Instance
{
    public Matrix4x4 Model;
    public Vector3 Inverse0, Inverse1, Inverse2;
    public Vector4 Color;

    public const int Floats = 16 + 9 + 4;
    public const int Bytes = Floats * sizeof(float);
}

/// <summary>One instanced draw: a run of instances of one mesh with one program.</summary>
readonly record struct DrawCommand(int Mesh, bool Unlit, int First, int Count);

/// <summary>
/// The frame's draw list, built once per frame from the world's renderer registry: renderers the camera
/// cannot see are dropped, opaque ones grouped by program and mesh, shadows after them, and translucent
/// ones last, far to near, in runs of the same mesh. Everything is instanced, so a tree that fades out
/// of the way costs nothing extra: its colour, alpha included, is read again every frame.
/// </summary>
sealed class DrawList
{
    readonly MeshCache _meshes;
    // Per mesh: the instances of this frame, in the order the commands read them.
    readonly Instance[][] _data;
    readonly int[] _dataCount;
    // Opaque instances per (mesh, program) key until the list is closed.
    readonly Instance[][] _opaque;
    readonly int[] _opaqueCount;
    Instance[] _shadows = new Instance[64];
    int _shadowCount;
    readonly List<Translucent> _translucent = new();
    readonly List<DrawCommand> _commands = new();
    readonly Comparison<Translucent> _farToNear = static (a, b) => b.Depth.CompareTo(a.Depth);

    record struct Translucent(Instance Instance, int Mesh, bool Unlit, float Depth, bool HasShadow, Instance Shadow);

    static readonly Vector4 s_shadowColor = Quantised(new Color(0f, 0f, 0f, 0.28f));

    public DrawList(MeshCache meshes)
    {
        _meshes = meshes;
        _data = new Instance[meshes.Count][];
        _dataCount = new int[meshes.Count];
        _opaque = new Instance[meshes.Count * 2][];
        _opaqueCount = new int[meshes.Count * 2];
        for (int i = 0; i < _data.Length; i++) _data[i] = new Instance[16];
        for (int i = 0; i < _opaque.Length; i++) _opaque[i] = new Instance[16];
    }

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public ReadOnlySpan<Instance> InstancesOf(int mesh) => _data[mesh].AsSpan(0, _dataCount[mesh]);

    /// <summary>Renderers drawn and left out by the view this frame.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Builds the list for a camera. The view and projection use the row-vector convention.</summary>
    public void Build(RenderRegistry registry, Camera cam, in Matrix4x4 view, float aspect, int screenHeight, Camera.Lens? lens = null)
    {
        Array.Clear(_dataCount);
        Array.Clear(_opaqueCount);
        _shadowCount = 0;
        _translucent.Clear();
        _commands.Clear();
        Drawn = 0;
        Culled = 0;

        var frustum = new Frustum(cam, aspect, lens);
        float pixelsPerUnitAtOne = screenHeight / (2f * frustum.TanHalf);
        Vector3 camPos = cam.transform.position;
        Vector3 camFwd = cam.transform.forward;

        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            // Fully faded renderers show nothing and would only write depth.
            if (!mr.enabled || mr.IsDestroyed || mr.color.a <= 0f) continue;
            var g = mr.gameObject;
            if (!g.activeInHierarchy || !cam.Draws(g.layer)) continue;

            var t = mr.transform;
            var shape = mr.shape;
            var model = _meshes.Base(shape) * t.localToWorldMatrix;
            // The shape's centre is the object's origin. The bounds take every axis's length together, which
            // holds for sheared matrices too; the size on screen takes the longest axis alone.
            var world = t.localToWorldMatrix;
            var centre = world.Translation;
            AxisLengths(world, out float longest, out float bound);
            float unit = _meshes.BoundingRadius(shape);
            float radius = unit * bound;
            var inView = Vector3.Transform(centre, view);

            bool shadow = mr.castShadow && t.position.Y >= 0.05f;
            Instance shadowInstance = default;
            bool shadowSeen = false;
            if (shadow)
            {
                var p = t.position;
                var s = t.lossyScale;
                float d = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * 1.1f;
                var shadowModel = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(p.X, 0.02f, p.Z);
                shadowSeen = frustum.Sees(Vector3.Transform(new Vector3(p.X, 0.02f, p.Z), view), d * 0.5f);
                if (shadowSeen) shadowInstance = Make(shadowModel, s_shadowColor);
            }

            if (!frustum.Sees(inView, radius))
            {
                Culled++;
                if (shadowSeen) AddShadow(shadowInstance);
                continue;
            }
            Drawn++;

            float pixels = inView.Z > radius ? 2f * unit * longest * pixelsPerUnitAtOne / inView.Z : float.MaxValue;
            int mesh = _meshes.Id(shape, MeshCache.LevelFor(pixels));
            var color = Quantised(mr.color);
            var instance = Make(model, color);
            if (mr.color.a < 0.999f)
            {
                float depth = Vector3.Dot(t.position - camPos, camFwd);
                _translucent.Add(new Translucent(instance, mesh, mr.unlit, depth, shadowSeen, shadowInstance));
                continue;
            }
            int key = mesh * 2 + (mr.unlit ? 1 : 0);
            Append(ref _opaque[key], ref _opaqueCount[key], instance);
            if (shadowSeen) AddShadow(shadowInstance);
        }

        // Opaque groups, then the shadows over them, then the translucent ones far to near.
        for (int key = 0; key < _opaque.Length; key++)
        {
            int n = _opaqueCount[key];
            if (n == 0) continue;
            Emit(key / 2, (key & 1) == 1, _opaque[key].AsSpan(0, n));
        }
        int disc = _meshes.Id(MeshShape.Disc, 0);
        if (_shadowCount > 0) Emit(disc, true, _shadows.AsSpan(0, _shadowCount));

        _translucent.Sort(_farToNear);
        for (int i = 0; i < _translucent.Count; i++)
        {
            var tr = _translucent[i];
            EmitOne(tr.Mesh, tr.Unlit, tr.Instance);
            if (tr.HasShadow) EmitOne(disc, true, tr.Shadow);
        }
    }

    void AddShadow(in Instance s) => Append(ref _shadows, ref _shadowCount, s);

    void Emit(int mesh, bool unlit, ReadOnlySpan<Instance> instances)
    {
        int first = _dataCount[mesh];
        for (int i = 0; i < instances.Length; i++) Append(ref _data[mesh], ref _dataCount[mesh], instances[i]);
        _commands.Add(new DrawCommand(mesh, unlit, first, instances.Length));
    }

    // A translucent instance joins the last command when that one draws the same mesh with the same
    // program from the instances just before it (an opaque run too: instances draw in order); otherwise the
    // order needs a draw of its own.
    void EmitOne(int mesh, bool unlit, in Instance instance)
    {
        int at = _dataCount[mesh];
        Append(ref _data[mesh], ref _dataCount[mesh], instance);
        int last = _commands.Count - 1;
        if (last >= 0)
        {
            var c = _commands[last];
            if (c.Mesh == mesh && c.Unlit == unlit && c.First + c.Count == at)
            {
                _commands[last] = c with { Count = c.Count + 1 };
                return;
            }
        }
        _commands.Add(new DrawCommand(mesh, unlit, at, 1));
    }

    static void Append(ref Instance[] array, ref int count, in Instance item)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = item;
    }

    static Instance Make(in Matrix4x4 model, Vector4 color)
    {
        Matrix4x4.Invert(model, out var inv);
        return new Instance
        {
            Model = model,
            Inverse0 = new Vector3(inv.M11, inv.M12, inv.M13),
            Inverse1 = new Vector3(inv.M21, inv.M22, inv.M23),
            Inverse2 = new Vector3(inv.M31, inv.M32, inv.M33),
            Color = color,
        };
    }

    static void AxisLengths(in Matrix4x4 m, out float longest, out float bound)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        longest = MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
        bound = MathF.Sqrt(x + y + z);
    }

    /// <summary>The colour as the 8-bit value the shader used to get through raylib, so the picture keeps its shades.</summary>
    static Vector4 Quantised(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static float Byte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255) / 255f;
}

/// <summary>The camera's view volume in its own space (+x right, +y up, +z forward).</summary>
readonly struct Frustum
{
    public readonly float TanHalf;
    readonly float _near, _far;
    // Unit normals of the side planes, pointing out: (cos, -sin) pairs in x-z and y-z.
    readonly float _sideX, _sideZx, _sideY, _sideZy;

    public Frustum(Camera cam, float aspect, Camera.Lens? lens = null)
    {
        TanHalf = lens?.TanHalf ?? MathF.Tan(cam.fieldOfView * 0.5f * Rot.Deg2Rad);
        _near = MathF.Max(cam.nearClipPlane, 0.01f);
        _far = MathF.Max(cam.farClipPlane, _near + 0.01f);
        // An off-centre lens reaches further to one side: the symmetric volume around it holds both sides.
        float tx = TanHalf * aspect * (1f + MathF.Abs(lens?.ShiftX ?? 0f));
        float ty = TanHalf * (1f + MathF.Abs(lens?.ShiftY ?? 0f));
        float lx = MathF.Sqrt(1f + tx * tx), ly = MathF.Sqrt(1f + ty * ty);
        _sideX = 1f / lx; _sideZx = tx / lx;
        _sideY = 1f / ly; _sideZy = ty / ly;
    }

    /// <summary>False only when a sphere (centre in view space) lies wholly outside the volume.</summary>
    public bool Sees(Vector3 c, float r)
    {
        if (c.Z + r < _near || c.Z - r > _far) return false;
        if (MathF.Abs(c.X) * _sideX - c.Z * _sideZx > r) return false;
        if (MathF.Abs(c.Y) * _sideY - c.Z * _sideZy > r) return false;
        return true;
    }
}
