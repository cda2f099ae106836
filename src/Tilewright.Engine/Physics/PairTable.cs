namespace Tilewright.Engine;

/// <summary>One overlapping pair: the collider with the lower id first.</summary>
internal struct OverlapPair
{
    public long Key;
    public int IdA;
    public int IdB;
    public Collider A;
    public Collider B;

    /// <summary>Physics step in which the overlap was last confirmed by a test.</summary>
    public int Stamp;

    /// <summary>Found this step; its enter is still to be sent.</summary>
    public bool IsNew;

    /// <summary>Its enter was delivered, so leaving sends an exit.</summary>
    public bool Entered;
}

/// <summary>
/// The set of overlapping pairs: dense storage for iteration, indexed by an open-addressing table
/// of pair keys (linear probing, deletion by backward shift). No allocation once it has grown.
/// </summary>
internal sealed class PairTable
{
    private OverlapPair[] _pairs = new OverlapPair[64];
    private int[] _slots = new int[128]; // dense index + 1; 0 = empty
    private int _mask = 127;

    public int Count { get; private set; }

    public ref OverlapPair this[int index] => ref _pairs[index];

    public static long KeyOf(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    public int IndexOf(long key)
    {
        int slot = Home(key);
        while (true)
        {
            int entry = _slots[slot];
            if (entry == 0)
            {
                return -1;
            }
            if (_pairs[entry - 1].Key == key)
            {
                return entry - 1;
            }
            slot = (slot + 1) & _mask;
        }
    }

    public int Add(in OverlapPair pair)
    {
        if ((Count + 1) * 2 > _slots.Length)
        {
            Rehash(_slots.Length * 2);
        }
        if (Count == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }
        int index = Count++;
        _pairs[index] = pair;
        int slot = Home(pair.Key);
        while (_slots[slot] != 0)
        {
            slot = (slot + 1) & _mask;
        }
        _slots[slot] = index + 1;
        return index;
    }

    /// <summary>Removes the pair at <paramref name="index"/>; the last pair takes its place.</summary>
    public void RemoveAt(int index)
    {
        DeleteSlot(SlotOf(index));
        int last = Count - 1;
        if (index != last)
        {
            _slots[SlotOf(last)] = index + 1;
            _pairs[index] = _pairs[last];
        }
        _pairs[last] = default;
        Count--;
    }

    /// <summary>Makes room for <paramref name="pairs"/> at once, so adding up to that many allocates nothing.</summary>
    public void Reserve(int pairs)
    {
        if (pairs > _pairs.Length)
        {
            Array.Resize(ref _pairs, pairs);
        }
        if (pairs * 2 > _slots.Length)
        {
            Rehash((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)pairs * 2));
        }
    }

    public void Clear()
    {
        Array.Clear(_pairs, 0, Count);
        Array.Clear(_slots);
        Count = 0;
    }

    private int SlotOf(int index)
    {
        int slot = Home(_pairs[index].Key);
        while (_slots[slot] != index + 1)
        {
            slot = (slot + 1) & _mask;
        }
        return slot;
    }

    private void DeleteSlot(int hole)
    {
        int j = hole;
        while (true)
        {
            j = (j + 1) & _mask;
            int entry = _slots[j];
            if (entry == 0)
            {
                break;
            }
            int home = Home(_pairs[entry - 1].Key);
            // The entry at j may fill the hole unless its home lies cyclically in (hole, j].
            bool homeBetween = hole <= j ? hole < home && home <= j : hole < home || home <= j;
            if (!homeBetween)
            {
                _slots[hole] = entry;
                hole = j;
            }
        }
        _slots[hole] = 0;
    }

    private void Rehash(int size)
    {
        _slots = new int[size];
        _mask = size - 1;
        for (int i = 0; i < Count; i++)
        {
            int slot = Home(_pairs[i].Key);
            while (_slots[slot] != 0)
            {
                slot = (slot + 1) & _mask;
            }
            _slots[slot] = i + 1;
        }
    }

    private int Home(long key)
    {
        ulong h = unchecked((ulong)key * 0x9E3779B97F4A7C15ul);
        return (int)(h >> 32) & _mask;
    }
}
