namespace Tilewright.Engine;

/// <summary>
/// Uniform grid over the floor plane (x, z) for the broad phase. Cells are hashed into a flat
/// bucket table, so the grid needs no allocation once its buckets have grown, whatever the level's
/// extent. Each bucket entry carries a copy of its bounds, so a query rejects neighbours while
/// reading the bucket in order. An entry spanning more than <see cref="MaxCellsPerEntry"/> cells is
/// kept in a short list that every query sees instead. A bucket that grew gives its larger array
/// back as soon as its entries fit a spare one again, and growing takes a spare array first: a
/// roller crossing a floor of full buckets passes the same few arrays along instead of growing
/// every bucket it enters.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerEntry = 4096;

    private const int MinBuckets = 1024;
    private const int FirstBucketSize = 4;

    /// <summary>Spare arrays kept per length: what a few movers need, no more.</summary>
    private const int MaxSpares = 8;
    private const int CellLimit = 1 << 28;
    private const float LooseMargin = 0.125f;

    private readonly List<int> _oversized = [];
    private readonly Dictionary<int, Stack<GridEntry[]>> _spare = [];
    private GridEntry[][] _items;
    private int[] _counts;
    private int _mask;
    private long _entries;
    private CellRange[] _ranges = new CellRange[256];
    private Bounds[] _bounds = new Bounds[256];
    // What a moving entry's copies hold, for the entries that moved within their cells (a carried
    // stack, nudged pieces): a place in a pool, not room in every entry's slot for the many that
    // never move. _looseSlot is 0 for an entry that is not loose, else its place plus one.
    private int[] _looseSlot = new int[256];
    private Bounds[] _loosePool = new Bounds[16];
    private int[] _looseFree = new int[16]; // freed places; as long as the pool, so freeing never grows it
    private int _looseFreeCount;
    private int _looseUsed;
    private int[] _stamps = new int[256];
    private int _stamp;
    private float _inverse;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        _inverse = 1f / cellSize;
        _items = NewBuckets(MinBuckets);
        _counts = new int[MinBuckets];
        _mask = MinBuckets - 1;
    }

    public float CellSize { get; private set; }

    /// <summary>The bounds <paramref name="id"/> was last given (kept after it left, until it is given new ones).</summary>
    public Bounds BoundsOf(int id) => _bounds[id];

    public bool Contains(int id) => id < _ranges.Length && _ranges[id].Present;

    /// <summary>Adds an entry or gives it new bounds; its cells change only when the bounds cross a cell edge.</summary>
    public void Update(int id, in Bounds bounds)
    {
        EnsureId(id);
        var range = RangeOf(bounds);
        var old = _ranges[id];
        _bounds[id] = bounds;
        if (old.Present && old.SameCells(range))
        {
            // An entry that moves within its cells gets loose copies with a margin, rewritten only
            // when it leaves them; a query checks such an entry's exact bounds too.
            if (!range.Oversized && !(_looseSlot[id] != 0 && Covers(_loosePool[_looseSlot[id] - 1], bounds)))
            {
                if (_looseSlot[id] == 0)
                {
                    _looseSlot[id] = TakeLoosePlace() + 1;
                }
                _loosePool[_looseSlot[id] - 1] = bounds.Expanded(CellSize * LooseMargin);
                ForEachCell(id, range, CellOp.Refresh);
            }
            return;
        }
        FreeLoosePlace(id);
        if (old.Present)
        {
            Subtract(id, old);
        }
        _ranges[id] = range;
        Add(id, range);
    }

    public void Remove(int id)
    {
        if (!Contains(id))
        {
            return;
        }
        Subtract(id, _ranges[id]);
        _ranges[id] = default;
        FreeLoosePlace(id);
    }

    private int TakeLoosePlace()
    {
        if (_looseFreeCount > 0)
        {
            return _looseFree[--_looseFreeCount];
        }
        if (_looseUsed == _loosePool.Length)
        {
            Array.Resize(ref _loosePool, _loosePool.Length * 2);
            Array.Resize(ref _looseFree, _loosePool.Length);
        }
        return _looseUsed++;
    }

    private void FreeLoosePlace(int id)
    {
        int place = _looseSlot[id] - 1;
        if (place >= 0)
        {
            _looseFree[_looseFreeCount++] = place;
            _looseSlot[id] = 0;
        }
    }

    /// <summary>Rebuilds every bucket for a new cell size.</summary>
    public void Reset(float cellSize)
    {
        CellSize = cellSize;
        _inverse = 1f / cellSize;
        Rebuild(_counts.Length);
    }

    /// <summary>Appends every entry whose bounds meet <paramref name="bounds"/>, each once.</summary>
    public void Query(in Bounds bounds, List<int> results)
    {
        // The same scan as the physics step; the stamp also covers two cells sharing a bucket.
        var collector = new Collector(this, NextStamp(), results);
        QueryOverlapping(bounds, ref collector);
    }

    /// <summary>
    /// Calls the visitor for the entries whose bounds meet <paramref name="bounds"/>. An entry is
    /// reported from the first cell it shares with the query only, so no stamps are needed; in the
    /// rare case of two of its cells hashing to one bucket it is reported twice, which callers that
    /// record overlaps in a set can afford.
    /// </summary>
    public void QueryOverlapping<TVisitor>(in Bounds bounds, ref TVisitor visitor) where TVisitor : struct, IGridVisitor
    {
        for (int i = 0; i < _oversized.Count; i++)
        {
            int id = _oversized[i];
            if (bounds.Intersects(_bounds[id]))
            {
                visitor.Visit(id);
            }
        }
        var range = RangeOf(bounds);
        if (range.Oversized)
        {
            for (int id = 0; id < _ranges.Length; id++)
            {
                if (_ranges[id].Present && !_ranges[id].Oversized && bounds.Intersects(_bounds[id]))
                {
                    visitor.Visit(id);
                }
            }
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                int b = Bucket(x, z);
                var items = _items[b];
                int count = _counts[b];
                for (int k = 0; k < count; k++)
                {
                    ref readonly var e = ref items[k];
                    if (!bounds.Intersects(e.Bounds) || (e.Loose && !bounds.Intersects(_bounds[e.Id])))
                    {
                        continue;
                    }
                    // The first shared cell: the larger of the two lower corners on each axis. The
                    // entry's lowest cell is its exact bounds' (a loose copy's may reach below it).
                    var entryMin = e.Loose ? _bounds[e.Id].Min : e.Bounds.Min;
                    if (Math.Max(CellOf(entryMin.X), range.MinX) == x && Math.Max(CellOf(entryMin.Z), range.MinZ) == z)
                    {
                        visitor.Visit(e.Id);
                    }
                }
            }
        }
    }

    /// <summary>Starts a query that visits cells one by one (ray walks).</summary>
    public int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        return _stamp;
    }

    public void QueryCell(int x, int z, int stamp, List<int> results)
    {
        int b = Bucket(x, z);
        var items = _items[b];
        int count = _counts[b];
        for (int k = 0; k < count; k++)
        {
            Visit(items[k].Id, stamp, results);
        }
    }

    public void QueryOversized(int stamp, List<int> results)
    {
        for (int i = 0; i < _oversized.Count; i++)
        {
            Visit(_oversized[i], stamp, results);
        }
    }

    public int CellOf(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate * _inverse), -CellLimit, CellLimit);

    public CellRange RangeOf(in Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
        {
            return new CellRange(0, 0, 0, 0, oversized: true, present: true);
        }
        int x0 = CellOf(min.X);
        int z0 = CellOf(min.Z);
        int x1 = CellOf(max.X);
        int z1 = CellOf(max.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        return new CellRange(x0, z0, x1, z1, cells > MaxCellsPerEntry, present: true);
    }

    private static bool Covers(in Bounds outer, in Bounds inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
        && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;

    private readonly struct Collector(SpatialGrid grid, int stamp, List<int> results) : IGridVisitor
    {
        public void Visit(int id) => grid.Visit(id, stamp, results);
    }

    private void Visit(int id, int stamp, List<int> results)
    {
        if (_stamps[id] != stamp)
        {
            _stamps[id] = stamp;
            results.Add(id);
        }
    }

    private void Add(int id, in CellRange range)
    {
        if (range.Oversized)
        {
            _oversized.Add(id);
            return;
        }
        ForEachCell(id, range, CellOp.Add);
        if (_entries > (long)_counts.Length * 2)
        {
            Rebuild(_counts.Length * 4);
        }
    }

    private void Subtract(int id, in CellRange range)
    {
        if (range.Oversized)
        {
            _oversized.Remove(id);
            return;
        }
        ForEachCell(id, range, CellOp.Remove);
    }

    private void ForEachCell(int id, in CellRange range, CellOp op)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                int b = Bucket(x, z);
                var items = _items[b];
                int count = _counts[b];
                if (op == CellOp.Add)
                {
                    if (count == items.Length)
                    {
                        // Grown by half: a floor's cells hold ten entries or so, and doubling left a third unused.
                        items = Regrow(items, items.Length + Math.Max(FirstBucketSize, items.Length / 2), count);
                        _items[b] = items;
                    }
                    items[count] = new GridEntry(id, false, _bounds[id]);
                    _counts[b] = count + 1;
                    _entries++;
                    continue;
                }
                // Two cells of one entry may share a bucket: each pass handles one copy.
                for (int k = 0; k < count; k++)
                {
                    if (items[k].Id != id)
                    {
                        continue;
                    }
                    if (op == CellOp.Remove)
                    {
                        items[k] = items[count - 1];
                        _counts[b] = count - 1;
                        _entries--;
                        if (count - 1 < items.Length && _spare.TryGetValue(count - 1, out var fits) && fits.Count > 0 && HasRoomForSpare(items.Length))
                        {
                            _items[b] = Regrow(items, count - 1, count - 1);
                        }
                    }
                    else
                    {
                        items[k] = new GridEntry(id, true, _loosePool[_looseSlot[id] - 1]);
                    }
                    break;
                }
            }
        }
    }

    /// <summary>
    /// A bucket's entries moved to an array of <paramref name="length"/>: a spare one if there is
    /// one, else a new one; the old array becomes a spare. Same entries, same order.
    /// </summary>
    private GridEntry[] Regrow(GridEntry[] items, int length, int count)
    {
        var next = _spare.TryGetValue(length, out var spares) && spares.Count > 0 ? spares.Pop() : new GridEntry[length];
        Array.Copy(items, next, count);
        if (items.Length > 0 && HasRoomForSpare(items.Length))
        {
            if (!_spare.TryGetValue(items.Length, out var back))
            {
                _spare[items.Length] = back = new Stack<GridEntry[]>(MaxSpares);
            }
            back.Push(items);
        }
        return next;
    }

    private bool HasRoomForSpare(int length) => !_spare.TryGetValue(length, out var spares) || spares.Count < MaxSpares;

    private void Rebuild(int size)
    {
        _spare.Clear();
        _items = NewBuckets(size);
        _counts = new int[size];
        _mask = size - 1;
        _entries = 0;
        _oversized.Clear();
        Array.Clear(_looseSlot);
        _looseFreeCount = 0;
        _looseUsed = 0;
        for (int id = 0; id < _ranges.Length; id++)
        {
            if (_ranges[id].Present)
            {
                var range = RangeOf(_bounds[id]);
                _ranges[id] = range;
                if (range.Oversized)
                {
                    _oversized.Add(id);
                }
                else
                {
                    ForEachCell(id, range, CellOp.Add);
                }
            }
        }
    }

    /// <summary>Room for ids below <paramref name="ids"/>, sized to that (the physics world reserves for a level's colliders).</summary>
    public void Reserve(int ids)
    {
        if (ids > _ranges.Length)
        {
            Resize(ids);
        }
    }

    private void EnsureId(int id)
    {
        if (id >= _ranges.Length)
        {
            Resize(Math.Max(id + 1, _ranges.Length * 2));
        }
    }

    private void Resize(int size)
    {
        Array.Resize(ref _ranges, size);
        Array.Resize(ref _bounds, size);
        Array.Resize(ref _looseSlot, size);
        Array.Resize(ref _stamps, size);
    }

    private int Bucket(int x, int z)
    {
        // One 64-bit multiply over both coordinates, high half taken: neighbouring cells spread
        // over the table (an xor of two 32-bit products sent about a third of a floor's cells to shared buckets).
        ulong key = ((ulong)(uint)x << 32) | (uint)z;
        return (int)(unchecked(key * 0x9E3779B97F4A7C15ul) >> 32) & _mask;
    }

    // Buckets start as the one shared empty array and get their own on the first entry: the table
    // has a few times more buckets than occupied cells, and a level of thousands of pieces held
    // mostly empty arrays of four entries.
    private static GridEntry[][] NewBuckets(int size)
    {
        var buckets = new GridEntry[size][];
        Array.Fill(buckets, Array.Empty<GridEntry>());
        return buckets;
    }

    private enum CellOp
    {
        Add,
        Remove,
        Refresh,
    }

    /// <summary>
    /// One entry in one bucket: its id and a copy of its bounds. Its lowest cell, which a query
    /// needs for the entries it meets, is worked out from the bounds rather than stored: 28 bytes an
    /// entry, and a floor piece has two or three.
    /// </summary>
    private readonly struct GridEntry(int id, bool loose, Bounds bounds)
    {
        // The loose flag is the id's complement (ids are never negative).
        private readonly int _idOrLoose = loose ? ~id : id;

        public readonly Bounds Bounds = bounds;

        public int Id => _idOrLoose < 0 ? ~_idOrLoose : _idOrLoose;

        public bool Loose => _idOrLoose < 0;
    }
}

/// <summary>Receives the entries of a grid query; a struct, so the call is direct.</summary>
internal interface IGridVisitor
{
    void Visit(int id);
}

/// <summary>
/// The cells an entry covers (inclusive), or the oversized list. Kept for every collider, so held
/// in 12 bytes: the lowest cell and the two spans, which an entry not oversized keeps below
/// <see cref="SpatialGrid.MaxCellsPerEntry"/> cells (an oversized one keeps none), with the flags.
/// </summary>
internal readonly struct CellRange
{
    private const int SpanBits = 12;
    private const uint SpanMask = (1u << SpanBits) - 1;
    private const uint OversizedBit = 1u << (2 * SpanBits);
    private const uint PresentBit = OversizedBit << 1;

    private readonly uint _spansAndFlags;

    public CellRange(int minX, int minZ, int maxX, int maxZ, bool oversized, bool present)
    {
        MinX = minX;
        MinZ = minZ;
        uint spans = oversized ? 0u : (uint)(maxX - minX) & SpanMask | ((uint)(maxZ - minZ) & SpanMask) << SpanBits;
        _spansAndFlags = spans | (oversized ? OversizedBit : 0u) | (present ? PresentBit : 0u);
    }

    public int MinX { get; }

    public int MinZ { get; }

    public int MaxX => MinX + (int)(_spansAndFlags & SpanMask);

    public int MaxZ => MinZ + (int)(_spansAndFlags >> SpanBits & SpanMask);

    public bool Oversized => (_spansAndFlags & OversizedBit) != 0;

    public bool Present => (_spansAndFlags & PresentBit) != 0;

    public bool SameCells(in CellRange other) =>
        Oversized ? other.Oversized : !other.Oversized && MinX == other.MinX && MinZ == other.MinZ && _spansAndFlags == other._spansAndFlags;
}
