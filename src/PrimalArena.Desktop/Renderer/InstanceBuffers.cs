/*
 * Keeps per-instance data on the GPU for instanced drawing, in arrays indexed by MeshCache id and
 * sized once from its count. For each mesh Upload comes first, then Draw for each run. Upload
 * marks the mesh's attribute pointers stale, and Draw sets them again only when a run starts
 * elsewhere than the last one.
 */
using Rl = Raylib_cs;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// One instance buffer per mesh, bound into the mesh's vertex array once; every frame's instances are
/// uploaded in one go and each draw points the instance attributes at its own run.
/// </summary>
sealed unsafe class InstanceBuffers : IDisposable
{
    const int GlFloat = 0x1406;
    readonly MeshCache _meshes;
    readonly uint[] _vbo;
    readonly int[] _capacity;
    /// <summary>
    /// First instance the vertex array's attributes now point at, or -1 when they must be set
    /// again.
    /// </summary>
    readonly int[] _pointedAt;

    public InstanceBuffers(MeshCache meshes)
    {
        _meshes = meshes;
        _vbo = new uint[meshes.Count];
        _capacity = new int[meshes.Count];
        _pointedAt = new int[meshes.Count];
    }

    public void Upload(int mesh, ReadOnlySpan<Instance> instances)
    {
        // Growing replaces the buffer, so pointers set against the old one must not be reused.
        _pointedAt[mesh] = -1;
        if (instances.Length == 0) return;
        if (instances.Length > _capacity[mesh])
        {
            if (_vbo[mesh] != 0) Rl.Rlgl.UnloadVertexBuffer(_vbo[mesh]);
            // Doubling from at least 64 keeps reallocation rare: 100 instances on an empty slot
            // give 128.
            int cap = Math.Max(64, _capacity[mesh]);
            while (cap < instances.Length) cap *= 2;
            Rl.Rlgl.EnableVertexArray(_meshes.Get(mesh).VaoId);
            _vbo[mesh] = Rl.Rlgl.LoadVertexBuffer(null, cap * Instance.Bytes, true);
            _capacity[mesh] = cap;
            // A matrix attribute takes one location per column: 8 to 11 here, then 12 to 14, with
            // the colour at 15.
            for (uint l = 0; l < 4; l++) Enable(LitShader.ModelLocation + l);
            for (uint l = 0; l < 3; l++) Enable(LitShader.NormalLocation + l);
            Enable(LitShader.ColorLocation);
            Rl.Rlgl.DisableVertexArray();
        }
        fixed (Instance* p = instances)
            Rl.Rlgl.UpdateVertexBuffer(_vbo[mesh], p, instances.Length * Instance.Bytes, 0);
    }

    static void Enable(uint location)
    {
        Rl.Rlgl.EnableVertexAttribute(location);
        Rl.Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// <summary>Draws a run of the uploaded instances. The caller has the program enabled.</summary>
    public void Draw(int mesh, int first, int count)
    {
        var m = _meshes.Get(mesh);
        Rl.Rlgl.EnableVertexArray(m.VaoId);
        if (_pointedAt[mesh] != first)
        {
            Rl.Rlgl.EnableVertexBuffer(_vbo[mesh]);
            // Byte offsets within an instance: matrix at 0, normal rows at 64, 76 and 88, colour
            // at 100.
            int at = first * Instance.Bytes;
            for (int c = 0; c < 4; c++)
                Rl.Rlgl.SetVertexAttribute(LitShader.ModelLocation + (uint)c, 4, GlFloat, false, Instance.Bytes, at + c * 16);
            for (int r = 0; r < 3; r++)
                Rl.Rlgl.SetVertexAttribute(LitShader.NormalLocation + (uint)r, 3, GlFloat, false, Instance.Bytes, at + 64 + r * 12);
            Rl.Rlgl.SetVertexAttribute(LitShader.ColorLocation, 4, GlFloat, false, Instance.Bytes, at + 100);
            _pointedAt[mesh] = first;
        }
        if (m.Indices != null) Rl.Rlgl.DrawVertexArrayElementsInstanced(0, m.TriangleCount * 3, null, count);
        else Rl.Rlgl.DrawVertexArrayInstanced(0, m.VertexCount, count);
        Rl.Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < _vbo.Length; i++)
            if (_vbo[i] != 0) { Rl.Rlgl.UnloadVertexBuffer(_vbo[i]); _vbo[i] = 0; }
    }
}
