using System.Numerics;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// The slots of one batch sorted into square cells of the ground plane by their instance's
/// position, each cell with a box that holds the bounding spheres of its instances. Culling tests
/// cells first: a cell out of view costs one test whatever it holds, a cell wholly in view is
/// copied without a test per instance. Only the slots a refresh rewrote (its dirty ranges) move
/// between cells, so a frame's cost follows what changed and what is in view, not the batch's
/// size. A cell's box only grows (an instance leaving it leaves it larger): always safe, at
/// worst a cell is tested that holds nothing in view.
/// </summary>
internal sealed class CullingBuckets
{
    /// <summary>Cell side in world units.</summary>
    public const float CellSize = 8f;

    private readonly Dictionary<(int X, int Z), int> _cellIndex = [];
    private readonly List<Cell> _cells = [];
    private int[] _slotCell = [];
    private int[] _next = [];
    private int[] _prev = [];
    private int _count;

    /// <summary>The batch's instance count as of the last <see cref="Update"/>.</summary>
    public int Count => _count;

    /// <summary>Cells made so far (they stay, empty or not, for the batch's life).</summary>
    public int CellCount => _cells.Count;

    /// <summary>Brings the cells up to date with <paramref name="batch"/>'s instances after its refresh.</summary>
    public void Update(RenderBatch batch, float reach)
    {
        var instances = batch.Instances;
        int count = instances.Length;
        if (_slotCell.Length < batch.Capacity)
        {
            int size = Math.Max(batch.Capacity, _slotCell.Length * 2);
            Array.Resize(ref _slotCell, size);
            Array.Resize(ref _next, size);
            Array.Resize(ref _prev, size);
        }
        // Slots past the new end were taken out of the batch.
        for (int slot = count; slot < _count; slot++)
        {
            Unlink(slot);
        }
        // New slots, then the rewritten ones.
        for (int slot = _count; slot < count; slot++)
        {
            _slotCell[slot] = -1;
            Place(slot, instances[slot].Model, reach);
        }
        int known = Math.Min(_count, count);
        _count = count;
        var ranges = batch.DirtyRanges;
        for (int r = 0; r < ranges.Count; r++)
        {
            int end = Math.Min(known, ranges[r].Start + ranges[r].Count);
            for (int slot = ranges[r].Start; slot < end; slot++)
            {
                Place(slot, instances[slot].Model, reach);
            }
        }
    }

    /// <summary>
    /// Copies the instances in view into <paramref name="visible"/> (big enough for the batch),
    /// cell by cell, and their slots into <paramref name="slots"/> when given; returns how many.
    /// </summary>
    public int CollectVisible(ReadOnlySpan<InstanceData> instances, ReadOnlySpan<Vector4> planes, float reach, InstanceData[] visible, int[]? slots = null)
    {
        int n = 0;
        for (int c = 0; c < _cells.Count; c++)
        {
            var cell = _cells[c];
            if (cell.First < 0)
            {
                continue;
            }
            var side = Classify(cell.Min, cell.Max, planes);
            if (side == Side.Outside)
            {
                continue;
            }
            for (int slot = cell.First; slot >= 0; slot = _next[slot])
            {
                if (slot < instances.Length && (side == Side.Inside || ViewCulling.InView(planes, instances[slot].Model, reach)))
                {
                    if (slots is not null)
                    {
                        slots[n] = slot;
                    }
                    visible[n++] = instances[slot];
                }
            }
        }
        return n;
    }

    private void Place(int slot, in Matrix4x4 model, float reach)
    {
        var centre = model.Translation;
        float radius = ViewCulling.RadiusOf(model, reach);
        var key = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Z) || !float.IsFinite(radius))
        {
            // A broken matrix goes in one cell of its own that is always tested one by one.
            key = (int.MinValue, int.MinValue);
            radius = float.PositiveInfinity;
        }
        if (!_cellIndex.TryGetValue(key, out int index))
        {
            index = _cells.Count;
            _cellIndex[key] = index;
            _cells.Add(new Cell(-1, new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity)));
        }
        if (_slotCell[slot] != index)
        {
            if (_slotCell[slot] >= 0)
            {
                Unlink(slot);
            }
            var head = _cells[index];
            _next[slot] = head.First;
            _prev[slot] = -1;
            if (head.First >= 0)
            {
                _prev[head.First] = slot;
            }
            _cells[index] = head with { First = slot };
            _slotCell[slot] = index;
        }
        var cell = _cells[index];
        var r = new Vector3(radius);
        _cells[index] = cell with { Min = Vector3.Min(cell.Min, centre - r), Max = Vector3.Max(cell.Max, centre + r) };
    }

    private void Unlink(int slot)
    {
        int index = _slotCell[slot];
        if (index < 0)
        {
            return;
        }
        int next = _next[slot];
        int prev = _prev[slot];
        if (prev >= 0)
        {
            _next[prev] = next;
        }
        else
        {
            _cells[index] = _cells[index] with { First = next };
        }
        if (next >= 0)
        {
            _prev[next] = prev;
        }
        _slotCell[slot] = -1;
    }

    private enum Side
    {
        Outside,
        Inside,
        Crossing,
    }

    /// <summary>A box against the view's planes: wholly behind one, in front of all, or across.</summary>
    private static Side Classify(Vector3 min, Vector3 max, ReadOnlySpan<Vector4> planes)
    {
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
        {
            return Side.Crossing;
        }
        var side = Side.Inside;
        foreach (var p in planes)
        {
            var normal = new Vector3(p.X, p.Y, p.Z);
            // The corner farthest along the plane's normal, and the nearest one.
            var far = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
            var near = new Vector3(p.X >= 0 ? min.X : max.X, p.Y >= 0 ? min.Y : max.Y, p.Z >= 0 ? min.Z : max.Z);
            if (Vector3.Dot(normal, far) + p.W < 0f)
            {
                return Side.Outside;
            }
            if (Vector3.Dot(normal, near) + p.W < 0f)
            {
                side = Side.Crossing;
            }
        }
        return side;
    }

    /// <summary>The first slot of a cell's list (-1: empty) and the box around its instances' spheres.</summary>
    private readonly record struct Cell(int First, Vector3 Min, Vector3 Max);
}
