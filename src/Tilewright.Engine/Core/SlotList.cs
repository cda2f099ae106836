namespace Tilewright.Engine;

/// <summary>
/// A list in insertion order whose entries leave in constant time: each entry knows its slot, a
/// removal leaves a hole, and the holes are squeezed out (in order) once they are half the list,
/// so removing thousands costs each its own share and never a scan of the rest. Readers skip
/// null slots. <paramref name="moved"/> tells an entry its new slot when a squeeze moves it.
/// </summary>
internal sealed class SlotList<T>(Action<T, int> moved) where T : class
{
    private const int MinHolesToSqueeze = 32;

    private readonly List<T?> _items = [];
    private int _holes;

    /// <summary>Slots in use, holes included: the bound for reading with the indexer.</summary>
    public int SlotCount => _items.Count;

    /// <summary>Entries, holes not counted.</summary>
    public int Count => _items.Count - _holes;

    /// <summary>The entry in <paramref name="slot"/>, or null for a hole.</summary>
    public T? this[int slot] => _items[slot];

    /// <summary>Makes room for <paramref name="extra"/> more entries at once, so a list about to take thousands is not left up to half unused by doubling.</summary>
    public void Reserve(int extra) => _items.EnsureCapacity(_items.Count + Math.Max(0, extra));

    /// <summary>Appends <paramref name="item"/> and returns its slot.</summary>
    public int Add(T item)
    {
        _items.Add(item);
        return _items.Count - 1;
    }

    /// <summary>Takes out the entry in <paramref name="slot"/> if it is <paramref name="item"/>; false otherwise.</summary>
    public bool Remove(T item, int slot)
    {
        if ((uint)slot >= (uint)_items.Count || !ReferenceEquals(_items[slot], item))
        {
            return false;
        }
        if (slot == _items.Count - 1)
        {
            _items.RemoveAt(slot);
            TrimTail();
        }
        else
        {
            _items[slot] = null;
            _holes++;
            if (_holes >= MinHolesToSqueeze && _holes * 2 >= _items.Count)
            {
                Squeeze();
            }
        }
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _holes = 0;
    }

    /// <summary>Moves every entry down over the holes, keeping their order.</summary>
    public void Squeeze()
    {
        if (_holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }
            if (write != read)
            {
                _items[write] = item;
                moved(item, write);
            }
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    private void TrimTail()
    {
        while (_items.Count > 0 && _items[^1] is null)
        {
            _items.RemoveAt(_items.Count - 1);
            _holes--;
        }
    }
}
