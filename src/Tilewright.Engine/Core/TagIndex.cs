namespace Tilewright.Engine;

/// <summary>Objects by tag, so tag searches do not walk the whole scene.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(GameObject obj) => ListFor(obj.Tag).Add(obj);

    public void Remove(GameObject obj)
    {
        if (_byTag.TryGetValue(obj.Tag, out var list))
        {
            list.Remove(obj);
        }
    }

    public void Retag(GameObject obj, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list))
        {
            list.Remove(obj);
        }
        ListFor(newTag).Add(obj);
    }

    public GameObject? First(string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            for (int i = 0; i < list.Count; i++)
            {
                var obj = list[i];
                if (!obj.IsDestroying && obj.ActiveInHierarchy)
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
            for (int i = 0; i < list.Count; i++)
            {
                var obj = list[i];
                if (!obj.IsDestroying && obj.ActiveInHierarchy)
                {
                    results.Add(obj);
                }
            }
        }
    }

    private List<GameObject> ListFor(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag[tag] = list;
        }
        return list;
    }
}
