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
    public const int Levels = 3;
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
    public static ReadOnlySpan<float> MaxPixelsForLevel => [13f, 30f];

    readonly bool _uploaded;

    /// <param name="upload">False builds only the tables (ids, bounds), for tests without a GL context.</param>
    public MeshCache(bool upload = true)
    {
        _uploaded = upload;
        Set(MeshShape.Box, 1, () => new[] { GenMeshCube(1f, 1f, 1f) });
        Set(MeshShape.Plane, 1, () => new[] { GenMeshPlane(1f, 1f, 1, 1) });
        Set(MeshShape.Disc, 1, () => new[] { GenMeshPoly(32, 0.5f) });
        Set(MeshShape.Sphere, 3, () => new[] { GenMeshSphere(0.5f, 6, 8), GenMeshSphere(0.5f, 8, 12), GenMeshSphere(0.5f, 16, 24) });
        Set(MeshShape.Cylinder, 3, () => new[] { GenMeshCylinder(0.5f, 1f, 8), GenMeshCylinder(0.5f, 1f, 12), GenMeshCylinder(0.5f, 1f, 24) });
        Set(MeshShape.Cone, 3, () => new[] { GenMeshCone(0.5f, 1f, 8), GenMeshCone(0.5f, 1f, 12), GenMeshCone(0.5f, 1f, 24) });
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
