namespace Tilewright.Engine;

/// <summary>
/// Every renderer drawn with one mesh part and one material (or every blob shadow): a dense array
/// of instances in slots 0..Count-1. A renderer keeps its slot while it stays in the batch; a
/// leaving renderer's slot is filled by the last one. A renderer tells its batches when its
/// transform moves or its colour changes; <see cref="RenderRegistry.Refresh"/> rewrites only the
/// slots told so (and those that were filled or moved) and lists them as dirty ranges, so a backend
/// can keep a persistent GPU copy and upload just those, and a refresh costs what changed, not
/// what the batch holds.
/// </summary>
public sealed partial class RenderBatch
{
    private const int MergeGap = 4;

    private InstanceData[] _instances = new InstanceData[16];
    private MeshRenderer?[] _owners = new MeshRenderer?[16];
    private int[] _ownerEntries = new int[16];
    // The owners' packed colours as of the last refresh (translucency is counted from them). A
    // drawn batch's instances carry them already; only the shadow batch, whose instances carry
    // the shadow's colour, keeps its own array.
    private uint[]? _shadowOwnerColors;
    // One bit a slot: marked since the last refresh (the slots are listed once in _dirtySlots).
    private ulong[] _dirty = new ulong[1];
    private int[] _dirtySlots = new int[16];
    private int _dirtyCount;
    private readonly List<DirtyRange> _ranges = [];

    internal RenderBatch(MeshKind mesh, int subMesh, Material? material, bool isShadow, int id)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        IsShadow = isShadow;
        Id = id;
        _shadowOwnerColors = isShadow ? new uint[16] : null;
    }

    private uint KeptColor(int slot) => _shadowOwnerColors is { } colors ? colors[slot] : _instances[slot].Color;

    private void KeepColor(int slot, uint color)
    {
        if (_shadowOwnerColors is { } colors)
        {
            colors[slot] = color;
        }
        else
        {
            _instances[slot].Color = color;
        }
    }

    /// <summary>Unique within its registry; never reused.</summary>
    public int Id { get; }

    public MeshKind Mesh { get; }

    public int SubMesh { get; }

    /// <summary>Null draws the renderers' plain colours.</summary>
    public Material? Material { get; }

    public bool IsShadow { get; }

    public int Count { get; private set; }

    /// <summary>Length of the instance array; grows by doubling.</summary>
    public int Capacity => _instances.Length;

    /// <summary>The live instances, slots 0..Count-1.</summary>
    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, Count);

    /// <summary>Slots rewritten by the last refresh, merged into ascending, non-overlapping runs.</summary>
    public IReadOnlyList<DirtyRange> DirtyRanges => _ranges;

    /// <summary>Removed from its registry (empty for a while); the backend frees its GPU copy.</summary>
    public bool IsRetired { get; internal set; }

    /// <summary>Whatever the backend keeps for this batch (its GPU buffers).</summary>
    public object? BackendState { get; set; }

    internal int EmptyRefreshes { get; set; }

    /// <summary>
    /// Instances whose colour is not opaque (alpha below 255), as of the last refresh: a batch
    /// with any is drawn after every opaque one, so it blends over what stands behind it.
    /// </summary>
    public int TranslucentCount { get; private set; }

    private static bool IsTranslucent(uint packed) => packed >> 24 != 255;

    /// <summary>The renderer drawn in <paramref name="slot"/>.</summary>
    public MeshRenderer? OwnerAt(int slot) => (uint)slot < (uint)Count ? _owners[slot] : null;

    internal int Add(MeshRenderer owner, int entry)
    {
        if (Count == _instances.Length)
        {
            Grow();
        }
        int slot = Count++;
        _owners[slot] = owner;
        _ownerEntries[slot] = entry;
        KeepColor(slot, 0);
        TranslucentCount++; // colour 0 until the refresh writes the renderer's own
        EmptyRefreshes = 0;
        MarkDirty(slot);
        return slot;
    }

    /// <summary>Takes <paramref name="slot"/> out; the last renderer moves into it and is told its new slot.</summary>
    internal void Remove(int slot)
    {
        if ((uint)slot >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "Slot is not in use.");
        }
        int last = Count - 1;
        if (IsTranslucent(KeptColor(slot)))
        {
            TranslucentCount--;
        }
        if (slot != last)
        {
            _instances[slot] = _instances[last];
            _owners[slot] = _owners[last];
            _ownerEntries[slot] = _ownerEntries[last];
            if (_shadowOwnerColors is { } colors)
            {
                colors[slot] = colors[last]; // a drawn batch's colour came with the instance
            }
            MarkDirty(slot);
            _owners[slot]!.MoveSlot(_ownerEntries[slot], slot);
        }
        // A dirty flag stays with its listed slot until the next refresh, so no slot is listed twice.
        _owners[last] = null;
        Count = last;
    }

    /// <summary>Every renderer drawn here starts watching its transform (the registry begins to follow moves).</summary>
    internal void WatchOwners()
    {
        for (int i = 0; i < Count; i++)
        {
            _owners[i]!.Watch();
        }
    }

    /// <summary>Forces every slot to be rewritten on the next refresh (shadow settings changed).</summary>
    internal void InvalidateAll()
    {
        for (int i = 0; i < Count; i++)
        {
            MarkDirty(i);
        }
    }

    /// <summary>Rewrites the slots marked since the last refresh from their renderers and lists them as dirty ranges.</summary>
    internal void Refresh(ShadowSettings shadows)
    {
        _ranges.Clear();
        for (int k = 0; k < _dirtyCount; k++)
        {
            int i = _dirtySlots[k];
            if (i >= Count)
            {
                continue; // vacated after it was marked
            }
            var owner = _owners[i]!;
            uint color = owner.PackedColor;
            uint kept = KeptColor(i);
            if (color != kept)
            {
                TranslucentCount += (IsTranslucent(color) ? 1 : 0) - (IsTranslucent(kept) ? 1 : 0);
                if (_shadowOwnerColors is { } colors)
                {
                    colors[i] = color;
                }
            }
            _instances[i] = IsShadow
                ? ShadowInstance(owner.Transform, owner.Color, shadows)
                : new InstanceData(owner.Transform.LocalToWorld, color);
        }
        BuildRanges();
    }

    /// <summary>Slot <paramref name="slot"/> is rewritten at the next refresh; listed once however often it is marked.</summary>
    internal void MarkDirty(int slot)
    {
        ref ulong word = ref _dirty[slot >> 6];
        ulong bit = 1ul << (slot & 63);
        if ((word & bit) != 0)
        {
            return;
        }
        word |= bit;
        _dirtySlots[_dirtyCount++] = slot;
    }

    private void BuildRanges()
    {
        if (_dirtyCount == 0)
        {
            return;
        }
        var dirty = _dirtySlots.AsSpan(0, _dirtyCount);
        foreach (int slot in dirty)
        {
            _dirty[slot >> 6] &= ~(1ul << (slot & 63));
        }
        // Many scattered changes: one upload of the whole span is cheaper than many small ones.
        if (_dirtyCount * 4 >= Count)
        {
            int lo = int.MaxValue;
            int hi = -1;
            foreach (int slot in dirty)
            {
                if (slot < Count)
                {
                    lo = Math.Min(lo, slot);
                    hi = Math.Max(hi, slot);
                }
            }
            if (hi >= lo)
            {
                _ranges.Add(new DirtyRange(lo, hi - lo + 1));
            }
            _dirtyCount = 0;
            return;
        }
        dirty.Sort();
        int start = -1;
        int end = -1;
        foreach (int slot in dirty)
        {
            if (slot >= Count)
            {
                continue; // the slot was vacated after it changed
            }
            if (start >= 0 && slot <= end + MergeGap)
            {
                end = Math.Max(end, slot);
                continue;
            }
            if (start >= 0)
            {
                _ranges.Add(new DirtyRange(start, end - start + 1));
            }
            start = end = slot;
        }
        if (start >= 0)
        {
            _ranges.Add(new DirtyRange(start, end - start + 1));
        }
        _dirtyCount = 0;
    }

    /// <summary>
    /// Grows the slot arrays until <paramref name="count"/> renderers fit: doubling when that is
    /// enough, else to exactly that (a reservation for thousands knows how many come, and
    /// doubling past it would leave up to half of every slot array unused).
    /// </summary>
    internal void EnsureCapacity(int count)
    {
        if (_instances.Length < count)
        {
            Grow(count <= _instances.Length * 2 ? _instances.Length * 2 : count);
        }
    }

    private void Grow() => Grow(_instances.Length * 2);

    private void Grow(int size)
    {
        Array.Resize(ref _instances, size);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _ownerEntries, size);
        if (_shadowOwnerColors is not null)
        {
            Array.Resize(ref _shadowOwnerColors, size);
        }
        Array.Resize(ref _dirty, (size + 63) >> 6);
        Array.Resize(ref _dirtySlots, size);
    }
}

/// <summary>A run of instance slots: <see cref="Start"/> and <see cref="Count"/> slots from there.</summary>
public readonly record struct DirtyRange(int Start, int Count);
