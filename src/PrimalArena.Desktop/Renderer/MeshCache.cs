using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The generated meshes, uploaded once. Every shape is unit sized and centred on its object:
/// box 1×1×1, sphere of diameter 1, cylinder and cone of diameter 1 and height 1, plane and disc 1 across
/// on the ground plane facing up. Round shapes come in three levels of detail; the finest is the one
/// every size used to get, the coarser ones are for things a few dozen pixels across or less.
/// </summary>
sealed unsafe class MeshCache : IDisposable
{
    public const int Levels = 4;
    const int Shapes = 6;

    readonly List<Rl.Mesh> _meshes = new();
    readonly int[] _byShapeAndLevel = new int[Shapes * Levels];
    // raylib builds cylinders and cones from their base; shift them so they are centred like the rest.
    readonly Matrix4x4[] _base = new Matrix4x4[Shapes];
    readonly float[] _radius = new float[Shapes];

    /// <summary>
    /// The largest on-screen diameter, in pixels, that each coarser level may draw at: below it the coarser
    /// outline strays from the fine one by about half a pixel at most.
    /// </summary>
    public static ReadOnlySpan<float> MaxPixelsForLevel => [13f, 30f, 52f];

    readonly bool _uploaded;
    // Slices of the round shapes at each level; a sphere has about as many rings as half its slices.
    static readonly int[] s_slices = [8, 12, 16, 24];

    /// <param name="upload">False builds only the tables (ids, bounds), for tests without a GL context.</param>
    public MeshCache(bool upload = true)
    {
        _uploaded = upload;
        Set(MeshShape.Box, 1, () => new[] { GenMeshCube(1f, 1f, 1f) });
        Set(MeshShape.Plane, 1, () => new[] { GenMeshPlane(1f, 1f, 1, 1) });
        Set(MeshShape.Disc, 1, () => new[] { GenMeshPoly(32, 0.5f) });
        // A sphere's rings as far apart as its slices: the outline strays no further than the slices already let it.
        Set(MeshShape.Sphere, Levels, () => new[] { GenMeshSphere(0.5f, 6, 8), GenMeshSphere(0.5f, 8, 12), GenMeshSphere(0.5f, 10, 16), GenMeshSphere(0.5f, 12, 24) });
        Set(MeshShape.Cylinder, Levels, () => s_slices.Select(n => FewerRings(GenMeshCylinder(0.5f, 1f, n), n, cone: false)).ToArray());
        Set(MeshShape.Cone, Levels, () => s_slices.Select(n => FewerRings(GenMeshCone(0.5f, 1f, n), n, cone: true)).ToArray());
        for (int i = 0; i < _base.Length; i++) _base[i] = Matrix4x4.Identity;
        _base[(int)MeshShape.Cylinder] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        _base[(int)MeshShape.Cone] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        // Bounding sphere of each unit shape about its centre.
        _radius[(int)MeshShape.Box] = MathF.Sqrt(0.75f);
        _radius[(int)MeshShape.Sphere] = 0.5f;
        _radius[(int)MeshShape.Cylinder] = MathF.Sqrt(0.5f);
        _radius[(int)MeshShape.Cone] = MathF.Sqrt(0.5f);
        _radius[(int)MeshShape.Plane] = MathF.Sqrt(0.5f);
        _radius[(int)MeshShape.Disc] = 0.5f;
    }

    void Set(MeshShape shape, int levels, Func<Rl.Mesh[]> make)
    {
        int first = _meshes.Count;
        if (_uploaded) _meshes.AddRange(make().Select(Welded));
        else for (int l = 0; l < levels; l++) _meshes.Add(default);
        // One mesh serves every level; otherwise coarse to fine.
        for (int l = 0; l < Levels; l++)
            _byShapeAndLevel[(int)shape * Levels + l] = first + Math.Min(l, levels - 1);
    }

    public int Count => _meshes.Count;

    /// <summary>
    /// The mesh with its corners shared: raylib's round shapes come as separate triangles, three corners each,
    /// so every corner was shaded once per triangle it belongs to (six times on a sphere). The triangles, their
    /// order and every corner's values stay as they were, so the picture does too; software GL shades a
    /// shared corner once per draw. Triangles of no area are left out.
    /// </summary>
    static Rl.Mesh Welded(Rl.Mesh m)
    {
        // A mesh made here rather than by the library is not on the GPU yet.
        if (m.VaoId == 0) UploadMesh(ref m, false);
        if (m.Indices != null || m.Vertices == null || m.Normals == null) return m;
        int n = m.VertexCount;
        var seen = new Dictionary<(int, int, int, int, int, int, int, int), ushort>();
        var first = new List<int>();
        var indices = new ushort[n];
        for (int v = 0; v < n; v++)
        {
            float* p = m.Vertices + v * 3, q = m.Normals + v * 3;
            float* t = m.TexCoords != null ? m.TexCoords + v * 2 : null;
            var key = (Bits(p[0]), Bits(p[1]), Bits(p[2]), Bits(q[0]), Bits(q[1]), Bits(q[2]), t != null ? Bits(t[0]) : 0, t != null ? Bits(t[1]) : 0);
            if (!seen.TryGetValue(key, out ushort at))
            {
                if (first.Count == ushort.MaxValue) return m;
                at = (ushort)first.Count;
                seen.Add(key, at);
                first.Add(v);
            }
            indices[v] = at;
        }
        // A triangle with two corners the same (where a cone or sphere closes at its tip) covers no pixel.
        var kept = new List<ushort>(n);
        for (int i = 0; i + 2 < n; i += 3)
        {
            ushort a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (a == b || b == c || a == c) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        int u = first.Count;
        n = kept.Count;
        var w = new Rl.Mesh
        {
            VertexCount = u,
            TriangleCount = n / 3,
            Vertices = (float*)MemAlloc((uint)(u * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(u * 3 * sizeof(float))),
            TexCoords = m.TexCoords != null ? (float*)MemAlloc((uint)(u * 2 * sizeof(float))) : null,
            Indices = (ushort*)MemAlloc((uint)(n * sizeof(ushort))),
        };
        for (int i = 0; i < u; i++)
        {
            int v = first[i];
            for (int a = 0; a < 3; a++)
            {
                w.Vertices[i * 3 + a] = m.Vertices[v * 3 + a];
                w.Normals[i * 3 + a] = m.Normals[v * 3 + a];
            }
            if (w.TexCoords != null) { w.TexCoords[i * 2] = m.TexCoords[v * 2]; w.TexCoords[i * 2 + 1] = m.TexCoords[v * 2 + 1]; }
        }
        for (int i = 0; i < n; i++) w.Indices[i] = kept[i];
        UploadMesh(ref w, false);
        UnloadMesh(m);
        return w;
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    const int RaylibStacks = 8;

    /// <summary>
    /// The library's cylinder and cone with fewer rings up their side. It builds the side from eight stacks, though
    /// a slice of either is flat from bottom to top, so rings add only triangles. A cylinder keeps its top and
    /// bottom ring, with the straight-out normals of its middle rings; a cone keeps the rings at a half, three
    /// quarters and seven eighths of its height, so each stack narrows no more than the library's top ones and
    /// its shading across a slice stays as smooth. Positions, normals and caps are the library's own.
    /// </summary>
    static Rl.Mesh FewerRings(Rl.Mesh m, int slices, bool cone)
    {
        if (m.Indices != null || m.Vertices == null || m.Normals == null) return m;
        int n = m.VertexCount;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        for (int v = 0; v < n; v++)
        {
            pos[v] = new Vector3(m.Vertices[v * 3], m.Vertices[v * 3 + 1], m.Vertices[v * 3 + 2]);
            nor[v] = new Vector3(m.Normals[v * 3], m.Normals[v * 3 + 1], m.Normals[v * 3 + 2]);
        }
        // Each side corner by ring (its height in eighths) and slice (its angle); a cone's tip is one corner.
        var side = new (Vector3 P, Vector3 N)?[RaylibStacks + 1, slices];
        (Vector3 P, Vector3 N)? tip = null;
        var caps = new List<int>();
        for (int t = 0; t + 2 < n; t += 3)
        {
            bool cap = true;
            for (int c = 0; c < 3; c++)
                if (MathF.Abs(nor[t + c].Y) < 0.999f || MathF.Abs(pos[t + c].Y - pos[t].Y) > 1e-6f) cap = false;
            if (cap) { caps.Add(t); continue; }
            for (int c = 0; c < 3; c++)
            {
                var p = pos[t + c];
                int ring = (int)MathF.Round(p.Y * RaylibStacks);
                if (ring < 0 || ring > RaylibStacks || MathF.Abs(p.Y * RaylibStacks - ring) > 1e-3f) return m;
                float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                if (r < 1e-5f) { tip ??= (p, nor[t + c]); continue; }
                float angle = MathF.Atan2(-p.Z, -p.X);
                int slice = ((int)MathF.Round(angle / (2f * MathF.PI) * slices) % slices + slices) % slices;
                side[ring, slice] ??= (p, nor[t + c]);
            }
        }
        int[] rings = cone ? [0, 4, 6, 7] : [0, RaylibStacks];
        // A cylinder's corners take their normals from its middle ring, so that ring must be whole too.
        int[] needed = cone ? rings : [0, RaylibStacks / 2, RaylibStacks];
        foreach (int ring in needed)
            for (int j = 0; j < slices; j++)
                if (side[ring, j] == null) return m;
        if (cone && tip == null) return m;

        var outPos = new List<Vector3>();
        var outNor = new List<Vector3>();
        foreach (int t in caps)
            for (int c = 0; c < 3; c++) { outPos.Add(pos[t + c]); outNor.Add(nor[t + c]); }
        (Vector3 P, Vector3 N) Corner(int ring, int slice)
        {
            var k = side[ring, slice % slices]!.Value;
            return cone ? k : (k.P, side[RaylibStacks / 2, slice % slices]!.Value.N);
        }
        // Facing out, as the library's triangles do.
        void Triangle((Vector3 P, Vector3 N) a, (Vector3 P, Vector3 N) b, (Vector3 P, Vector3 N) c)
        {
            var face = Vector3.Cross(b.P - a.P, c.P - a.P);
            if (Vector3.Dot(face, a.N + b.N + c.N) < 0f) (b, c) = (c, b);
            outPos.Add(a.P); outNor.Add(a.N);
            outPos.Add(b.P); outNor.Add(b.N);
            outPos.Add(c.P); outNor.Add(c.N);
        }
        for (int i = 0; i < rings.Length; i++)
        {
            int lo = rings[i];
            for (int j = 0; j < slices; j++)
            {
                var a = Corner(lo, j);
                var b = Corner(lo, j + 1);
                if (i + 1 == rings.Length && cone) { Triangle(a, b, tip!.Value); continue; }
                if (i + 1 == rings.Length) break;
                int hi = rings[i + 1];
                var c = Corner(hi, j + 1);
                var d = Corner(hi, j);
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
        }

        int count = outPos.Count;
        var w = new Rl.Mesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
        };
        for (int v = 0; v < count; v++)
        {
            w.Vertices[v * 3] = outPos[v].X; w.Vertices[v * 3 + 1] = outPos[v].Y; w.Vertices[v * 3 + 2] = outPos[v].Z;
            w.Normals[v * 3] = outNor[v].X; w.Normals[v * 3 + 1] = outNor[v].Y; w.Normals[v * 3 + 2] = outNor[v].Z;
        }
        UnloadMesh(m);
        return w;
    }

    /// <summary>The mesh that draws a shape at a level of detail (0 coarsest, <see cref="Levels"/> - 1 finest).</summary>
    public int Id(MeshShape shape, int level) => _byShapeAndLevel[(int)shape * Levels + level];

    public Rl.Mesh Get(int id) => _meshes[id];

    /// <summary>Vertices a draw of the mesh submits (its index count when it has indices).</summary>
    public int VerticesPerDraw(int id)
    {
        var m = _meshes[id];
        return m.Indices != null ? m.TriangleCount * 3 : m.VertexCount;
    }

    /// <summary>The mesh's own placement inside the unit shape (row-vector convention).</summary>
    public ref readonly Matrix4x4 Base(MeshShape shape) => ref _base[(int)shape];

    /// <summary>Radius of the unit shape's bounding sphere about its centre.</summary>
    public float BoundingRadius(MeshShape shape) => _radius[(int)shape];

    /// <summary>The level of detail for a shape that spans this many pixels on screen.</summary>
    public static int LevelFor(float pixels)
    {
        for (int l = 0; l < MaxPixelsForLevel.Length; l++)
            if (pixels <= MaxPixelsForLevel[l]) return l;
        return Levels - 1;
    }

    public void Dispose()
    {
        if (_uploaded) foreach (var m in _meshes) UnloadMesh(m);
        _meshes.Clear();
    }
}
