namespace Tilewright.Engine.Raylib;

/// <summary>
/// The instances of one batch that are in view, in a buffer of their own, with which slot each
/// entry holds. While the view stands still and only a few slots changed, the copy is patched
/// entry by entry (a slot that moved within the view is rewritten, one that left is replaced by
/// the last entry, one that came in is added) instead of being filled again, so a still camera
/// over a large batch pays for what moved, not for what it sees.
/// </summary>
internal sealed class CulledCopy : IDisposable
{
    /// <summary>More changed slots than this in one frame: the copy is filled again (many small uploads cost more).</summary>
    public const int MaxPatchedSlots = 64;

    private int[] _position = [];
    private int[] _slots = [];

    public CulledCopy(GpuMesh mesh, int capacity) => Buffer = new GpuInstanceBatch(mesh, capacity);

    public GpuInstanceBatch Buffer { get; }

    /// <summary>Entries in the copy.</summary>
    public int Count { get; private set; }

    /// <summary>The batch slot whose instance entry <paramref name="position"/> holds.</summary>
    public int SlotAt(int position) => (uint)position < (uint)Count ? _slots[position] : -1;

    /// <summary>Replaces the copy with <paramref name="count"/> instances and the slots they are of.</summary>
    public void Fill(ReadOnlySpan<InstanceData> visible, ReadOnlySpan<int> slots, int count, int batchCapacity)
    {
        for (int k = 0; k < Count; k++)
        {
            _position[_slots[k]] = -1;
        }
        if (_position.Length < batchCapacity)
        {
            int old = _position.Length;
            Array.Resize(ref _position, batchCapacity);
            Array.Resize(ref _slots, batchCapacity);
            _position.AsSpan(old).Fill(-1);
        }
        Buffer.EnsureCapacity(batchCapacity);
        for (int k = 0; k < count; k++)
        {
            _slots[k] = slots[k];
            _position[slots[k]] = k;
        }
        Count = count;
        if (count > 0)
        {
            Buffer.Upload(visible, 0, count);
        }
    }

    /// <summary>
    /// Brings the copy up to date with the slots the batch's last refresh rewrote, the view being
    /// the one the copy was made for and the batch holding as many instances; false when too
    /// many changed (the caller fills it again).
    /// </summary>
    public bool TryPatch(RenderBatch batch, ReadOnlySpan<System.Numerics.Vector4> planes, float reach)
    {
        var ranges = batch.DirtyRanges;
        int count = batch.Count;
        int changed = 0;
        for (int r = 0; r < ranges.Count; r++)
        {
            changed += ranges[r].Count;
        }
        if (changed > MaxPatchedSlots || _position.Length < count || Buffer.Capacity < count)
        {
            return false;
        }
        var instances = batch.Instances;
        for (int r = 0; r < ranges.Count; r++)
        {
            int end = Math.Min(count, ranges[r].Start + ranges[r].Count);
            for (int slot = ranges[r].Start; slot < end; slot++)
            {
                bool inView = ViewCulling.InView(planes, instances[slot].Model, reach);
                int at = _position[slot];
                if (at >= 0 && inView)
                {
                    Buffer.UploadAt(instances[slot], at);
                }
                else if (at >= 0)
                {
                    // The last entry takes the leaving one's place, with what its slot holds now.
                    int last = --Count;
                    _position[slot] = -1;
                    if (at != last)
                    {
                        int moved = _slots[last];
                        _slots[at] = moved;
                        _position[moved] = at;
                        Buffer.UploadAt(instances[moved], at);
                    }
                }
                else if (inView)
                {
                    _slots[Count] = slot;
                    _position[slot] = Count;
                    Buffer.UploadAt(instances[slot], Count);
                    Count++;
                }
            }
        }
        return true;
    }

    public void Dispose() => Buffer.Dispose();
}
