using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// Unit shapes, centred on the object's origin: a 1×1×1 box, a sphere of diameter 1, a cylinder of
/// diameter 1 and height 1, a cone with a base of diameter 1 at y = -0.5 and its tip at y = 0.5,
/// a 1×1 plane at y = 0 facing up, a disc of diameter 1 at y = 0 facing up. Scale sizes them.
/// </summary>
public enum MeshShape { Box, Sphere, Cylinder, Cone, Plane, Disc }

/// <summary>A generated mesh drawn at its object's transform with a colour.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public MeshShape shape = MeshShape.Box;
    public Color color = Color.White;
    /// <summary>Unlit meshes (effects, markers) ignore the light.</summary>
    public bool unlit;
    public bool castShadow;
    /// <summary>Drawing order among world meshes: higher draws later, on top.</summary>
    public int sortingOrder;

    internal int registryIndex = -1;
    int IRegistered.RegistryIndex { set => registryIndex = value; }

    public override void Awake() => World.Rendering.Add(this);
    public override void OnDestroy() => World.Rendering.Remove(this);
}
