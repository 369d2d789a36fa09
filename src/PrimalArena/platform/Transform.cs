using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// Position, rotation and scale relative to the parent. The world is y-up with +z forward and +x right;
/// a yaw of 90 degrees turns +z onto +x (clockwise seen from above).
/// </summary>
public sealed class Transform
{
    public GameObject gameObject { get; }
    Transform? _parent;
    List<Transform>? _children; // made with the first child: most transforms are leaves

    Vector3 _localPosition = Vector3.Zero;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // World position, rotation and scale, kept until this transform or an ancestor changes. They are
    // computed with the same operations as a walk up the parents, so results match bit for bit.
    Vector3 _worldPosition;
    Quaternion _worldRotation;
    Vector3 _worldScale;
    // A dirty transform has only dirty descendants, so marking can stop at one already dirty.
    bool _dirty = true;
    // The children made clean since this transform last went out of date, linked through the children
    // themselves: only they have to be marked when it moves (most children of a moving object, whose
    // places nothing reads where nothing is drawn, stay out of date and are not visited).
    Transform? _firstCleanChild, _nextCleanSibling;
    bool _inCleanChildren;

    /// <summary>Goes up each time the world placement goes out of date (this transform or an ancestor changed).</summary>
    internal int version;

    /// <summary>Carries a collider filed in the physics' static grid: its next move is reported there.</summary>
    internal bool watchedByPhysics;

    /// <summary>Its next move (or removal) is counted in <see cref="World.WatchedMoves"/>: a reader keeps its place meanwhile.</summary>
    internal bool watched;

    /// <summary>The world placement, now, and counted in <see cref="World.WatchedMoves"/> when it next changes.</summary>
    internal Vector3 WatchPosition()
    {
        if (_dirty) Refresh();
        watched = true;
        return _worldPosition;
    }

    internal Transform(GameObject owner) { gameObject = owner; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; if (!_dirty) Invalidate(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; if (!_dirty) Invalidate(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; if (!_dirty) Invalidate(); }
    }

    void Invalidate()
    {
        if (_dirty) return;
        _dirty = true;
        version++;
        if (watched)
        {
            watched = false;
            if (gameObject.world is { } w) w.WatchedMoves++;
        }
        if (watchedByPhysics)
        {
            watchedByPhysics = false;
            gameObject.world?.Physics.NoteMoved(this);
        }
        // Every clean child is in the chain (a child is made clean only after its parent), so this marks
        // every clean descendant, as a walk of all the children would.
        var k = _firstCleanChild;
        _firstCleanChild = null;
        while (k != null)
        {
            var next = k._nextCleanSibling;
            k._nextCleanSibling = null;
            k._inCleanChildren = false;
            k.Invalidate();
            k = next;
        }
    }

    /// <summary>Leaves the parent's chain of clean children (before the parent changes).</summary>
    void LeaveCleanChildren()
    {
        if (!_inCleanChildren) return;
        _inCleanChildren = false;
        var p = _parent!;
        if (p._firstCleanChild == this) p._firstCleanChild = _nextCleanSibling;
        else
            for (var k = p._firstCleanChild; k != null; k = k._nextCleanSibling)
                if (k._nextCleanSibling == this) { k._nextCleanSibling = _nextCleanSibling; break; }
        _nextCleanSibling = null;
    }

    void Refresh()
    {
        var p = _parent;
        if (p == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            if (p._dirty) p.Refresh();
            _worldPosition = p._worldPosition + Vector3.Transform(_localPosition * p._worldScale, p._worldRotation);
            _worldRotation = p._worldRotation * _localRotation;
            _worldScale = p._worldScale * _localScale;
            if (!_inCleanChildren)
            {
                _inCleanChildren = true;
                _nextCleanSibling = p._firstCleanChild;
                p._firstCleanChild = this;
            }
        }
        _dirty = false;
    }

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => (IReadOnlyList<Transform>?)_children ?? Array.Empty<Transform>();
    public int childCount => _children?.Count ?? 0;
    public Transform GetChild(int i) => (_children ?? throw new ArgumentOutOfRangeException(nameof(i)))[i];

    /// <summary>Reparents, keeping the world position, rotation and scale by default.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{gameObject.name} cannot become its own ancestor");
        Vector3 pos = position; Quaternion rot = rotation; Vector3 scl = lossyScale;
        LeaveCleanChildren();
        _parent?._children!.Remove(this);
        _parent = newParent;
        if (newParent != null) (newParent._children ??= new List<Transform>()).Add(this);
        Invalidate();
        if (worldPositionStays)
        {
            position = pos; rotation = rot;
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scl.X, ps.X), Div(scl.Y, ps.Y), Div(scl.Z, ps.Z));
        }
        gameObject.OnHierarchyChanged();
        // Colliders below may now move with another body; where there are none (a model's skin let go), no
        // collider's body can change, and the physics need not look them all up again.
        if (gameObject.world is { } w && CarriesCollider()) w.Physics.MarkDirty();
    }

    bool CarriesCollider()
    {
        var list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider) return true;
        for (int i = 0; i < childCount; i++)
            if (_children![i].CarriesCollider()) return true;
        return false;
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 position
    {
        get { if (_dirty) Refresh(); return _worldPosition; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { if (_dirty) Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 lossyScale
    {
        get { if (_dirty) Refresh(); return _worldScale; }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 eulerAngles
    {
        get => Rot.ToEuler(rotation);
        set => rotation = Rot.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 localEulerAngles
    {
        get => Rot.ToEuler(localRotation);
        set => localRotation = Rot.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        if (_dirty) Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (_dirty) Refresh();
        Vector3 l = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        Vector3 s = _worldScale;
        return new Vector3(Div(l.X, s.X), Div(l.Y, s.Y), Div(l.Z, s.Z));
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Turns the forward axis toward a world point, keeping the roll at zero.</summary>
    public void LookAt(Vector3 target)
    {
        var d = target - position;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z) * Rot.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Rot.Rad2Deg;
        rotation = Rot.Euler(pitch, yaw, 0f);
    }

    // The world matrix, kept with the version it was made at.
    Matrix4x4 _worldMatrix;
    int _worldMatrixVersion = -1;

    /// <summary>
    /// World matrix (scale, rotate, translate, then the parent's), kept until this transform or an ancestor
    /// changes. A full product rather than one built from the world position, rotation and scale, because a
    /// rotated child of a non-uniformly scaled parent is sheared.
    /// </summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Refreshing clears the dirty flag, so the next change raises the version again.
            if (_dirty) Refresh();
            if (_worldMatrixVersion == version) return _worldMatrix;
            Matrix4x4 m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            if (_parent != null) m *= _parent.localToWorldMatrix;
            _worldMatrix = m;
            _worldMatrixVersion = version;
            return m;
        }
    }

    public Transform? Find(string childName)
    {
        if (_children == null) return null;
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    // As built: no parent, no children, placed at the origin (a pooled instance made again).
    internal void Renew()
    {
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        _dirty = true;
        _firstCleanChild = null;
        _nextCleanSibling = null;
        _inCleanChildren = false;
        watchedByPhysics = false;
        watched = false;
    }

    /// <summary>Moves this to the end of its parent's children, where a child added now would go (drawn last, so in front).</summary>
    public void SetAsLastSibling()
    {
        var siblings = _parent?._children;
        if (siblings == null || siblings[^1] == this) return;
        siblings.Remove(this);
        siblings.Add(this);
    }

    internal void DetachFromParentSilently()
    {
        LeaveCleanChildren();
        _parent?._children!.Remove(this);
        _parent = null;
        Invalidate();
    }
}

/// <summary>Rotation helpers in degrees.</summary>
public static class Rot
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    static readonly Quaternion NoYaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f * Deg2Rad);
    static readonly Quaternion NoRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0f * Deg2Rad);

    /// <summary>The same as <c>Euler(x, 0, 0)</c>, without working out the two zero turns each time.</summary>
    public static Quaternion EulerX(float x) => NoYaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad) * NoRoll;

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of y * x * z.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        sinX = Math.Clamp(sinX, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>The y angle of <see cref="ToEuler"/> alone, computed the same way (for steering every frame).</summary>
    public static float YawOf(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        sinX = Math.Clamp(sinX, -1f, 1f);
        float y = MathF.Abs(sinX) < 0.9999f
            ? MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y))
            : MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        return Wrap(y * Rad2Deg);
    }

    /// <summary>Wraps into [0, 360).</summary>
    public static float Wrap(float deg)
    {
        deg = Mod360(deg);
        if (deg < 0) deg += 360f;
        return deg;
    }

    /// <summary>
    /// <c>x % 360f</c>, bit for bit, without the library call for the angles steering meets (under two turns):
    /// the remainder is exact, and below 720 it is x or |x| - 360 with x's sign, which float subtraction
    /// gives exactly (the operands are within a factor of two), the sign of a zero included.
    /// </summary>
    public static float Mod360(float x)
    {
        float ax = MathF.Abs(x);
        if (ax < 360f) return x;
        if (ax < 720f)
        {
            float r = ax - 360f;
            return x > 0f ? r : -r;
        }
        return x % 360f;
    }

    /// <summary>Shortest signed difference from a to b in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Mod360(b - a);
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Moves from a toward b along the shorter arc by fraction t, clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
