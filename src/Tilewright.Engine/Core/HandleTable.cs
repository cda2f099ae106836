namespace Tilewright.Engine;

/// <summary>Slot table behind <see cref="ObjectHandle"/>: reuses slots, bumps generations.</summary>
internal sealed class HandleTable
{
    private GameObject?[] _objects = new GameObject?[1024];
    private int[] _generations = new int[1024];
    // Never holds more than the table has slots: sized with the table, freeing a slot during
    // play (a level shedding its pieces one by one) allocates nothing.
    private readonly Stack<int> _free = new(1024);
    private int _used;

    /// <summary>Makes room for <paramref name="extra"/> more objects than the table holds now, to that size and no more.</summary>
    public void Reserve(int extra)
    {
        long wanted = (long)_used - _free.Count + Math.Max(0, extra);
        if (wanted > _objects.Length && wanted <= Array.MaxLength)
        {
            Array.Resize(ref _objects, (int)wanted);
            Array.Resize(ref _generations, (int)wanted);
            _free.EnsureCapacity(_objects.Length);
        }
    }

    public ObjectHandle Add(GameObject obj)
    {
        int index;
        if (_free.Count > 0)
        {
            index = _free.Pop();
        }
        else
        {
            if (_used == _objects.Length)
            {
                Array.Resize(ref _objects, Math.Max(16, _used * 2));
                Array.Resize(ref _generations, _objects.Length);
                _free.EnsureCapacity(_objects.Length);
            }
            index = _used++;
        }
        _objects[index] = obj;
        return new ObjectHandle(index, _generations[index]);
    }

    public void Remove(ObjectHandle handle)
    {
        if (Resolve(handle) is null)
        {
            return;
        }
        _objects[handle.Index] = null;
        _generations[handle.Index]++;
        _free.Push(handle.Index);
    }

    /// <summary>
    /// Generations by slot, for loops that test many handles: a handle whose generation matches
    /// names a live object (removal bumps it). Read again after anything that may create objects.
    /// </summary>
    public ReadOnlySpan<int> Generations => _generations;

    public GameObject? Resolve(ObjectHandle handle) =>
        handle.Index >= 0 && handle.Index < _used && _generations[handle.Index] == handle.Generation
            ? _objects[handle.Index]
            : null;
}
