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

/// <summary>One instanced draw: a run of instances of one mesh (lit and unlit ones share the program).</summary>
readonly record struct DrawCommand(int Mesh, int First, int Count);

/// <summary>
/// The frame's draw list, built once per frame from the world's renderer registry: renderers the camera
/// cannot see are dropped, opaque ones grouped by mesh (the ground's flat shapes last, so what stands on
/// it hides its pixels before they are shaded), then the dark marks on the ground (shadows, patches) in
/// one run, as their order among themselves changes no pixel, and the other translucent ones last, far to
/// near, in runs of the same mesh. Everything is instanced, so a tree that fades out of the way costs
/// nothing extra: its colour, alpha included, is read again every frame.
/// </summary>
sealed class DrawList
{
    readonly MeshCache _meshes;
    // Per mesh: the instances of this frame, in the order the commands read them.
    readonly Instance[][] _data;
    readonly int[] _dataCount;
    // Opaque instances and ground marks per mesh until the list is closed.
    readonly Instance[][] _opaque;
    readonly int[] _opaqueCount;
    readonly Instance[][] _marks;
    readonly int[] _markCount;
    readonly int[] _order;
    readonly List<Translucent> _translucent = new();
    readonly List<(int Mesh, MeshShape Shape, Instance Instance)> _flats = new();
    readonly List<DrawCommand> _commands = new();
    readonly Comparison<Translucent> _farToNear = static (a, b) => b.Depth.CompareTo(a.Depth);

    // A see-through renderer's shadow comes right after it, as a faded tree's shade lies over what is under it.
    record struct Translucent(Instance Instance, int Mesh, float Depth, ScreenBox Box, bool HasShadow, Instance Shadow, ScreenBox ShadowBox);

    // Translucent runs being gathered: which mesh, which instances, in draw order.
    readonly List<(int Mesh, List<Instance> Instances)> _runs = new();
    readonly List<List<Instance>> _spareRuns = new();
    // Every translucent instance placed so far: where it covers the screen and which run draws it.
    readonly List<(ScreenBox Box, int Run)> _placed = new();

    static readonly Vector4 s_shadowColor = Quantised(new Color(0f, 0f, 0f, 0.28f));

    public DrawList(MeshCache meshes)
    {
        _meshes = meshes;
        _data = new Instance[meshes.Count][];
        _dataCount = new int[meshes.Count];
        _opaque = new Instance[meshes.Count][];
        _opaqueCount = new int[meshes.Count];
        _marks = new Instance[meshes.Count][];
        _markCount = new int[meshes.Count];
        for (int i = 0; i < meshes.Count; i++)
        {
            _data[i] = new Instance[16];
            _opaque[i] = new Instance[16];
            _marks[i] = new Instance[16];
        }
        // Standing shapes first, the ground's flat ones after them.
        int plane = meshes.Id(MeshShape.Plane, 0), disc = meshes.Id(MeshShape.Disc, 0);
        _order = Enumerable.Range(0, meshes.Count).Where(m => m != plane && m != disc).Append(plane).Append(disc).Distinct().ToArray();
    }

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Whether a ground face that covers the whole view is left to the caller as <see cref="Ground"/>.</summary>
    public bool GroundAsFill { get; set; }

    /// <summary>
    /// The level face that fills the whole view in one colour, when <see cref="GroundAsFill"/> is set: the
    /// frame is cleared to its colour and everything below its height is cut away, which shows the same
    /// picture as drawing it. Not among the commands then.
    /// </summary>
    public (Vector4 Color, float Height)? Ground { get; private set; }

    /// <summary>The first command that draws see-through instances (it may begin with the last ground marks); the count when none does.</summary>
    public int TranslucentFrom { get; private set; }
    public ReadOnlySpan<Instance> InstancesOf(int mesh) => _data[mesh].AsSpan(0, _dataCount[mesh]);

    /// <summary>Renderers drawn and left out by the view this frame.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Builds the list for a camera. The view and projection use the row-vector convention.</summary>
    /// <param name="light">The frame's light, for the faces lit ahead here (daylight when not given).</param>
    public void Build(RenderRegistry registry, Camera cam, in Matrix4x4 view, float aspect, int screenHeight, Camera.Lens? lens = null, Lighting? light = null)
    {
        Array.Clear(_dataCount);
        Array.Clear(_opaqueCount);
        Array.Clear(_markCount);
        _translucent.Clear();
        _commands.Clear();
        Drawn = 0;
        Culled = 0;
        var lighting = light ?? Lighting.Daylight;

        var frustum = new Frustum(cam, aspect, lens);
        float pixelsPerUnitAtOne = screenHeight / (2f * frustum.TanHalf);
        Vector3 camPos = cam.transform.position;
        Vector3 camFwd = cam.transform.forward;
        // Faces looking straight up are lit once, as seen from the ground at the middle of the view: the
        // camera's narrow view leaves the highlight all but the same across the screen.
        var looked = camFwd.Y < -1e-3f ? camPos + camFwd * (-camPos.Y / camFwd.Y) : camPos + camFwd * 10f;
        var toEye = Vector3.Normalize(camPos - looked);
        int disc = _meshes.Id(MeshShape.Disc, 0);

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

            bool shadowSeen = false;
            Instance shadow = default;
            Vector3 shadowCentre = default;
            float shadowRadius = 0f;
            if (mr.castShadow && t.position.Y >= 0.05f)
            {
                var p = t.position;
                var s = t.lossyScale;
                float d = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * 1.1f;
                shadowCentre = Vector3.Transform(new Vector3(p.X, 0.02f, p.Z), view);
                shadowRadius = d * 0.5f;
                shadowSeen = frustum.Sees(shadowCentre, shadowRadius);
                if (shadowSeen)
                    shadow = Make(Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(p.X, 0.02f, p.Z), s_shadowColor, lit: false);
            }

            if (!frustum.Sees(inView, radius))
            {
                Culled++;
                if (shadowSeen) AddMark(disc, shadow);
                continue;
            }
            Drawn++;

            float pixels = inView.Z > radius ? 2f * unit * longest * pixelsPerUnitAtOne / inView.Z : float.MaxValue;
            // See-through ones all take the finest level: fewer kinds of mesh among them join into fewer draws.
            int mesh = _meshes.Id(shape, mr.color.a < 0.999f ? MeshCache.Levels - 1 : MeshCache.LevelFor(pixels));
            var color = Quantised(mr.color);
            bool flat = shape is MeshShape.Disc or MeshShape.Plane;
            var instance = Make(model, color, lit: !mr.unlit);
            if (flat && !mr.unlit && FacesUp(instance))
                instance = Make(model, Quantised(lighting.FacingUp(color, toEye)), lit: false);
            if (mr.color.a < 0.999f)
            {
                // A dark mark flat on the ground: dark over dark gives the same pixel in either order.
                if (flat && mr.unlit && t.position.Y < 0.1f && color.X == 0f && color.Y == 0f && color.Z == 0f)
                {
                    AddMark(mesh, instance);
                    if (shadowSeen) AddMark(disc, shadow);
                    continue;
                }
                float depth = Vector3.Dot(t.position - camPos, camFwd);
                _translucent.Add(new Translucent(instance, mesh, depth, frustum.Box(inView, radius), shadowSeen, shadow,
                    shadowSeen ? frustum.Box(shadowCentre, shadowRadius) : default));
                continue;
            }
            if (flat && Level(instance.Model)) _flats.Add((mesh, shape, instance));
            else Append(ref _opaque[mesh], ref _opaqueCount[mesh], instance);
            if (shadowSeen) AddMark(disc, shadow);
        }

        // A flat face that fills the whole view hides every flat face below it: the ground over its wider
        // edge costs one layer of pixels, not two.
        float top = float.NegativeInfinity;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int c = 0; c < 4; c++)
        {
            // The screen's corners through the lens, which may sit off the view's centre.
            float sx = (c & 1) == 0 ? -1f : 1f, sy = (c & 2) == 0 ? -1f : 1f;
            var d = new Vector3((sx - (lens?.ShiftX ?? 0f)) * frustum.TanHalf * aspect, (sy - (lens?.ShiftY ?? 0f)) * frustum.TanHalf, 1f);
            corners[c] = Vector3.Transform(d, cam.transform.rotation);
        }
        int cover = -1;
        for (int i = 0; i < _flats.Count; i++)
        {
            var (_, shape, f) = _flats[i];
            float y = f.Model.M42;
            if (y > top && Covers(shape, f.Model, camPos, corners)) { top = y; cover = i; }
        }
        // That face shows one colour all over the view (it is unlit or lit ahead): the frame can begin in that
        // colour, with everything below its height cut away, instead of drawing it over every pixel.
        // Another face at its very height would fight it for the same pixels; then it is drawn as before.
        Ground = null;
        if (GroundAsFill && cover >= 0 && _flats[cover].Instance.Inverse1 == Vector3.Zero && _flats[cover].Instance.Color.W >= 1f)
        {
            bool alone = true;
            for (int i = 0; i < _flats.Count; i++)
                if (i != cover && MathF.Abs(_flats[i].Instance.Model.M42 - top) < 1e-4f) alone = false;
            if (alone) Ground = (_flats[cover].Instance.Color, top);
        }
        for (int i = 0; i < _flats.Count; i++)
        {
            var (mesh, _, f) = _flats[i];
            if (f.Model.M42 < top - 1e-4f) { Drawn--; Culled++; continue; }
            if (i == cover && Ground != null) continue;
            Append(ref _opaque[mesh], ref _opaqueCount[mesh], f);
        }
        _flats.Clear();

        // Opaque groups, then the marks on the ground over them, then the translucent ones far to near.
        foreach (int m in _order) Emit(m, _opaque[m].AsSpan(0, _opaqueCount[m]));
        foreach (int m in _order) Emit(m, _marks[m].AsSpan(0, _markCount[m]));
        _translucent.Sort(_farToNear);
        for (int i = 0; i < _translucent.Count; i++)
        {
            var tr = _translucent[i];
            Place(tr.Mesh, tr.Instance, tr.Box);
            if (tr.HasShadow) Place(disc, tr.Shadow, tr.ShadowBox);
        }
        TranslucentFrom = _commands.Count;
        foreach (var (mesh, instances) in _runs)
        {
            // The first run may join the marks' last command.
            if (_commands.Count == TranslucentFrom && TranslucentFrom > 0 && _commands[^1].Mesh == mesh) TranslucentFrom--;
            Emit(mesh, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(instances));
            instances.Clear();
            _spareRuns.Add(instances);
        }
        _runs.Clear();
        _placed.Clear();
    }

    // Far to near, each translucent instance joins the earliest run of its mesh that draws no sooner than
    // everything farther it overlaps on screen. Only instances that share pixels need their order kept, so
    // this is the same picture as one draw per change of mesh, in far fewer draws.
    void Place(int mesh, in Instance instance, ScreenBox box)
    {
        int after = 0;
        for (int i = 0; i < _placed.Count; i++)
            if (_placed[i].Run > after && _placed[i].Box.Overlaps(box)) after = _placed[i].Run;
        int run = -1;
        for (int r = after; r < _runs.Count; r++)
            if (_runs[r].Mesh == mesh) { run = r; break; }
        if (run < 0)
        {
            run = _runs.Count;
            List<Instance> list;
            if (_spareRuns.Count > 0) { list = _spareRuns[^1]; _spareRuns.RemoveAt(_spareRuns.Count - 1); }
            else list = new List<Instance>();
            _runs.Add((mesh, list));
        }
        _runs[run].Instances.Add(instance);
        _placed.Add((box, run));
    }

    void AddMark(int mesh, in Instance mark) => Append(ref _marks[mesh], ref _markCount[mesh], mark);

    // The disc mesh is a polygon of 32 sides: the circle it holds whole is a little inside its corners.
    static readonly float DiscInnerRadius = 0.5f * MathF.Cos(MathF.PI / 32f) * 0.999f;

    // A flat shape lying level: its own x and z axes have no height.
    static bool Level(in Matrix4x4 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M32) < 1e-5f && m.M22 > 0f;

    // Whether a level disc or plane holds the points where all four corners of the view meet its height: the
    // shape is convex, so it then holds everything the view shows at that height.
    static bool Covers(MeshShape shape, in Matrix4x4 model, Vector3 eye, ReadOnlySpan<Vector3> corners)
    {
        float y = model.M42;
        if (eye.Y <= y || !Matrix4x4.Invert(model, out var inv)) return false;
        foreach (var d in corners)
        {
            if (d.Y >= -1e-4f) return false; // this corner looks above the horizon
            var hit = eye + d * ((y - eye.Y) / d.Y);
            var local = Vector3.Transform(hit, inv);
            bool inside = shape == MeshShape.Disc
                ? MathF.Sqrt(local.X * local.X + local.Z * local.Z) <= DiscInnerRadius
                : MathF.Abs(local.X) <= 0.4995f && MathF.Abs(local.Z) <= 0.4995f;
            if (!inside) return false;
        }
        return true;
    }

    // The world normal of the shape's up direction is the inverse's second row; straight up means a flat face.
    static bool FacesUp(in Instance i)
    {
        float l = i.Inverse1.Length();
        return l > 0f && i.Inverse1.Y / l > 0.99999f;
    }

    // A run joins the last command when that one draws the same mesh from the instances just before it:
    // instances draw in order, so it is the same picture in fewer draws.
    void Emit(int mesh, ReadOnlySpan<Instance> instances)
    {
        if (instances.Length == 0) return;
        int first = _dataCount[mesh];
        for (int i = 0; i < instances.Length; i++) Append(ref _data[mesh], ref _dataCount[mesh], instances[i]);
        int last = _commands.Count - 1;
        if (last >= 0)
        {
            var c = _commands[last];
            if (c.Mesh == mesh && c.First + c.Count == first)
            {
                _commands[last] = c with { Count = c.Count + instances.Length };
                return;
            }
        }
        _commands.Add(new DrawCommand(mesh, first, instances.Length));
    }

    static void Append(ref Instance[] array, ref int count, in Instance item)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = item;
    }

    // An unlit instance carries no normal rows; the program shows its colour as it is.
    static Instance Make(in Matrix4x4 model, Vector4 color, bool lit)
    {
        if (!lit) return new Instance { Model = model, Color = color };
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

    static Vector4 Quantised(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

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

    /// <summary>
    /// A rectangle, in units of the view's half height at distance one, that holds a sphere's picture (centre in
    /// view space); all of the screen for a sphere that reaches the near plane.
    /// </summary>
    public ScreenBox Box(Vector3 c, float r)
    {
        float z = c.Z - r;
        if (z <= _near) return ScreenBox.Everything;
        // The sphere lies in its bounding box; k / depth is monotonic, so the box's corners bound its picture.
        float zFar = c.Z + r;
        return new ScreenBox(
            MathF.Min((c.X - r) / z, (c.X - r) / zFar), MathF.Min((c.Y - r) / z, (c.Y - r) / zFar),
            MathF.Max((c.X + r) / z, (c.X + r) / zFar), MathF.Max((c.Y + r) / z, (c.Y + r) / zFar));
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

/// <summary>A rectangle on the view's plane at distance one.</summary>
readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1)
{
    public static readonly ScreenBox Everything = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public bool Overlaps(in ScreenBox o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;
}
