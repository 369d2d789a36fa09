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
    // A query's cells are filled again when the grid's entries change (a rebuild, a static's new place).
    int _staticVersion;
    // The last few statics of the grid that took another place in collider order (see ReindexStatic).
    const int Reindexed = 8;
    readonly int[] _reindexed = new int[Reindexed];
    int _reindexes;
    int[] _fillMarks = new int[256]; // by slot: the last fill that met it
    int _fillStamp;
    QueryCells? _largeCells;
    // A query's moving colliders first met in each of its cells, and the cells that meet any.
    ulong[] _fresh = new ulong[64];
    int[] _busy = new int[64];
    // The querying collider's side of that test (see ConsiderStatic).
    bool _qTrigger;
    ulong _qListens, _qTag;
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
    // Per place in _moving, taken as the step's grid is built (nothing changes them until its queries are
    // done): the collider's place in collider order, its tag's bit and what its reports listen to.
    MovingMark[] _movingMarks = new MovingMark[64];

    struct MovingMark
    {
        public int index;
        public ulong tag, listens;
    }
    ulong[] _moreBits = Array.Empty<ulong>();
    ulong[] _met = new ulong[1];
    int _words = 1;
    bool _movingReset = true;

    /// <summary>One bucket of the grid: its static entries.</summary>
    struct Cell
    {
        public int start, count;
    }

    // The first 64 moving colliders of each bucket, then the same sets again for the cells around the
    // middle laid out row by row, so a query there reads its rectangle from a few cache lines. A cell of
    // that square holds its bucket's set, shared with every other cell of the bucket, as the bucket does.
    const int Square = 64, SquareMin = -Square / 2;
    readonly ulong[] _bits = new ulong[Buckets + Square * Square];
    // Per bucket, the cells of the square that share it: Mirrors[MirrorStart[b] .. MirrorStart[b + 1]).
    static readonly int[] MirrorStart = new int[Buckets + 1];
    static readonly int[] Mirrors = MakeMirrors();

    static int[] MakeMirrors()
    {
        for (int x = 0; x < Square; x++)
            for (int z = 0; z < Square; z++) MirrorStart[Bucket(x + SquareMin, z + SquareMin) + 1]++;
        for (int b = 0; b < Buckets; b++) MirrorStart[b + 1] += MirrorStart[b];
        var mirrors = new int[Square * Square];
        var fill = (int[])MirrorStart.Clone();
        for (int x = 0; x < Square; x++)
            for (int z = 0; z < Square; z++) mirrors[fill[Bucket(x + SquareMin, z + SquareMin)]++] = Buckets + x * Square + z;
        return mirrors;
    }

    /// <summary>Where a cell's set of moving colliders is read: its place in the square, or else its bucket.</summary>
    static int BitsAt(int x, int z, int bucket)
    {
        uint sx = (uint)(x - SquareMin), sz = (uint)(z - SquareMin);
        return sx < Square && sz < Square ? Buckets + (int)(sx * Square + sz) : bucket;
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

    /// <summary>
    /// What a body's queries over one rectangle of cells meet of the static grid, kept while the rectangle,
    /// the grid's entries and the body's side of the hearing test (see <see cref="Unheard"/>) stay the same:
    /// the cells in walk order (each with its bucket, where its moving set is read, and the end of the
    /// statics first met there), and those statics.
    /// </summary>
    internal sealed class QueryCells
    {
        public PhysicsWorld? owner;
        public int version, reindexes, x0, z0, x1, z1, count;
        public bool trigger, tooLarge;
        public ulong tag, listens;
        // Room for a large creature's senses; a larger rectangle uses the world's spare.
        public CellAt[] cells = new CellAt[64];
        public QueryStatic[] statics = new QueryStatic[128];
    }

    internal struct CellAt
    {
        public int bucket, bitsAt, end;
    }

    internal struct QueryStatic
    {
        public Aabb bounds;
        public int index, slot;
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
        _staticVersion++;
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
            _fillMarks = new int[size];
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
        // Its place in collider order changed: the queries whose cells hold it fill them again.
        _reindexed[_reindexes++ & (Reindexed - 1)] = slot;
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
            Array.Clear(_bits);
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
            _movingMarks[slot] = new MovingMark { index = c.index, tag = c.gameObject.tagBit, listens = Listens(c) };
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
                    ref ulong w = ref _bits[b];
                    if (set) w |= bit; else w &= ~bit;
                    for (int m = MirrorStart[b], end = MirrorStart[b + 1]; m < end; m++) _bits[Mirrors[m]] = w;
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
        _qTrigger = a.isTrigger;
        _qListens = Listens(a);
        _qTag = a.gameObject.tagBit;
        int words = _words, more = words - 1;
        // Met moving colliders: the first 64 in a local, the rest (rarely any) in _met.
        var met = _met;
        for (int w = 1; w < words; w++) met[w] = 0;
        ulong met0 = 0;
        if (a.movingSlot < 64) met0 = 1UL << a.movingSlot;
        else met[a.movingSlot >> 6] |= 1UL << a.movingSlot;
        Cells(a.bounds, out int x0, out int z0, out int x1, out int z1);
        var q = CellsFor(a, x0, z0, x1, z1);
        var bitsOf = _bits;
        var moving = _moving;
        var marks = _movingMarks;
        var walk = q.cells;
        var statics = q.statics;
        // First the moving colliders each cell meets first, without a branch; then the cells that meet any,
        // each merged in collider order with the statics first met there.
        int cells = q.count, busyCells = 0;
        if (_fresh.Length < cells) { _fresh = new ulong[cells * 2]; _busy = new int[cells * 2]; }
        var fresh = _fresh;
        var busy = _busy;
        for (int c = 0; c < cells; c++)
        {
            ulong f = bitsOf[walk[c].bitsAt] & ~met0;
            met0 |= f;
            fresh[c] = f;
            busy[busyCells] = c;
            busyCells += words > 1 ? 1 : (int)((f | (0 - f)) >> 63);
        }
        int i = 0;
        for (int j = 0; j < busyCells; j++)
        {
            int c = busy[j];
            int end = walk[c].end;
            for (int start = c > 0 ? walk[c - 1].end : 0; i < start; i++) ConsiderStatic(a, in statics[i]);
            for (ulong f = fresh[c]; f != 0; f &= f - 1)
            {
                int slot = BitOperations.TrailingZeroCount(f);
                ref readonly var mark = ref marks[slot];
                for (; i < end && statics[i].index < mark.index; i++) ConsiderStatic(a, in statics[i]);
                if (!Unheard(mark.tag, mark.listens)) Consider(a, moving[slot]);
            }
            for (int w = 1; w < words; w++)
            {
                for (ulong f = _moreBits[walk[c].bucket * more + w - 1] & ~met[w]; f != 0; f &= f - 1)
                {
                    int slot = (w << 6) + BitOperations.TrailingZeroCount(f);
                    met[w] |= 1UL << slot;
                    ref readonly var mark = ref marks[slot];
                    for (; i < end && statics[i].index < mark.index; i++) ConsiderStatic(a, in statics[i]);
                    if (!Unheard(mark.tag, mark.listens)) Consider(a, moving[slot]);
                }
            }
        }
        for (int total = cells > 0 ? walk[cells - 1].end : 0; i < total; i++) ConsiderStatic(a, in statics[i]);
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
    /// ConsiderNear without any effect: a candidate's mark says so without the collider being read. Both
    /// tags must have their bits already, as ConsiderNear gives them out in its own order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Unheard(ulong tag, ulong listens) =>
        _qTrigger && tag != 0 && _qTag != 0 && (_qListens & tag) == 0 && (listens & _qTag) == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void ConsiderStatic(Collider a, in QueryStatic e)
    {
        // A static has no body, so only the bounds can rule it out before its shape is looked at.
        if (!a.bounds.Overlaps(e.bounds)) return;
        if (_marks[e.slot].stamp == int.MaxValue) return; // gone from the grid since the cells were filled
        Consider(a, _staticOf[e.slot]!);
    }

    /// <summary>The body's kept cells for this rectangle, filled again if they no longer hold (or the world's spare, for a rectangle too large to keep).</summary>
    QueryCells CellsFor(Collider a, int x0, int z0, int x1, int z1)
    {
        var q = a.queryCells ??= new QueryCells();
        if (q.owner == this && q.version == _staticVersion && q.x0 == x0 && q.z0 == z0 && q.x1 == x1 && q.z1 == z1
            && q.trigger == _qTrigger && q.tag == _qTag && q.listens == _qListens)
        {
            if (q.tooLarge) return FillLarge(x0, z0, x1, z1);
            if (StillInOrder(q)) return q;
        }
        return FillQueryCells(q, x0, z0, x1, z1) ? q : FillLarge(x0, z0, x1, z1);
    }

    /// <summary>A rectangle with more than a body keeps is walked into one spare set for each query, grown as needed.</summary>
    QueryCells FillLarge(int x0, int z0, int x1, int z1)
    {
        var s = _largeCells ??= new QueryCells();
        while (!FillQueryCells(s, x0, z0, x1, z1))
        {
            long n = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (s.cells.Length < n) s.cells = new CellAt[n * 2];
            else s.statics = new QueryStatic[s.statics.Length * 2];
        }
        return s;
    }

    /// <summary>Whether none of the statics a query's cells hold has taken another place since they were filled.</summary>
    bool StillInOrder(QueryCells q)
    {
        if (q.reindexes == _reindexes) return true;
        if (_reindexes - q.reindexes > Reindexed) return false;
        for (int r = q.reindexes; r != _reindexes; r++)
        {
            int slot = _reindexed[r & (Reindexed - 1)];
            for (int i = 0, n = q.count > 0 ? q.cells[q.count - 1].end : 0; i < n; i++)
                if (q.statics[i].slot == slot) return false;
        }
        q.reindexes = _reindexes;
        return true;
    }

    /// <summary>
    /// Walks a rectangle of cells once for what every query over it meets of the static grid: each cell's
    /// bucket, and the statics first met in it (in collider order), less those the query cannot hear.
    /// False, with the rectangle noted as too large, when more cells or statics come than it has room for.
    /// </summary>
    bool FillQueryCells(QueryCells q, int x0, int z0, int x1, int z1)
    {
        q.owner = this;
        q.version = _staticVersion;
        q.reindexes = _reindexes;
        q.x0 = x0; q.z0 = z0; q.x1 = x1; q.z1 = z1;
        q.trigger = _qTrigger; q.tag = _qTag; q.listens = _qListens;
        q.tooLarge = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > q.cells.Length) return false;
        int stamp = ++_fillStamp;
        var fills = _fillMarks;
        var cells = _cells;
        int count = 0, k = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int b = Bucket(x, z);
                ref readonly var cell = ref _grid[b];
                for (int i = cell.start, end = i + cell.count; i < end; i++)
                {
                    ref readonly var e = ref cells[i];
                    if (fills[e.slot] == stamp) continue; // met in an earlier cell
                    fills[e.slot] = stamp;
                    ref readonly var mark = ref _marks[e.slot];
                    if (mark.stamp == int.MaxValue || Unheard(mark.tag, mark.listens)) continue;
                    if (count == q.statics.Length) return false;
                    q.statics[count++] = new QueryStatic { bounds = e.bounds, index = e.index, slot = e.slot };
                }
                q.cells[k++] = new CellAt { bucket = b, bitsAt = BitsAt(x, z, b), end = count };
            }
        q.count = k;
        q.tooLarge = false;
        return true;
    }

    void ConsiderLargeStatic(Collider a, Collider s, int stamp)
    {
        ref int seen = ref _marks[s.staticSlot].stamp;
        if (seen >= stamp) return;
        seen = stamp;
        if (!a.bounds.Overlaps(s.bounds)) return;
        Consider(a, s);
    }

}
