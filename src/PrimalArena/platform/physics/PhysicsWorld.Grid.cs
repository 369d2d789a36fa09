using System.Numerics;
using System.Runtime.CompilerServices;

namespace PrimalArena.Platform;

/// <summary>The broad phase: which colliders are near enough to test.</summary>
public sealed partial class PhysicsWorld
{
    public const float CellSize = 4f;
    const int Buckets = 4096;
    const int LargeCells = 64;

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
    // left the grid) with what a trigger pair's test needs of it. The marks are small and close together,
    // so passing an entry stays in the cache.
    Collider?[] _staticOf = new Collider?[256];
    Mark[] _marks = new Mark[256];
    Aabb[] _filedBounds = new Aabb[256]; // by slot: the bounds a static was filed with
    int[] _slotIndex = new int[256]; // by slot: the static's place in collider order now
    // The querying collider's side of that test (see Unheard).
    bool _qTrigger;
    ulong _qListens, _qTag;
    int _staticCount;
    // Bumped when the static grid is built again (what a body kept of its walk, KeptStatics, is then
    // taken anew), and when a static of it takes another place in collider order (the kept are sorted again).
    int _staticGrids, _staticPlaces;
    readonly Stack<KeptStatics> _freeKept = new(64); // room up front: a frame in which creatures go allocates nothing
    bool _staticsDirty = true;
    readonly List<Collider> _changed = new(64);
    bool _listsDirty = true;
    int _volatileCount;
    // Moving colliders sit in the grid as bits: a bucket holds the set of places in _moving (which is in
    // collider order), the first 64 in its cell and the rest in _moreBits. A collider's bit moves only
    // when it enters other cells, and all of them are filed anew when the places change. A query keeps
    // the set it has met the same way.
    readonly List<Collider> _movingLarge = new();
    // Per place in _moving, taken as the step's grid is built (nothing changes them until its queries are
    // done): the collider's place in collider order and id, its tag's bit, what its reports listen to and its body.
    MovingMark[] _movingMarks = new MovingMark[64];

    struct MovingMark
    {
        public int index, uid;
        public ulong tag, listens;
        public Rigidbody? body;
    }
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

    /// <summary>
    /// A static's mark: the stamp of the last query that met it, and, as they were when it was filed, its
    /// tag's bit (0 while its tag has none yet) and the tags it listens to.
    /// </summary>
    struct Mark
    {
        public int stamp;
        public ulong tag, listens;
    }

    /// <summary>A static grid entry: the collider's bounds when filed, its slot, and its place in collider order then.</summary>
    struct Entry
    {
        public Aabb bounds;
        public int slot;
        public int index;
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
        if (_staticOf[c.staticSlot] == c) _marks[c.staticSlot].stamp = int.MaxValue;
    }

    /// <summary>Statics that moved, changed size, or were shown, hidden, enabled or disabled since the last step.</summary>
    internal void NoteChanged(Collider c)
    {
        // Many notes without a step (a paused game toggling things) just ask for a rebuild.
        if (_changed.Count >= 4096) { _changed.Clear(); _staticsDirty = true; }
        _changed.Add(c);
    }

    /// <summary>A transform the static grid watches has moved (itself or an ancestor).</summary>
    internal void NoteMoved(Transform t) => NoteChanged(t.gameObject);

    /// <summary>An object's colliders changed: moved, or its tag or the tags it listens to (which a static's mark keeps).</summary>
    internal void NoteChanged(GameObject g)
    {
        var list = g.components;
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
        _staticGrids++;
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
            _marks = new Mark[size];
            _filedBounds = new Aabb[size];
            _slotIndex = new int[size];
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
            _marks[c.staticSlot] = new Mark { tag = c.gameObject.tagBit, listens = c.gameObject.triggerInterest };
            _filedBounds[c.staticSlot] = c.bounds;
            _slotIndex[c.staticSlot] = c.index;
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

    /// <summary>
    /// A static of the grid takes an earlier place in collider order: its entries take it too, each moved
    /// down its bucket to stay in order. With <paramref name="check"/>, only whether it can (not large).
    /// </summary>
    bool ReindexStatic(Collider c, int index, bool check)
    {
        int slot = c.staticSlot;
        Cells(_filedBounds[slot], out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells) return false;
        if (check) return true;
        _staticPlaces++;
        _slotIndex[slot] = index;
        var cells = _cells;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                ref readonly var cell = ref _grid[Bucket(x, z)];
                // Cells that share a bucket visit it again and find it in order already.
                for (int i = cell.start, end = i + cell.count; i < end; i++)
                {
                    if (cells[i].slot != slot || cells[i].index == index) continue;
                    var e = cells[i];
                    e.index = index;
                    int j = i;
                    for (; j > cell.start && cells[j - 1].index > index; j--) cells[j] = cells[j - 1];
                    cells[j] = e;
                }
            }
        return true;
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
        if (_movingMarks.Length < _moving.Count) _movingMarks = new MovingMark[_moving.Count * 2];
        for (int slot = 0; slot < _moving.Count; slot++)
        {
            var c = _moving[slot];
            if (!Live(c))
            {
                if (c.filed) { File(c, slot, false); c.filed = false; }
                continue;
            }
            _movingMarks[slot] = new MovingMark { index = c.index, uid = c.uid, tag = c.gameObject.tagBit, listens = Listens(c), body = c.body };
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

    /// <summary>
    /// A body's query meets the colliders filed in the buckets of its cells, cell by cell, each once: in a
    /// bucket the statics and the moving ones merged into collider order. The statics come from what the
    /// body kept of its last walk of the static grid (see <see cref="KeptStatics"/>), merged with the moving
    /// colliders of its cells by the cell each is met in first, then collider order; each is tested when it
    /// is met, against the bounds as pushes so far in this query left them.
    /// </summary>
    void Query(Collider a)
    {
        _qTrigger = a.isTrigger;
        _qListens = Listens(a);
        _qTag = a.gameObject.tagBit;
        Cells(a.bounds, out int x0, out int z0, out int x1, out int z1);
        var kept = Kept(a, x0, z0, x1, z1);
        int stamp = ++_stamp;
        int words = _words, more = words - 1;
        // Met moving colliders: the first 64 in a local, the rest (rarely any) in _met.
        var met = _met;
        for (int w = 1; w < words; w++) met[w] = 0;
        ulong met0 = 0;
        if (a.movingSlot < 64) met0 = 1UL << a.movingSlot;
        else met[a.movingSlot >> 6] |= 1UL << a.movingSlot;
        var grid = _grid;
        var moving = _moving;
        var marks = _movingMarks;
        var items = kept.items;
        int k = 0, n = kept.count, rank = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++, rank++)
            {
                // The bucket's moving colliders met first here, each after the kept statics that come
                // before it: those met in an earlier cell, or in this one and earlier in collider order.
                int b = Bucket(x, z);
                for (ulong fresh = grid[b].bits & ~met0; fresh != 0; fresh &= fresh - 1)
                {
                    int slot = BitOperations.TrailingZeroCount(fresh);
                    met0 |= 1UL << slot;
                    ref readonly var mark = ref marks[slot];
                    for (; k < n && items[k].Before(rank, mark.index); k++) ConsiderKept(a, in items[k]);
                    if (Wanted(a, in mark)) Consider(a, moving[slot]);
                }
                for (int w = 1; w < words; w++)
                {
                    for (ulong fresh = _moreBits[b * more + w - 1] & ~met[w]; fresh != 0; fresh &= fresh - 1)
                    {
                        int slot = (w << 6) + BitOperations.TrailingZeroCount(fresh);
                        met[w] |= 1UL << slot;
                        ref readonly var mark = ref marks[slot];
                        for (; k < n && items[k].Before(rank, mark.index); k++) ConsiderKept(a, in items[k]);
                        if (Wanted(a, in mark)) Consider(a, moving[slot]);
                    }
                }
            }
        for (; k < n; k++) ConsiderKept(a, in items[k]);
        QueryLarge(a, stamp, met0);
    }

    /// <summary>
    /// The statics a body hears in a rectangle of cells, in the order a walk of those cells meets them first,
    /// each with the cell it is met in. Statics do not move while they are in the grid, so which are met and
    /// in what order stands while the cells, the body's tag and hearing, the static grid and the statics'
    /// places in collider order stand; whether each touches the body is asked when it is met. A static that
    /// leaves the grid meanwhile is passed over by its mark.
    /// </summary>
    internal sealed class KeptStatics
    {
        public int x0, z0, x1, z1, grids = -1, places, count;
        public ulong tag, listens;
        public KeptStatic[] items = new KeptStatic[64];
    }

    internal struct KeptStatic
    {
        public Aabb bounds;
        public int slot, index, rank;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Before(int cellRank, int colliderIndex) =>
            rank < cellRank || (rank == cellRank && index < colliderIndex);
    }

    KeptStatics Kept(Collider a, int x0, int z0, int x1, int z1)
    {
        var kept = a.keptStatics ??= _freeKept.Count > 0 ? _freeKept.Pop() : new KeptStatics();
        if (kept.grids == _staticGrids && kept.tag == _qTag && kept.listens == _qListens
            && kept.x0 == x0 && kept.z0 == z0 && kept.x1 == x1 && kept.z1 == z1)
        {
            if (kept.places != _staticPlaces) Resort(kept);
            return kept;
        }
        kept.grids = _staticGrids; kept.places = _staticPlaces;
        kept.tag = _qTag; kept.listens = _qListens;
        kept.x0 = x0; kept.z0 = z0; kept.x1 = x1; kept.z1 = z1;
        int stamp = ++_stamp, count = 0, rank = 0;
        var cells = _cells;
        var items = kept.items;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++, rank++)
            {
                ref readonly var cell = ref _grid[Bucket(x, z)];
                for (int i = cell.start, end = i + cell.count; i < end; i++)
                {
                    ref readonly var e = ref cells[i];
                    ref var mark = ref _marks[e.slot];
                    if (mark.stamp >= stamp) continue; // met already, or gone from the grid
                    mark.stamp = stamp;
                    // A static whose tag or listening changes leaves the grid, so its mark holds them as they are.
                    if (Unheard(mark.tag, mark.listens)) continue;
                    if (count == items.Length) Array.Resize(ref kept.items, count * 2);
                    items = kept.items;
                    items[count++] = new KeptStatic { bounds = e.bounds, slot = e.slot, index = e.index, rank = rank };
                }
            }
        kept.count = count;
        return kept;
    }

    /// <summary>
    /// Statics took other places in collider order since the list was kept: each takes its place now, and
    /// those met in one cell are in collider order again (as the walk would meet them). The walk's dedup is
    /// by slot, so which cell each is met in first stands.
    /// </summary>
    void Resort(KeptStatics kept)
    {
        kept.places = _staticPlaces;
        var items = kept.items;
        for (int i = 0; i < kept.count; i++)
        {
            var s = items[i];
            s.index = _slotIndex[s.slot];
            int j = i;
            for (; j > 0 && (items[j - 1].rank > s.rank || (items[j - 1].rank == s.rank && items[j - 1].index > s.index)); j--)
                items[j] = items[j - 1];
            items[j] = s;
        }
    }

    /// <summary>A collider leaves the world: what it kept goes back for another.</summary>
    void ReleaseKept(Collider c)
    {
        if (c.keptStatics == null) return;
        c.keptStatics.grids = -1;
        _freeKept.Push(c.keptStatics);
        c.keptStatics = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void ConsiderKept(Collider a, in KeptStatic s)
    {
        if (_marks[s.slot].stamp == int.MaxValue) return; // gone from the grid since
        // A static has no body, so only the bounds can rule it out before its shape is looked at.
        if (!a.bounds.Overlaps(s.bounds)) return;
        Consider(a, _staticOf[s.slot]!);
    }

    /// <summary>Large colliders, met by every query after its cells, in collider order.</summary>
    void QueryLarge(Collider a, int stamp, ulong met0)
    {
        var met = _met;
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

    /// <summary>
    /// A trigger's query (a sense) meets only trigger pairs, and one that neither side listens to ends in
    /// ConsiderNear without any effect: a candidate's mark says so without the collider being read (a static
    /// it does not hear is not even kept). Both tags must have their bits already, as ConsiderNear gives them
    /// out in its own order.
    /// </summary>
    /// <summary>
    /// Consider's first tests on a moving candidate's mark, before its collider is read: heard, not a part of
    /// the query's own body, and a pair of bodies only from the lower id's side.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Wanted(Collider a, in MovingMark mark) =>
        !Unheard(mark.tag, mark.listens) && mark.body != a.body && (mark.body == null || mark.uid >= a.uid);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Unheard(ulong tag, ulong listens) =>
        _qTrigger && tag != 0 && _qTag != 0 && (_qListens & tag) == 0 && (listens & _qTag) == 0;

    void ConsiderLargeStatic(Collider a, Collider s, int stamp)
    {
        ref int seen = ref _marks[s.staticSlot].stamp;
        if (seen >= stamp) return;
        seen = stamp;
        if (!a.bounds.Overlaps(s.bounds)) return;
        Consider(a, s);
    }

}
