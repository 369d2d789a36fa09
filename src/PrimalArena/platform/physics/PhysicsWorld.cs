using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PrimalArena.Platform;

/// <summary>
/// Collision detection for the world: a uniform grid on the ground plane (PhysicsWorld.Grid.cs),
/// overlap tests between bodies and everything near them (Shapes.cs), push-apart of solids, and
/// begin / stay / end reports kept per pair so each is reported exactly once (PhysicsWorld.Reports.cs).
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World _world;
    readonly List<Collider> _colliders = new();
    // All three in collider order, which is the order a query meets candidates in.
    readonly List<Collider> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _moving = new(); // bodies and volatile statics

    // Sized for a match up front so a steady frame does not grow them.
    readonly Dictionary<long, Pair> _pairs = new(512);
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

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    public int ColliderCount => _colliders.Count;
    /// <summary>Every registered collider, in no order to rely on (a removal moves the last into its place).</summary>
    internal IReadOnlyList<Collider> Colliders => _colliders;
    public int OverlappingPairs => _pairs.Count;

    internal void Register(Collider c)
    {
        if (c.index >= 0) return;
        if (c.uid == 0) c.uid = ++_nextUid;
        c.index = _colliders.Count;
        _colliders.Add(c);
        // Its ancestors are all in place when it wakes; a body added later marks the world dirty.
        c.FindBody();
        c.inStaticGrid = false;
        c.isVolatile = c.body == null;
        // Lists that wait for bodies to be looked up again stand if no body changes, and are sorted anew if one does.
        if (_listsDirty) return;
        // Last in collider order, so it joins the end of its lists and no other collider changes place.
        if (c.body != null) _bodies.Add(c);
        else { _statics.Add(c); _volatileCount++; }
        AddMoving(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        // With the lists in order, the two colliders that change are mended in place (see KeepLists).
        bool kept = !_listsDirty && KeepLists(c, moved);
        _colliders[c.index] = moved;
        moved.index = c.index;
        _colliders.RemoveAt(last);
        c.index = -1;
        ReleaseKept(c);
        LeaveStaticGrid(c);
        c.isVolatile = false;
        if (kept) return;
        // The grid keeps collider order; one that changed place leaves it until the next rebuild.
        if (moved != c && moved.inStaticGrid) { LeaveStaticGrid(moved); moved.isVolatile = true; }
        _listsDirty = true;
    }

    /// <summary>
    /// The removal of <paramref name="c"/> moves the last collider into its place in collider order: the
    /// lists lose c and take <paramref name="moved"/> at c's place, as sorting them again would leave them;
    /// moving colliders whose places shift are filed again; a static in the grid keeps its entries, moved
    /// to its new place in each of its buckets. False (nothing changed) where that is not worth it.
    /// </summary>
    bool KeepLists(Collider c, Collider moved)
    {
        int at = c.index;
        bool cMoves = c.body != null || c.isVolatile;
        var cList = c.body != null ? _bodies : _statics;
        if (moved == c)
        {
            cList.RemoveAt(cList.Count - 1); // the last collider is last in its list too
            if (cMoves) RemoveMoving(c.movingSlot);
            if (c.body == null && c.isVolatile) _volatileCount--;
            return true;
        }
        // A large static has a place of its own among the large ones; leave that to a full sort.
        if (moved.inStaticGrid && !ReindexStatic(moved, at, check: true)) return false;
        bool mMoves = moved.body != null || moved.isVolatile;
        var mList = moved.body != null ? _bodies : _statics;
        int cPos = Place(cList, at);
        if (cList == mList)
        {
            cList[cPos] = moved;
            cList.RemoveAt(cList.Count - 1);
        }
        else
        {
            cList.RemoveAt(cPos);
            mList.RemoveAt(mList.Count - 1);
            mList.Insert(Place(mList, at), moved);
        }
        if (cMoves && mMoves)
        {
            int slot = c.movingSlot, from = moved.movingSlot;
            Unfile(c);
            Unfile(moved);
            _moving[slot] = moved;
            moved.movingSlot = slot;
            _moving.RemoveAt(from);
        }
        else if (cMoves) RemoveMoving(c.movingSlot);
        else if (mMoves)
        {
            // From the end to its place: the ones after it shift up a place.
            int to = Place(_moving, at);
            for (int k = to; k < _moving.Count; k++) Unfile(_moving[k]);
            _moving.RemoveAt(_moving.Count - 1);
            _moving.Insert(to, moved);
            for (int k = to; k < _moving.Count; k++) _moving[k].movingSlot = k;
        }
        if (c.body == null && c.isVolatile) _volatileCount--;
        if (moved.inStaticGrid) ReindexStatic(moved, at, check: false);
        return true;
    }

    /// <summary>Takes the moving collider at a place out: the ones after it shift down a place.</summary>
    void RemoveMoving(int slot)
    {
        for (int k = slot; k < _moving.Count; k++) Unfile(_moving[k]);
        _moving.RemoveAt(slot);
        for (int k = slot; k < _moving.Count; k++) _moving[k].movingSlot = k;
    }

    /// <summary>Clears a moving collider's bits; the next grid build files it at its place.</summary>
    void Unfile(Collider c)
    {
        if (!c.filed) return;
        File(c, c.movingSlot, false);
        c.filed = false;
    }

    /// <summary>The first place in a list in collider order whose collider comes at or after this place in it.</summary>
    static int Place(List<Collider> list, int index)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].index < index) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Called when bodies may have changed (reparenting, a body added or removed) so they are looked up again.</summary>
    internal void MarkDirty() => _dirty = true;

    void RefreshBodies()
    {
        _dirty = false;
        // Most marks change nothing (an object without colliders, or one whose colliders keep their body,
        // was moved under another parent): then the grids and lists stand as they are.
        bool changed = false;
        foreach (var c in _colliders)
        {
            var before = c.body;
            c.FindBody();
            if (c.body != before) { changed = true; break; }
        }
        if (!changed) return;
        foreach (var c in _colliders)
        {
            c.FindBody();
            // One that has gained a body leaves the statics; the rebuild below files the others anew.
            if (c.body != null) LeaveStaticGrid(c);
            c.isVolatile = false;
        }
        _staticsDirty = true;
        _listsDirty = true;
    }

    void SortLists()
    {
        // The moving colliders take new places: each filed one leaves its cells first (far fewer than
        // every bucket of the grid), and all are filed again at their new places.
        if (!_movingReset)
            foreach (var c in _moving)
                if (c.filed) { File(c, c.movingSlot, false); c.filed = false; }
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

    /// <summary>A candidate met for the first time in this query.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Consider(Collider a, Collider b)
    {
        // The cheap tests in the query's own loop; most candidates end here.
        var bb = b.body;
        if (bb == a.body) return; // parts of one body never touch each other
        if (bb != null && b.uid < a.uid) return; // a pair of two bodies is handled from the lower id's side
        if (!a.bounds.Overlaps(b.bounds)) return;
        ConsiderNear(a, b);
    }

    /// <summary>A candidate whose bounds overlap the query's.</summary>
    void ConsiderNear(Collider a, Collider b)
    {
        if (b.yieldsTo > 0f && b.body == null && !a.isTrigger && Shapes.Radius(a) >= b.yieldsTo) return;
        bool trigger = a.isTrigger || b.isTrigger;
        // A trigger pair that no hook on either side listens to cannot be seen: not tested, kept or reported.
        if (trigger && (Listens(a) & _world.TagBit(b.gameObject)) == 0 && (Listens(b) & _world.TagBit(a.gameObject)) == 0) return;
        // A trigger needs no push and reports no point.
        if (!Shapes.Overlap(a, b, withPush: !trigger, out Vector3 push, out Vector3 point)) return;
        if (!trigger) Separate(a, b, push);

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

    /// <summary>The tags the hooks that a collider's reports reach listen to (see <see cref="Send"/>).</summary>
    static ulong Listens(Collider c)
    {
        ulong mask = c.gameObject.triggerInterest;
        if (!c.isTrigger && c.body != null && c.body.gameObject != c.gameObject) mask |= c.body.gameObject.triggerInterest;
        return mask;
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
}
