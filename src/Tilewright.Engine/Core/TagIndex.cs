namespace Tilewright.Engine;

/// <summary>
/// Objects by tag, in the order they were tagged, so tag searches do not walk the whole scene. An
/// object keeps its slot in its tag's list, so leaving it costs the same at any level size.
/// </summary>
internal sealed class TagIndex
{
    private static readonly Action<GameObject, int> Moved = static (obj, slot) => obj.TagSlot = slot;

    private readonly Dictionary<string, SlotList<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(GameObject obj) => obj.TagSlot = ListFor(obj.Tag).Add(obj);

    public void Remove(GameObject obj) => Remove(obj, obj.Tag);

    public void Retag(GameObject obj, string oldTag, string newTag)
    {
        Remove(obj, oldTag);
        obj.TagSlot = ListFor(newTag).Add(obj);
    }

    /// <summary>Makes room for <paramref name="extra"/> more objects of <paramref name="tag"/>.</summary>
    public void Reserve(string tag, int extra) => ListFor(tag).Reserve(extra);

    public GameObject? First(string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            for (int i = 0; i < list.SlotCount; i++)
            {
                var obj = list[i];
                if (obj is { IsDestroying: false, ActiveInHierarchy: true })
                {
                    return obj;
                }
            }
        }
        return null;
    }

    public void All(string tag, List<GameObject> results)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            for (int i = 0; i < list.SlotCount; i++)
            {
                var obj = list[i];
                if (obj is { IsDestroying: false, ActiveInHierarchy: true })
                {
                    results.Add(obj);
                }
            }
        }
    }

    private void Remove(GameObject obj, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list) && list.Remove(obj, obj.TagSlot))
        {
            obj.TagSlot = -1;
        }
    }

    private SlotList<GameObject> ListFor(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new SlotList<GameObject>(Moved);
            _byTag[tag] = list;
        }
        return list;
    }
}
