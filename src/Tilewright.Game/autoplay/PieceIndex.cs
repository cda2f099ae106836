using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The floor pieces of one level in buckets over the ground, kept in step with the level's floor
/// list, so the nearest piece to a point (or the pieces in an area) is found from the buckets
/// around it instead of from every piece on the floor. Ties go to the piece earlier in the floor
/// list, as a scan of the list would choose. Pieces stand still except when the roller nudges them,
/// so the pieces round the roller are re-read every frame and moved between buckets.
/// </summary>
internal sealed class PieceIndex
{
    /// <summary>Bucket side in metres: a few pieces across, so a nearest search reads few buckets.</summary>
    public const float CellSize = 2f;

    /// <summary>Metres round the roller whose pieces are re-read each frame: a nudge (a short tween) lands within it.</summary>
    public const float RefreshRadius = 10f;

    // A piece re-read this frame may still be moving: a search looks this much further.
    private const float Slack = 0.5f;

    private readonly Dictionary<GameObject, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _touched = [];
    private GameObject[] _pieces = [];
    private Vector3[] _at = [];
    private int[] _slot = [];
    private int[] _cell = [];
    private int[] _inCell = [];
    private int[][] _cells = [];
    private int[] _cellCounts = [];
    private GameObject[] _mirror = [];
    private int _mirrorCount;
    private Vector2 _min;
    private int _width;
    private int _depth;

    /// <summary>Pieces the index holds as on the floor.</summary>
    public int Count { get; private set; }

    /// <summary>Fills the index from <paramref name="floor"/> over an arena of <paramref name="arena"/> metres.</summary>
    public void Build(IReadOnlyList<GameObject> floor, Vector2 arena)
    {
        int n = floor.Count;
        _ids.Clear();
        _ids.EnsureCapacity(n);
        _pieces = new GameObject[n];
        _at = new Vector3[n];
        _slot = new int[n];
        _cell = new int[n];
        _inCell = new int[n];
        _mirror = new GameObject[n];
        _mirrorCount = n;
        // The arena bounds the grid; a piece outside it goes to the nearest edge bucket.
        _width = Math.Clamp((int)MathF.Ceiling(arena.X / CellSize) + 2, 1, 4096);
        _depth = Math.Clamp((int)MathF.Ceiling(arena.Y / CellSize) + 2, 1, 4096);
        _min = new Vector2(-_width * CellSize / 2f, -_depth * CellSize / 2f);
        _cells = new int[_width * _depth][];
        _cellCounts = new int[_width * _depth];
        for (int i = 0; i < n; i++)
        {
            var piece = floor[i];
            _pieces[i] = piece;
            _mirror[i] = piece;
            _ids[piece] = i;
            _slot[i] = i;
            _at[i] = piece.Transform.Position;
            Insert(i, CellOf(_at[i]));
        }
        Count = n;
    }

    private int CellOf(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - _min.X) / CellSize), 0, _width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - _min.Y) / CellSize), 0, _depth - 1);
        return z * _width + x;
    }

    private void Insert(int id, int cell)
    {
        var bucket = _cells[cell];
        int count = _cellCounts[cell];
        if (bucket is null || count == bucket.Length)
        {
            Array.Resize(ref bucket, Math.Max(8, count * 2));
            _cells[cell] = bucket;
        }
        bucket[count] = id;
        _inCell[id] = count;
        _cellCounts[cell] = count + 1;
        _cell[id] = cell;
    }

    private void RemoveFromCell(int id)
    {
        int cell = _cell[id];
        var bucket = _cells[cell];
        int last = --_cellCounts[cell];
        int at = _inCell[id];
        if (at != last)
        {
            int moved = bucket[last];
            bucket[at] = moved;
            _inCell[moved] = at;
        }
        _cell[id] = -1;
    }

    /// <summary>
    /// Brings the index in step with the floor list: pieces only ever leave it, each by a swap with
    /// the last entry, so an entry that differs from last frame's copy is a piece gone, replaced by
    /// one moved down from the end. Then re-reads the pieces round <paramref name="roller"/>.
    /// </summary>
    public void Sync(IReadOnlyList<GameObject> floor, Vector3 roller)
    {
        int count = floor.Count;
        if (count > _mirrorCount)
        {
            throw new InvalidOperationException("a piece joined the floor after the index was built");
        }
        if (count < _mirrorCount)
        {
            _touched.Clear();
            for (int j = count; j < _mirrorCount; j++)
            {
                Leave(_mirror[j]);
            }
            for (int i = 0; i < count; i++)
            {
                var now = floor[i];
                if (!ReferenceEquals(now, _mirror[i]))
                {
                    Leave(_mirror[i]);
                    int id = _ids[now];
                    _slot[id] = i;
                    _mirror[i] = now;
                }
            }
            foreach (int id in _touched)
            {
                if (_slot[id] < 0 && _cell[id] >= 0)
                {
                    RemoveFromCell(id);
                    Count--;
                }
            }
            _mirrorCount = count;
        }
        Refresh(roller);
    }

    private void Leave(GameObject piece)
    {
        int id = _ids[piece];
        _slot[id] = -1;
        _touched.Add(id);
    }

    private void Refresh(Vector3 around)
    {
        ForCells(around, RefreshRadius, (index: this, 0), static (ref (PieceIndex index, int _) s, int id) =>
        {
            var idx = s.index;
            var p = idx._pieces[id].Transform.Position;
            if (p != idx._at[id])
            {
                idx._at[id] = p;
                int cell = idx.CellOf(p);
                if (cell != idx._cell[id])
                {
                    idx.RemoveFromCell(id);
                    idx.Insert(id, cell);
                }
            }
        });
    }

    private delegate void Visit<TState>(ref TState state, int id);

    // Every piece in the buckets that an xz square of half side `radius` round `center` touches.
    private void ForCells<TState>(Vector3 center, float radius, TState state, Visit<TState> visit)
    {
        var lo = CellOf(new Vector3(center.X - radius, 0f, center.Z - radius));
        var hi = CellOf(new Vector3(center.X + radius, 0f, center.Z + radius));
        int x0 = lo % _width, z0 = lo / _width, x1 = hi % _width, z1 = hi / _width;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _width + x;
                var bucket = _cells[cell];
                // A refresh can move a piece into a later bucket of this sweep: each is visited at most twice, harmlessly.
                for (int k = _cellCounts[cell] - 1; k >= 0; k--)
                {
                    visit(ref state, bucket[k]);
                }
            }
        }
    }

    /// <summary>Whether <paramref name="piece"/> is still on the floor.</summary>
    public bool Contains(GameObject piece) => _ids.TryGetValue(piece, out int id) && _slot[id] >= 0;

    /// <summary>
    /// The piece on the floor nearest to <paramref name="from"/> (squared distance over all three
    /// axes, earlier in the floor list on a tie), skipping <paramref name="except"/> and pieces being
    /// destroyed; null when none is left.
    /// </summary>
    public GameObject? Nearest(Vector3 from, GameObject? except)
    {
        if (Count == 0)
        {
            return null;
        }
        int home = CellOf(from);
        int hx = home % _width, hz = home / _width;
        int best = -1;
        float bestD = float.PositiveInfinity;
        int rings = Math.Max(_width, _depth);
        for (int r = 0; r <= rings; r++)
        {
            // Every bucket of ring r lies at least (r - 1) buckets from the point, beside its own bucket.
            if (best >= 0)
            {
                float reach = (r - 1) * CellSize - Slack;
                if (reach > 0f && reach * reach > bestD)
                {
                    break;
                }
            }
            for (int z = hz - r; z <= hz + r; z++)
            {
                if (z < 0 || z >= _depth)
                {
                    continue;
                }
                bool edgeRow = z == hz - r || z == hz + r;
                for (int x = hx - r; x <= hx + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if (x < 0 || x >= _width)
                    {
                        continue;
                    }
                    int cell = z * _width + x;
                    var bucket = _cells[cell];
                    for (int k = _cellCounts[cell] - 1; k >= 0; k--)
                    {
                        int id = bucket[k];
                        var piece = _pieces[id];
                        if (piece.IsDestroying || ReferenceEquals(piece, except))
                        {
                            continue;
                        }
                        float d = Vector3.DistanceSquared(piece.Transform.Position, from);
                        if (d < bestD || (d == bestD && best >= 0 && _slot[id] < _slot[best]))
                        {
                            bestD = d;
                            best = id;
                        }
                    }
                }
            }
        }
        return best < 0 ? null : _pieces[best];
    }

    /// <summary>Adds to <paramref name="results"/> the pieces on the floor whose ground position lies in the xz box.</summary>
    public void InBox(Vector2 min, Vector2 max, List<GameObject> results)
    {
        var c = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        float half = MathF.Max(max.X - min.X, max.Y - min.Y) / 2f;
        ForCells(c, half, (index: this, min, max, results), static (ref (PieceIndex index, Vector2 min, Vector2 max, List<GameObject> results) s, int id) =>
        {
            var p = s.index._at[id];
            if (p.X >= s.min.X && p.X <= s.max.X && p.Z >= s.min.Y && p.Z <= s.max.Y && !s.index._pieces[id].IsDestroying)
            {
                s.results.Add(s.index._pieces[id]);
            }
        });
    }
}
