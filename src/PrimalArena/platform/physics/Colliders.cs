using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// Marks an object as a moving body. Bodies are kinematic: game code moves them, and the physics
/// step only pushes overlapping solids apart on the ground plane. Contact and trigger reports need a
/// body on at least one side of a pair.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>A body that is never pushed (it still pushes others and gets reports).</summary>
    public bool immovable;
}

public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>
    /// A solid without a body lets bodies whose radius is at least this pass through it (0: it stops
    /// every body): small scenery gives way to what has outgrown it.
    /// </summary>
    public float yieldsTo;

    Vector3 _center;
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    internal Rigidbody? body;
    internal Aabb bounds;
    internal int index = -1;
    internal int uid;

    // A collider without a body sits in the static grid, or, once it has changed since the grid was
    // built (or is new), is volatile and goes into the per-step grid with the bodies until the next rebuild.
    internal bool inStaticGrid;
    internal bool isVolatile;
    internal int movingSlot;
    // The cells a moving collider's bit was filed in.
    internal bool filed, filedLarge;
    internal int filedX0, filedZ0, filedX1, filedZ1;
    internal int staticSlot;
    // A body's last walk of the static grid (PhysicsWorld.KeptStatics), while it is in the world.
    internal PhysicsWorld.KeptStatics? keptStatics;
    internal readonly Shape shape;

    internal enum Shape : byte { Sphere, Capsule, Box }

    internal Collider(Shape shape) { this.shape = shape; }

    /// <summary>A size changed: a static collider has to leave the grid it was filed in.</summary>
    private protected void ShapeChanged()
    {
        boundsValid = false;
        if (inStaticGrid) gameObject.world?.Physics.NoteChanged(this);
    }

    /// <summary>The body this collider moves with: on its own object or an ancestor.</summary>
    public Rigidbody? attachedRigidbody => body;

    internal override void Renew()
    {
        base.Renew();
        body = null;
        bounds = default;
        index = -1;
        uid = 0; // a new id when it joins, as a new collider gets
        inStaticGrid = false;
        isVolatile = false;
        movingSlot = 0;
        filed = filedLarge = false;
        filedX0 = filedZ0 = filedX1 = filedZ1 = 0;
        staticSlot = 0;
        keptStatics = null;
        boundsValid = false;
        boundsVersion = 0;
    }

    public override void Awake() => World.Physics.Register(this);
    public override void OnDestroy() => World.Physics.Unregister(this);

    internal void FindBody()
    {
        body = null;
        for (var t = transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null) { body = rb; return; }
        }
    }

    // Bounds stay valid while the transform's version and the sizes stay the same.
    bool boundsValid;
    int boundsVersion;

    internal void UpdateBounds()
    {
        var t = transform;
        if (boundsValid && t.version == boundsVersion) return;
        ComputeBounds();
        boundsVersion = t.version; // computing them has brought the transform up to date
        boundsValid = true;
    }

    internal abstract void ComputeBounds();
    public Aabb Bounds { get { UpdateBounds(); return bounds; } }
}

public sealed class SphereCollider : Collider
{
    public SphereCollider() : base(Shape.Sphere) { }
    float _radius = 0.5f;
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    internal Vector3 worldCenter;
    internal float worldRadius;

    internal override void ComputeBounds()
    {
        worldCenter = transform.TransformPoint(center);
        var s = Vector3.Abs(transform.lossyScale);
        worldRadius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        bounds = new Aabb(worldCenter - new Vector3(worldRadius), worldCenter + new Vector3(worldRadius));
    }
}

/// <summary>A capsule standing upright (along world y) whatever the object's rotation.</summary>
public sealed class CapsuleCollider : Collider
{
    public CapsuleCollider() : base(Shape.Capsule) { }
    float _radius = 0.5f;
    float _height = 2f;
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    internal Vector3 worldCenter;
    internal float worldRadius;
    internal float halfSegment;

    internal override void ComputeBounds()
    {
        worldCenter = transform.TransformPoint(center);
        var s = Vector3.Abs(transform.lossyScale);
        worldRadius = radius * MathF.Max(s.X, s.Z);
        float h = MathF.Max(height * s.Y, 2f * worldRadius);
        halfSegment = h * 0.5f - worldRadius;
        var ext = new Vector3(worldRadius, h * 0.5f, worldRadius);
        bounds = new Aabb(worldCenter - ext, worldCenter + ext);
    }
}

/// <summary>A box oriented with its object.</summary>
public sealed class BoxCollider : Collider
{
    public BoxCollider() : base(Shape.Box) { }
    Vector3 _size = Vector3.One;
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }
    internal Vector3 worldCenter;
    internal Vector3 halfExtents;
    internal Quaternion rotation;
    internal Quaternion inverseRotation;

    internal override void ComputeBounds()
    {
        worldCenter = transform.TransformPoint(center);
        rotation = transform.rotation;
        inverseRotation = Quaternion.Inverse(rotation);
        halfExtents = size * Vector3.Abs(transform.lossyScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        bounds = new Aabb(worldCenter - ext, worldCenter + ext);
    }

    internal Vector3 ClosestPoint(Vector3 p)
    {
        var l = Vector3.Transform(p - worldCenter, inverseRotation);
        l = Vector3.Clamp(l, -halfExtents, halfExtents);
        return worldCenter + Vector3.Transform(l, rotation);
    }
}

public readonly record struct Aabb(Vector3 min, Vector3 max)
{
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
}
