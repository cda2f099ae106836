namespace Tilewright.Engine;

/// <summary>
/// Uniform grid over the floor plane (x, z) for the broad phase. Cells are hashed into a flat
/// bucket table, so the grid needs no allocation once its buckets have grown, whatever the level's
/// extent. An entry spanning more than <see cref="MaxCellsPerEntry"/> cells is kept in a short
/// list that every query sees instead.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerEntry = 4096;

    private const int MinBuckets = 1024;
    private const int CellLimit = 1 << 28;

    private readonly List<int> _oversized = [];
    private int[][] _items;
    private int[] _counts;
    private int _mask;
    private long _entries;
    private CellRange[] _ranges = new CellRange[256];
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

    public bool Contains(int id) => id < _ranges.Length && _ranges[id].Present;

    /// <summary>Adds an entry or moves it to new bounds; nothing happens while it stays in the same cells.</summary>
    public void Update(int id, in Bounds bounds)
    {
        EnsureId(id);
        var range = RangeOf(bounds);
        var old = _ranges[id];
        if (old.Present && old.SameCells(range))
        {
            return;
        }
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
    }

    /// <summary>Rebuilds every bucket for a new cell size; entries need their bounds again.</summary>
    public void Reset(float cellSize, int idCount, Func<int, Bounds> boundsOf)
    {
        CellSize = cellSize;
        _inverse = 1f / cellSize;
        Array.Clear(_counts);
        _oversized.Clear();
        _entries = 0;
        for (int id = 0; id < idCount && id < _ranges.Length; id++)
        {
            if (_ranges[id].Present)
            {
                var range = RangeOf(boundsOf(id));
                _ranges[id] = range;
                Add(id, range);
            }
        }
    }

    /// <summary>Appends every entry whose cells meet <paramref name="bounds"/>'s cells, each once.</summary>
    public void Query(in Bounds bounds, List<int> results)
    {
        int stamp = NextStamp();
        for (int i = 0; i < _oversized.Count; i++)
        {
            Visit(_oversized[i], stamp, results);
        }
        var range = RangeOf(bounds);
        if (range.Oversized)
        {
            // A query this wide sees everything.
            for (int id = 0; id < _ranges.Length; id++)
            {
                if (_ranges[id].Present)
                {
                    Visit(id, stamp, results);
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
                    Visit(items[k], stamp, results);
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
            Visit(items[k], stamp, results);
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
            return new CellRange(0, 0, 0, 0, Oversized: true, Present: true);
        }
        int x0 = CellOf(min.X);
        int z0 = CellOf(min.Z);
        int x1 = CellOf(max.X);
        int z1 = CellOf(max.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        return new CellRange(x0, z0, x1, z1, cells > MaxCellsPerEntry, Present: true);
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
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                int b = Bucket(x, z);
                var items = _items[b];
                if (_counts[b] == items.Length)
                {
                    Array.Resize(ref items, items.Length * 2);
                    _items[b] = items;
                }
                items[_counts[b]++] = id;
                _entries++;
            }
        }
        if (_entries > (long)_counts.Length * 2)
        {
            Grow();
        }
    }

    private void Subtract(int id, in CellRange range)
    {
        if (range.Oversized)
        {
            _oversized.Remove(id);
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
                    if (items[k] == id)
                    {
                        items[k] = items[count - 1];
                        _counts[b] = count - 1;
                        _entries--;
                        break;
                    }
                }
            }
        }
    }

    private void Grow()
    {
        int size = _counts.Length * 4;
        _items = NewBuckets(size);
        _counts = new int[size];
        _mask = size - 1;
        _entries = 0;
        for (int id = 0; id < _ranges.Length; id++)
        {
            if (_ranges[id].Present && !_ranges[id].Oversized)
            {
                Add(id, _ranges[id]);
            }
        }
    }

    private void EnsureId(int id)
    {
        if (id >= _ranges.Length)
        {
            int size = Math.Max(id + 1, _ranges.Length * 2);
            Array.Resize(ref _ranges, size);
            Array.Resize(ref _stamps, size);
        }
    }

    private int Bucket(int x, int z)
    {
        uint h = unchecked(((uint)x * 0x9E3779B1u) ^ ((uint)z * 0x85EBCA77u));
        h ^= h >> 15;
        return (int)(h & (uint)_mask);
    }

    private static int[][] NewBuckets(int size)
    {
        var buckets = new int[size][];
        for (int i = 0; i < size; i++)
        {
            buckets[i] = new int[4];
        }
        return buckets;
    }
}

/// <summary>The cells an entry covers (inclusive), or the oversized list.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ, bool Oversized, bool Present)
{
    public bool SameCells(in CellRange other) =>
        Oversized ? other.Oversized : !other.Oversized && MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ;
}
