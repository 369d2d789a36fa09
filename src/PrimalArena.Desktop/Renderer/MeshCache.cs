using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The generated meshes, uploaded once. Every shape is unit sized and centred on its object:
/// box 1×1×1, sphere of diameter 1, cylinder and cone of diameter 1 and height 1, plane and disc 1 across
/// on the ground plane facing up.
/// </summary>
sealed unsafe class MeshCache : IDisposable
{
    readonly Rl.Mesh[] _meshes = new Rl.Mesh[6];
    // raylib builds cylinders and cones from their base; shift them so they are centred like the rest.
    readonly Matrix4x4[] _base = new Matrix4x4[6];

    public MeshCache()
    {
        _meshes[(int)MeshShape.Box] = GenMeshCube(1f, 1f, 1f);
        _meshes[(int)MeshShape.Sphere] = GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)MeshShape.Cylinder] = GenMeshCylinder(0.5f, 1f, 24);
        _meshes[(int)MeshShape.Cone] = GenMeshCone(0.5f, 1f, 24);
        _meshes[(int)MeshShape.Plane] = GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)MeshShape.Disc] = GenMeshPoly(32, 0.5f);
        for (int i = 0; i < _base.Length; i++) _base[i] = Matrix4x4.Identity;
        _base[(int)MeshShape.Cylinder] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        _base[(int)MeshShape.Cone] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    }

    public ref readonly Rl.Mesh Get(MeshShape shape) => ref _meshes[(int)shape];

    /// <summary>The mesh's own placement inside the unit shape (row-vector convention).</summary>
    public ref readonly Matrix4x4 Base(MeshShape shape) => ref _base[(int)shape];

    public void Dispose()
    {
        foreach (var m in _meshes) UnloadMesh(m);
    }
}
