using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The see-through instances of a frame in one draw. They must be drawn far to near, and a chain of them that
/// overlap on screen (a faded creature's parts, a faded tree and its shade) alternates meshes, so instancing
/// gives a draw per change of mesh. Here every instance's triangles are laid one after the other in a single
/// vertex buffer, in draw order: the triangles of one draw are blended in the order they come, so the picture
/// is the one the separate draws gave. Each vertex carries its mesh's own position and normal and the number of
/// its instance; the program reads the instance (the same values the instanced draws read) from a float
/// texture, so its arithmetic is the same too.
/// </summary>
sealed unsafe class TranslucentBatch : IDisposable
{
    const int GlFloat = 0x1406;
    const int FloatsPerVertex = 7; // position, normal, instance
    public const int TexelsPerInstance = 8;
    public const int InstanceLocation = 8;

    /// <summary>Above this many vertices the frame draws its see-through runs one by one, as before.</summary>
    public const int MaxVertices = 120_000;

    readonly MeshCache _meshes;
    // Each mesh as a plain triangle list: position and normal per corner.
    readonly float[][] _corners;
    float[] _vertices = new float[FloatsPerVertex * 4096];
    float[] _instances = new float[TexelsPerInstance * 4 * 256];
    uint _vao, _vbo, _texture;
    int _vboCapacity, _textureRows;

    public TranslucentBatch(MeshCache meshes)
    {
        _meshes = meshes;
        _corners = new float[meshes.Count][];
        for (int i = 0; i < meshes.Count; i++) _corners[i] = Corners(meshes.Get(i));
    }

    /// <summary>The texture the program reads instances from (bound by the caller to unit 0).</summary>
    public uint Texture => _texture;

    /// <summary>Vertices the batch would hold for these commands.</summary>
    public int VerticesFor(IReadOnlyList<DrawCommand> commands, int from)
    {
        int n = 0;
        for (int i = from; i < commands.Count; i++) n += _corners[commands[i].Mesh].Length / 6 * commands[i].Count;
        return n;
    }

    /// <summary>Fills the buffers with the commands from <paramref name="from"/> on; returns the vertex count.</summary>
    public int Fill(IReadOnlyList<DrawCommand> commands, int from, DrawList list)
    {
        int instances = 0, vertices = 0;
        for (int i = from; i < commands.Count; i++)
        {
            instances += commands[i].Count;
            vertices += _corners[commands[i].Mesh].Length / 6 * commands[i].Count;
        }
        if (_vertices.Length < vertices * FloatsPerVertex) _vertices = new float[vertices * FloatsPerVertex * 2];
        if (_instances.Length < instances * TexelsPerInstance * 4) _instances = new float[instances * TexelsPerInstance * 4 * 2];

        int v = 0, k = 0;
        for (int i = from; i < commands.Count; i++)
        {
            var c = commands[i];
            var corners = _corners[c.Mesh];
            var all = list.InstancesOf(c.Mesh);
            for (int j = 0; j < c.Count; j++, k++)
            {
                WriteInstance(all[c.First + j], _instances.AsSpan(k * TexelsPerInstance * 4, TexelsPerInstance * 4));
                float id = k;
                for (int p = 0; p < corners.Length; p += 6)
                {
                    _vertices[v++] = corners[p]; _vertices[v++] = corners[p + 1]; _vertices[v++] = corners[p + 2];
                    _vertices[v++] = corners[p + 3]; _vertices[v++] = corners[p + 4]; _vertices[v++] = corners[p + 5];
                    _vertices[v++] = id;
                }
            }
        }
        Upload(vertices, instances);
        return vertices;
    }

    // The instance as the instanced draws read it: four columns of the model matrix, three rows of the
    // inverse, the colour.
    static void WriteInstance(in Instance i, Span<float> texels)
    {
        var m = i.Model;
        texels[0] = m.M11; texels[1] = m.M12; texels[2] = m.M13; texels[3] = m.M14;
        texels[4] = m.M21; texels[5] = m.M22; texels[6] = m.M23; texels[7] = m.M24;
        texels[8] = m.M31; texels[9] = m.M32; texels[10] = m.M33; texels[11] = m.M34;
        texels[12] = m.M41; texels[13] = m.M42; texels[14] = m.M43; texels[15] = m.M44;
        texels[16] = i.Inverse0.X; texels[17] = i.Inverse0.Y; texels[18] = i.Inverse0.Z; texels[19] = 0f;
        texels[20] = i.Inverse1.X; texels[21] = i.Inverse1.Y; texels[22] = i.Inverse1.Z; texels[23] = 0f;
        texels[24] = i.Inverse2.X; texels[25] = i.Inverse2.Y; texels[26] = i.Inverse2.Z; texels[27] = 0f;
        texels[28] = i.Color.X; texels[29] = i.Color.Y; texels[30] = i.Color.Z; texels[31] = i.Color.W;
    }

    void Upload(int vertices, int instances)
    {
        int bytes = vertices * FloatsPerVertex * sizeof(float);
        if (_vao == 0) _vao = Rl.Rlgl.LoadVertexArray();
        Rl.Rlgl.EnableVertexArray(_vao);
        if (bytes > _vboCapacity)
        {
            if (_vbo != 0) Rl.Rlgl.UnloadVertexBuffer(_vbo);
            _vboCapacity = Math.Max(bytes, 1 << 16) * 2;
            _vbo = Rl.Rlgl.LoadVertexBuffer(null, _vboCapacity, true);
            int stride = FloatsPerVertex * sizeof(float);
            Rl.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
            Rl.Rlgl.EnableVertexAttribute(0);
            Rl.Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 12);
            Rl.Rlgl.EnableVertexAttribute(2);
            Rl.Rlgl.SetVertexAttribute(InstanceLocation, 1, GlFloat, false, stride, 24);
            Rl.Rlgl.EnableVertexAttribute(InstanceLocation);
        }
        fixed (float* p = _vertices) Rl.Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        Rl.Rlgl.DisableVertexArray();

        if (instances > _textureRows)
        {
            if (_texture != 0) Rl.Rlgl.UnloadTexture(_texture);
            _textureRows = Math.Max(256, instances * 2);
            _texture = Rl.Rlgl.LoadTexture(null, TexelsPerInstance, _textureRows, Rl.PixelFormat.UncompressedR32G32B32A32, 1);
        }
        fixed (float* p = _instances)
            Rl.Rlgl.UpdateTexture(_texture, 0, 0, TexelsPerInstance, instances, Rl.PixelFormat.UncompressedR32G32B32A32, p);
    }

    /// <summary>Draws what <see cref="Fill"/> put in. The caller has the batch program enabled with the texture bound.</summary>
    public void Draw(int vertices)
    {
        Rl.Rlgl.EnableVertexArray(_vao);
        Rl.Rlgl.DrawVertexArray(0, vertices);
        Rl.Rlgl.DisableVertexArray();
    }

    // A mesh's triangles corner by corner (its indices followed, when it has them).
    static float[] Corners(Rl.Mesh m)
    {
        if (m.Vertices == null) return [];
        int n = m.Indices != null ? m.TriangleCount * 3 : m.VertexCount;
        var result = new float[n * 6];
        for (int c = 0; c < n; c++)
        {
            int at = m.Indices != null ? m.Indices[c] : c;
            for (int a = 0; a < 3; a++)
            {
                result[c * 6 + a] = m.Vertices[at * 3 + a];
                result[c * 6 + 3 + a] = m.Normals != null ? m.Normals[at * 3 + a] : 0f;
            }
        }
        return result;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rl.Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rl.Rlgl.UnloadVertexArray(_vao);
        if (_texture != 0) Rl.Rlgl.UnloadTexture(_texture);
        _vbo = _vao = _texture = 0;
    }
}
