using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    public bool Overlaps(in Aabb o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
}

/// <summary>What a contact report carries. One instance is reused: read it inside the hook only.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 point { get; internal set; }
}

public struct RaycastHit
{
    public Collider collider;
    public float distance;
    public Vector3 point;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

/// <summary>
/// Collision detection for the world: a uniform grid on the ground plane, overlap tests between
/// bodies and everything near them, push-apart of solids, and begin / stay / end reports kept per pair
/// so each is reported exactly once.
/// </summary>
public sealed class PhysicsWorld
{
    public const float CellSize = 4f;
    const int Buckets = 4096;
    const int LargeCells = 64;

    readonly World _world;
    readonly List<Collider> _colliders = new();
    // All three in collider order, which is the order a query meets candidates in.
    readonly List<Collider> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _moving = new(); // bodies and volatile statics
    // Colliders without a body rarely change, so their grid is built again only when enough of them have
    // been added, moved, resized, shown or hidden; until then those few go into the per-step grid. It is one
    // flat array sorted by bucket (counting sort): bucket b holds _cells[start .. start + count) of _grid[b],
    // in collider order; entries whose collider has left the static grid are skipped.
    const int MaxVolatile = 16;
    readonly Cell[] _grid = new Cell[Buckets];
    readonly int[] _bucketFill = new int[Buckets];
    readonly List<Collider> _gridded = new(512);
    readonly List<Collider> _staticLarge = new();
    Entry[] _cells = new Entry[1024];
    // Per static of the grid, by slot: the collider, and a query's visited mark (int.MaxValue once it has
    // left the grid). The marks are small and close together, so passing an entry stays in the cache.
    Collider?[] _staticOf = new Collider?[256];
    int[] _slotStamp = new int[256];
    int _staticCount;
    bool _staticsDirty = true;
    readonly List<Collider> _changed = new(64);
    bool _listsDirty = true;
    int _volatileCount;
    // Moving colliders sit in the grid as bits: a bucket holds the set of places in _moving (which is in
    // collider order), the first 64 in its cell and the rest in _moreBits. A collider's bit moves only
    // when it enters other cells, and all of them are filed anew when the places change. A query keeps
    // the set it has met the same way.
    readonly List<Collider> _movingLarge = new();
    ulong[] _moreBits = Array.Empty<ulong>();
    ulong[] _met = new ulong[1];
    int _words = 1;
    bool _movingReset = true;

    /// <summary>One bucket of the grid: its static entries, and the moving colliders in it this step.</summary>
    struct Cell
    {
        public int start, count;
        public ulong bits;
    }

    /// <summary>A static grid entry: the collider's bounds when filed, its slot, and its place in collider order then.</summary>
    struct Entry
    {
        public Aabb bounds;
        public int slot;
        public int index;
    }

    // Sized for a match up front so a steady frame does not grow them.
    readonly Dictionary<long, Pair> _pairs = new(512);
    readonly List<PendingReport> _reports = new(512);
    readonly Collision _collision = new();
    int _stamp;
    int _pairsSeen; // pairs met in the current step
    int _nextUid;
    int _step;
    bool _dirty = true;

    struct Pair
    {
        public Collider a, b;
        public int seen;
        public bool trigger;
    }

    enum ReportKind { ContactBegin, TriggerBegin, TriggerStay, TriggerEnd }

    struct PendingReport
    {
        public ReportKind kind;
        public Collider a, b;
        public Vector3 point;
    }

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    public int ColliderCount => _colliders.Count;
    public int OverlappingPairs => _pairs.Count;

    internal void Register(Collider c)
    {
        if (c.index >= 0) return;
        if (c.uid == 0) c.uid = ++_nextUid;
        c.index = _colliders.Count;
        _colliders.Add(c);
        _listsDirty = true;
        if (_dirty) return; // every body is looked up again anyway
        // Its ancestors are all in place when it wakes; a body added later marks the world dirty.
        c.FindBody();
        c.inStaticGrid = false;
        c.isVolatile = c.body == null;
    }

    internal void Unregister(Collider c)
    {
        if (c.index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.index] = moved;
        moved.index = c.index;
        _colliders.RemoveAt(last);
        c.index = -1;
        LeaveStaticGrid(c);
        c.isVolatile = false;
        // The grid keeps collider order; one that changed place leaves it until the next rebuild.
        if (moved != c && moved.inStaticGrid) { LeaveStaticGrid(moved); moved.isVolatile = true; }
        _listsDirty = true;
    }

    /// <summary>Called when bodies may have changed (reparenting, a body added or removed) so they are looked up again.</summary>
    internal void MarkDirty() => _dirty = true;

    void RefreshBodies()
    {
        foreach (var c in _colliders)
        {
            c.FindBody();
            // One that has gained a body leaves the statics; the rebuild below files the others anew.
            if (c.body != null) LeaveStaticGrid(c);
            c.isVolatile = false;
        }
        _dirty = false;
        _staticsDirty = true;
        _listsDirty = true;
    }

    void SortLists()
    {
        _movingReset = true;
        _bodies.Clear();
        _statics.Clear();
        _moving.Clear();
        _volatileCount = 0;
        foreach (var c in _colliders)
        {
            if (c.body != null) { _bodies.Add(c); AddMoving(c); continue; }
            _statics.Add(c);
            if (c.isVolatile) { AddMoving(c); _volatileCount++; }
        }
        _listsDirty = false;
    }

    void AddMoving(Collider c)
    {
        c.movingSlot = _moving.Count;
        _moving.Add(c);
    }

    static bool Live(Collider c) => c.enabled && !c.destroyed && !c.gameObject.destroyed && c.gameObject.activeInHierarchy;

    /// <summary>One fixed step: rebuild the grid, resolve overlaps, queue and deliver reports.</summary>
    internal void Step()
    {
        if (_dirty) RefreshBodies();
        _step++;
        _pairsSeen = 0;
        BuildGrid();

        foreach (var a in _bodies)
        {
            if (!Live(a)) continue;
            a.UpdateBounds();
            Query(a);
        }

        // Pairs not seen this step have ended (moved apart, hidden or destroyed). Removing while
        // enumerating is allowed for Dictionary and spares a list of stale keys.
        // The pairs seen are counted, so the walk stops once the last unseen one is out (or never starts).
        int unseen = _pairs.Count - _pairsSeen;
        if (unseen > 0)
            foreach (var kv in _pairs)
            {
                if (kv.Value.seen == _step) continue;
                _pairs.Remove(kv.Key);
                if (kv.Value.trigger) _reports.Add(new PendingReport { kind = ReportKind.TriggerEnd, a = kv.Value.a, b = kv.Value.b });
                if (--unseen == 0) break;
            }

        Deliver();
    }

    void BuildGrid()
    {
        if (_listsDirty) SortLists();
        if (_staticsDirty) _changed.Clear(); else TakeChanges();
        if (_staticsDirty) BuildStaticGrid();
        if (_listsDirty) SortLists();
        BuildMovingGrid();
    }

    void LeaveStaticGrid(Collider c)
    {
        if (!c.inStaticGrid) return;
        c.inStaticGrid = false;
        if (_staticOf[c.staticSlot] == c) _slotStamp[c.staticSlot] = int.MaxValue;
    }

    /// <summary>Statics that moved, changed size, or were shown, hidden, enabled or disabled since the last step.</summary>
    internal void NoteChanged(Collider c)
    {
        // Many notes without a step (a paused game toggling things) just ask for a rebuild.
        if (_changed.Count >= 4096) { _changed.Clear(); _staticsDirty = true; }
        _changed.Add(c);
    }

    /// <summary>A transform the static grid watches has moved (itself or an ancestor).</summary>
    internal void NoteMoved(Transform t)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c) NoteChanged(c);
    }

    /// <summary>Statics that changed go to the per-step grid until the next rebuild; too many ask for one.</summary>
    void TakeChanges()
    {
        for (int i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            if (c.index < 0 || c.body != null || c.isVolatile) continue;
            if (!c.inStaticGrid && !Live(c)) continue; // still out of sight
            LeaveStaticGrid(c);
            c.isVolatile = true;
            _volatileCount++;
            _listsDirty = true;
        }
        _changed.Clear();
        if (_volatileCount > MaxVolatile) _staticsDirty = true;
    }

    void BuildStaticGrid()
    {
        _staticsDirty = false;
        _listsDirty = true; // no static is volatile any more
        _staticLarge.Clear();
        _gridded.Clear();
        Array.Clear(_bucketFill);
        int total = 0;
        int slots = 0;
        if (_staticOf.Length < _statics.Count)
        {
            int size = _statics.Count * 2;
            _staticOf = new Collider?[size];
            _slotStamp = new int[size];
        }
        foreach (var c in _statics)
        {
            c.isVolatile = false;
            c.inStaticGrid = Live(c);
            if (!c.inStaticGrid) continue;
            c.UpdateBounds();
            c.transform.watchedByPhysics = true; // clean now, so its next move reports
            c.staticSlot = slots++;
            _staticOf[c.staticSlot] = c;
            _slotStamp[c.staticSlot] = 0;
            Cells(c.bounds, out int x0, out int z0, out int x1, out int z1);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells) { _staticLarge.Add(c); continue; }
            _gridded.Add(c);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++) _bucketFill[Bucket(x, z)]++;
            total += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        if (_cells.Length < total) _cells = new Entry[total * 2];
        int start = 0;
        for (int b = 0; b < Buckets; b++)
        {
            _grid[b].start = start;
            _grid[b].count = _bucketFill[b];
            _bucketFill[b] = start;
            start += _grid[b].count;
        }
        foreach (var c in _gridded)
        {
            Cells(c.bounds, out int x0, out int z0, out int x1, out int z1);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    _cells[_bucketFill[Bucket(x, z)]++] = new Entry { bounds = c.bounds, slot = c.staticSlot, index = c.index };
        }
        // Leave no stale references behind the filled part.
        if (slots < _staticCount) Array.Clear(_staticOf, slots, _staticCount - slots);
        _staticCount = slots;
    }

    void BuildMovingGrid()
    {
        _movingLarge.Clear();
        int words = Math.Max(1, (_moving.Count + 63) >> 6);
        if (words != _words)
        {
            _words = words;
            if (_moreBits.Length < Buckets * (words - 1)) _moreBits = new ulong[Buckets * (words - 1)];
            if (_met.Length < words) _met = new ulong[words];
            _movingReset = true;
        }
        if (_movingReset)
        {
            // Places in _moving changed: every bit goes, and every collider is filed again.
            _movingReset = false;
            for (int b = 0; b < Buckets; b++) _grid[b].bits = 0;
            Array.Clear(_moreBits);
            foreach (var c in _moving) c.filed = false;
        }
        for (int slot = 0; slot < _moving.Count; slot++)
        {
            var c = _moving[slot];
            if (!Live(c))
            {
                if (c.filed) { File(c, slot, false); c.filed = false; }
                continue;
            }
            c.UpdateBounds();
            Cells(c.bounds, out int x0, out int z0, out int x1, out int z1);
            bool large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells;
            if (c.filed && !c.filedLarge && !large && x0 == c.filedX0 && z0 == c.filedZ0 && x1 == c.filedX1 && z1 == c.filedZ1) continue;
            // Moved to other cells (or filed for the first time): its bit leaves the old ones first.
            if (c.filed) File(c, slot, false);
            c.filed = true;
            c.filedLarge = large;
            c.filedX0 = x0; c.filedZ0 = z0; c.filedX1 = x1; c.filedZ1 = z1;
            if (!large) File(c, slot, true);
        }
        // Large ones are met by every query, in collider order.
        foreach (var c in _moving)
            if (c.filed && c.filedLarge) _movingLarge.Add(c);
    }

    /// <summary>Sets or clears a moving collider's bit in the buckets of the cells it was filed in.</summary>
    void File(Collider c, int slot, bool set)
    {
        if (c.filedLarge) return;
        int word = slot >> 6, more = _words - 1;
        ulong bit = 1UL << slot;
        for (int x = c.filedX0; x <= c.filedX1; x++)
            for (int z = c.filedZ0; z <= c.filedZ1; z++)
            {
                int b = Bucket(x, z);
                if (word == 0)
                {
                    if (set) _grid[b].bits |= bit; else _grid[b].bits &= ~bit;
                }
                else
                {
                    ref ulong w = ref _moreBits[b * more + word - 1];
                    if (set) w |= bit; else w &= ~bit;
                }
            }
    }

    static void Cells(in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(box.min.X / CellSize); x1 = (int)MathF.Floor(box.max.X / CellSize);
        z0 = (int)MathF.Floor(box.min.Z / CellSize); z1 = (int)MathF.Floor(box.max.Z / CellSize);
    }

    static int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) % Buckets);

    void Query(Collider a)
    {
        int stamp = ++_stamp;
        int words = _words, more = words - 1;
        // Met moving colliders: the first 64 in a local, the rest (rarely any) in _met.
        var met = _met;
        for (int w = 1; w < words; w++) met[w] = 0;
        ulong met0 = 0;
        if (a.movingSlot < 64) met0 = 1UL << a.movingSlot;
        else met[a.movingSlot >> 6] |= 1UL << a.movingSlot;
        Cells(a.bounds, out int x0, out int z0, out int x1, out int z1);
        var cells = _cells;
        var grid = _grid;
        var moving = _moving;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                // Static and moving colliders of the bucket, merged back into collider order.
                int b = Bucket(x, z);
                ref readonly var cell = ref grid[b];
                int i = cell.start, end = i + cell.count;
                for (ulong fresh = cell.bits & ~met0; fresh != 0; fresh &= fresh - 1)
                {
                    int slot = BitOperations.TrailingZeroCount(fresh);
                    met0 |= 1UL << slot;
                    var m = moving[slot];
                    for (; i < end && cells[i].index < m.index; i++) ConsiderStatic(a, in cells[i], stamp);
                    Consider(a, m);
                }
                for (int w = 1; w < words; w++)
                {
                    for (ulong fresh = _moreBits[b * more + w - 1] & ~met[w]; fresh != 0; fresh &= fresh - 1)
                    {
                        int slot = (w << 6) + BitOperations.TrailingZeroCount(fresh);
                        met[w] |= 1UL << slot;
                        var m = moving[slot];
                        for (; i < end && cells[i].index < m.index; i++) ConsiderStatic(a, in cells[i], stamp);
                        Consider(a, m);
                    }
                }
                for (; i < end; i++) ConsiderStatic(a, in cells[i], stamp);
            }
        int k = 0, n = _staticLarge.Count;
        for (int j = 0; j < _movingLarge.Count; j++)
        {
            var m = _movingLarge[j];
            for (; k < n; k++)
            {
                var s = _staticLarge[k];
                if (!s.inStaticGrid) continue; // its place may have changed
                if (s.index > m.index) break;
                ConsiderLargeStatic(a, s, stamp);
            }
            int at = m.movingSlot;
            ulong bit = 1UL << at;
            if (at < 64)
            {
                if ((met0 & bit) != 0) continue;
                met0 |= bit;
            }
            else
            {
                if ((met[at >> 6] & bit) != 0) continue;
                met[at >> 6] |= bit;
            }
            Consider(a, m);
        }
        for (; k < n; k++) ConsiderLargeStatic(a, _staticLarge[k], stamp);
    }

    void ConsiderStatic(Collider a, in Entry e, int stamp)
    {
        ref int seen = ref _slotStamp[e.slot];
        if (seen >= stamp) return; // met already, or gone from the grid
        seen = stamp;
        // A static has no body, so only the bounds can rule it out before its shape is looked at.
        if (!a.bounds.Overlaps(e.bounds)) return;
        Consider(a, _staticOf[e.slot]!);
    }

    void ConsiderLargeStatic(Collider a, Collider s, int stamp)
    {
        ref int seen = ref _slotStamp[s.staticSlot];
        if (seen >= stamp) return;
        seen = stamp;
        if (!a.bounds.Overlaps(s.bounds)) return;
        Consider(a, s);
    }

    /// <summary>A candidate met for the first time in this query.</summary>
    void Consider(Collider a, Collider b)
    {
        if (b.body == a.body) return; // parts of one body never touch each other
        if (b.body != null && b.uid < a.uid) return; // a pair of two bodies is handled from the lower id's side
        if (!a.bounds.Overlaps(b.bounds)) return;
        bool trigger = a.isTrigger || b.isTrigger;
        Vector3 point = default;
        if (trigger)
        {
            if (!Touches(a, b)) return; // a trigger needs no push and reports no point
        }
        else
        {
            if (!Overlap(a, b, out Vector3 push, out point)) return;
            Separate(a, b, push);
        }

        // One look-up: the pair's slot, added if new.
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out bool known);
        if (known)
        {
            if (p.seen != _step) { p.seen = _step; _pairsSeen++; }
            if (trigger) _reports.Add(new PendingReport { kind = ReportKind.TriggerStay, a = a, b = b });
        }
        else
        {
            p = new Pair { a = a, b = b, seen = _step, trigger = trigger };
            _pairsSeen++;
            _reports.Add(new PendingReport { kind = trigger ? ReportKind.TriggerBegin : ReportKind.ContactBegin, a = a, b = b, point = point });
        }
    }

    static long Key(Collider a, Collider b)
    {
        long x = a.uid, y = b.uid;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    /// <summary>Pushes solids apart on the ground plane: a body out of a static solid fully, two bodies half each.</summary>
    void Separate(Collider a, Collider b, Vector3 push)
    {
        push.Y = 0f;
        if (push.LengthSquared() < 1e-10f) return;
        bool aMoves = a.body != null && !a.body.immovable;
        bool bMoves = b.body != null && !b.body.immovable;
        if (aMoves && bMoves)
        {
            a.body!.transform.position += push * 0.5f;
            b.body!.transform.position -= push * 0.5f;
        }
        else if (aMoves) a.body!.transform.position += push;
        else if (bMoves) b.body!.transform.position -= push;
        else return;
        a.UpdateBounds();
        b.UpdateBounds();
    }

    void Deliver()
    {
        // Reports may destroy or create objects; those changes apply at the end of the frame.
        for (int i = 0; i < _reports.Count; i++)
        {
            var r = _reports[i];
            switch (r.kind)
            {
                case ReportKind.ContactBegin:
                    Contact(r.a, r.b, r.point);
                    Contact(r.b, r.a, r.point);
                    break;
                default:
                    Trigger(r.kind, r.a, r.b);
                    Trigger(r.kind, r.b, r.a);
                    break;
            }
        }
        _reports.Clear();
    }

    void Contact(Collider self, Collider other, Vector3 point)
    {
        if (self.gameObject.destroyed) return;
        _collision.collider = other;
        _collision.point = point;
        Send(self, World.Hooks.CollisionEnter, other);
    }

    void Trigger(ReportKind kind, Collider self, Collider other)
    {
        if (self.gameObject.destroyed) return;
        switch (kind)
        {
            case ReportKind.TriggerBegin: Send(self, World.Hooks.TriggerEnter, other); break;
            case ReportKind.TriggerStay: Send(self, World.Hooks.TriggerStay, other); break;
            case ReportKind.TriggerEnd: Send(self, World.Hooks.TriggerExit, other); break;
        }
    }

    internal Collision collision => _collision;

    /// <summary>
    /// Delivers to the collider's object and, for a solid part of a body on another object, to the body's
    /// object too. A child trigger (a creature's sense) reports only to its own object, so the body does not
    /// mistake what its sense touches for what it touches itself.
    /// </summary>
    void Send(Collider self, World.Hooks hook, Collider other)
    {
        var own = self.gameObject;
        if ((own.hooks & hook) != 0) _world.InvokeOn(own, hook, other, _collision);
        if (self.isTrigger || self.body == null) return;
        var body = self.body.gameObject;
        if (body != own && !body.destroyed && (body.hooks & hook) != 0) _world.InvokeOn(body, hook, other, _collision);
    }

    // ---------------------------------------------------------------- shape tests

    /// <summary>Overlap of two shapes; push moves a out of b.</summary>
    static bool Overlap(Collider a, Collider b, out Vector3 push, out Vector3 point)
    {
        push = default; point = default;
        bool aBox = a.shape == Collider.Shape.Box, bBox = b.shape == Collider.Shape.Box;
        if (aBox && bBox) return BoxBox(Unsafe.As<BoxCollider>(a), Unsafe.As<BoxCollider>(b), out push, out point);
        if (aBox) { bool r = RoundBox(b, Unsafe.As<BoxCollider>(a), out push, out point); push = -push; return r; }
        if (bBox) return RoundBox(a, Unsafe.As<BoxCollider>(b), out push, out point);
        Round(a, out var ca, out float ha, out float ra);
        Round(b, out var cb, out float hb, out float rb);
        // Closest points of two vertical segments.
        float ay = Math.Clamp(cb.Y, ca.Y - ha, ca.Y + ha);
        float by = Math.Clamp(ay, cb.Y - hb, cb.Y + hb);
        ay = Math.Clamp(by, ca.Y - ha, ca.Y + ha);
        var pa = new Vector3(ca.X, ay, ca.Z);
        var pb = new Vector3(cb.X, by, cb.Z);
        return Spheres(pa, ra, pb, rb, out push, out point);
    }

    /// <summary>Whether two shapes overlap: the same tests as <see cref="Overlap"/>, without the push.</summary>
    static bool Touches(Collider a, Collider b)
    {
        bool aBox = a.shape == Collider.Shape.Box, bBox = b.shape == Collider.Shape.Box;
        if (aBox && bBox) return a.bounds.Overlaps(b.bounds);
        if (aBox) return RoundTouchesBox(b, Unsafe.As<BoxCollider>(a));
        if (bBox) return RoundTouchesBox(a, Unsafe.As<BoxCollider>(b));
        Round(a, out var ca, out float ha, out float ra);
        Round(b, out var cb, out float hb, out float rb);
        float ay = Math.Clamp(cb.Y, ca.Y - ha, ca.Y + ha);
        float by = Math.Clamp(ay, cb.Y - hb, cb.Y + hb);
        ay = Math.Clamp(by, ca.Y - ha, ca.Y + ha);
        var d = new Vector3(ca.X, ay, ca.Z) - new Vector3(cb.X, by, cb.Z);
        float r = ra + rb;
        return !(d.LengthSquared() > r * r);
    }

    static bool RoundTouchesBox(Collider round, BoxCollider box)
    {
        Round(round, out var c, out float h, out float r);
        var q = new Vector3(c.X, Math.Clamp(box.worldCenter.Y, c.Y - h, c.Y + h), c.Z);
        var onBox = box.ClosestPoint(q);
        q.Y = Math.Clamp(onBox.Y, c.Y - h, c.Y + h);
        onBox = box.ClosestPoint(q);
        return !((q - onBox).LengthSquared() > r * r);
    }

    static void Round(Collider c, out Vector3 center, out float halfSegment, out float radius)
    {
        if (c.shape == Collider.Shape.Sphere)
        {
            var s = Unsafe.As<SphereCollider>(c);
            center = s.worldCenter; halfSegment = 0; radius = s.worldRadius;
        }
        else { var k = Unsafe.As<CapsuleCollider>(c); center = k.worldCenter; halfSegment = k.halfSegment; radius = k.worldRadius; }
    }

    static bool Spheres(Vector3 pa, float ra, Vector3 pb, float rb, out Vector3 push, out Vector3 point)
    {
        var d = pa - pb;
        float dist2 = d.LengthSquared();
        float r = ra + rb;
        push = default; point = default;
        if (dist2 > r * r) return false;
        float dist = MathF.Sqrt(dist2);
        var n = dist > 1e-6f ? d / dist : Vector3.UnitX;
        push = n * (r - dist);
        point = pb + n * rb;
        return true;
    }

    static bool RoundBox(Collider round, BoxCollider box, out Vector3 push, out Vector3 point)
    {
        Round(round, out var c, out float h, out float r);
        // Nearest point of the segment to the box, refined twice.
        var q = new Vector3(c.X, Math.Clamp(box.worldCenter.Y, c.Y - h, c.Y + h), c.Z);
        var onBox = box.ClosestPoint(q);
        q.Y = Math.Clamp(onBox.Y, c.Y - h, c.Y + h);
        onBox = box.ClosestPoint(q);
        var d = q - onBox;
        float dist2 = d.LengthSquared();
        push = default; point = onBox;
        if (dist2 > r * r) return false;
        if (dist2 > 1e-10f)
        {
            float dist = MathF.Sqrt(dist2);
            push = d / dist * (r - dist);
            return true;
        }
        // Centre inside the box: leave by the nearest face.
        var l = Vector3.Transform(q - box.worldCenter, box.inverseRotation);
        var gap = box.halfExtents - Vector3.Abs(l);
        Vector3 dir;
        if (gap.X <= gap.Y && gap.X <= gap.Z) dir = new Vector3(SignOrOne(l.X) * (gap.X + r), 0, 0);
        else if (gap.Z <= gap.Y) dir = new Vector3(0, 0, SignOrOne(l.Z) * (gap.Z + r));
        else dir = new Vector3(0, SignOrOne(l.Y) * (gap.Y + r), 0);
        push = Vector3.Transform(dir, box.rotation);
        return true;
    }

    static float SignOrOne(float v) => v < 0f ? -1f : 1f;

    static bool BoxBox(BoxCollider a, BoxCollider b, out Vector3 push, out Vector3 point)
    {
        // Boxes against boxes use their world bounds: good enough for crates and walls.
        push = default; point = (a.worldCenter + b.worldCenter) * 0.5f;
        if (!a.bounds.Overlaps(b.bounds)) return false;
        float px = MathF.Min(a.bounds.max.X - b.bounds.min.X, b.bounds.max.X - a.bounds.min.X);
        float pz = MathF.Min(a.bounds.max.Z - b.bounds.min.Z, b.bounds.max.Z - a.bounds.min.Z);
        if (px < pz) push = new Vector3(a.worldCenter.X < b.worldCenter.X ? -px : px, 0, 0);
        else push = new Vector3(0, 0, a.worldCenter.Z < b.worldCenter.Z ? -pz : pz);
        return true;
    }

    // ---------------------------------------------------------------- ray casts

    /// <summary>The first collider on a layer in <paramref name="layerMask"/> that the ray meets within maxDistance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-8f) return false;
        var dir = direction / len;
        float best = maxDistance;
        Collider? bestC = null;
        foreach (var c in _colliders)
        {
            if (!Live(c) || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.isTrigger && !hitTriggers) continue;
            c.UpdateBounds();
            if (RayShape(c, origin, dir, best, out float t) && t <= best)
            {
                best = t;
                bestC = c;
            }
        }
        if (bestC == null) return false;
        hit = new RaycastHit { collider = bestC, distance = best, point = origin + dir * best };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    static bool RayShape(Collider c, Vector3 o, Vector3 d, float max, out float t)
    {
        t = 0;
        if (!RayAabb(c.bounds, o, d, max, out _)) return false;
        switch (c)
        {
            case SphereCollider s: return RaySphere(s.worldCenter, s.worldRadius, o, d, out t);
            case BoxCollider b:
                {
                    var lo = Vector3.Transform(o - b.worldCenter, b.inverseRotation);
                    var ld = Vector3.Transform(d, b.inverseRotation);
                    return RayAabb(new Aabb(-b.halfExtents, b.halfExtents), lo, ld, max, out t);
                }
            case CapsuleCollider k:
                {
                    float best = float.PositiveInfinity;
                    // Side of the cylinder.
                    float a = d.X * d.X + d.Z * d.Z;
                    var oc = o - k.worldCenter;
                    if (a > 1e-10f)
                    {
                        float bq = 2 * (oc.X * d.X + oc.Z * d.Z);
                        float cq = oc.X * oc.X + oc.Z * oc.Z - k.worldRadius * k.worldRadius;
                        float disc = bq * bq - 4 * a * cq;
                        if (disc >= 0)
                        {
                            float sq = MathF.Sqrt(disc);
                            float t0 = (-bq - sq) / (2 * a);
                            if (t0 < 0 && cq <= 0) t0 = 0;
                            float y = oc.Y + d.Y * t0;
                            if (t0 >= 0 && MathF.Abs(y) <= k.halfSegment) best = t0;
                        }
                    }
                    if (RaySphere(k.worldCenter + new Vector3(0, k.halfSegment, 0), k.worldRadius, o, d, out float t1)) best = MathF.Min(best, t1);
                    if (RaySphere(k.worldCenter - new Vector3(0, k.halfSegment, 0), k.worldRadius, o, d, out float t2)) best = MathF.Min(best, t2);
                    t = best;
                    return best < float.PositiveInfinity;
                }
        }
        return false;
    }

    static bool RaySphere(Vector3 center, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var oc = o - center;
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - r * r;
        if (c <= 0) { t = 0; return true; }
        float disc = b * b - c;
        if (disc < 0 || b > 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    static bool RayAabb(in Aabb box, Vector3 o, Vector3 d, float max, out float t)
    {
        float tmin = 0, tmax = max;
        t = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float mn = i == 0 ? box.min.X : i == 1 ? box.min.Y : box.min.Z;
            float mx = i == 0 ? box.max.X : i == 1 ? box.max.Y : box.max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < mn || oi > mx) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (mn - oi) * inv, t2 = (mx - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }
}

