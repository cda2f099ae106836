namespace Tilewright.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and a list of components.
/// Created through <see cref="World.CreateObject"/> or <see cref="World.Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    // Up to three components sit in the object itself: a level holds thousands of pieces of three
    // components each, added once, and an array of them would cost 48 bytes more a piece. More
    // than three are all in _array, of exactly their number. With three or fewer, _array is the
    // snapshot handed out by Components, made when first asked. Either array is replaced on every
    // change, so a caller holding it never sees it change under it.
    private Component? _c0;
    private Component? _c1;
    private Component? _c2;
    private Component[]? _array;
    private string _tag = Untagged;
    private byte _count;
    private bool _activeSelf = true;

    /// <summary>Slot in the tag index's list for this object's tag.</summary>
    internal int TagSlot = -1;

    /// <summary>Routines running on this object's components, so a destroy skips the routine scan when there are none.</summary>
    internal int RoutineCount;

    internal GameObject(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Handle = world.Handles.Add(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public ObjectHandle Handle { get; }

    /// <summary>The scene that owns this object; objects that survive loads sit in the world's persistent scene.</summary>
    public Scene? Scene { get; private set; }

    public IReadOnlyList<Component> Components
    {
        get
        {
            if (_array is null)
            {
                var snapshot = new Component[_count];
                for (int i = 0; i < snapshot.Length; i++)
                {
                    snapshot[i] = ComponentAt(i);
                }
                _array = snapshot;
            }
            return _array;
        }
    }

    private int ComponentCount => _count <= Inline ? _count : _array!.Length;

    private const int Inline = 3;

    private Component ComponentAt(int index)
    {
        if (_count > Inline)
        {
            return _array![index];
        }
        var c = index switch
        {
            0 => _c0,
            1 => _c1,
            2 => _c2,
            _ => null,
        };
        return c ?? throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <summary>The same list without interface calls or a view object, for the engine's own loops; it sees components added meanwhile.</summary>
    internal ComponentSpan ComponentList => new(this);

    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment a destroy was requested; such objects get no more hooks.</summary>
    public bool IsDestroying { get; internal set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }
            if (!IsDestroyed)
            {
                World.Tags.Retag(this, _tag, value); // a destroyed object left the index for good
            }
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active, in a scene that is loaded.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }
            return Scene is { IsLoaded: true } && !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}."));
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (_count <= Inline)
        {
            // Slots past the count are null, so they match nothing.
            if (_c0 is T t0 && !_c0.IsDestroyed)
            {
                return t0;
            }
            if (_c1 is T t1 && !_c1.IsDestroyed)
            {
                return t1;
            }
            return _c2 is T t2 && !_c2.IsDestroyed ? t2 : null;
        }
        var all = _array!;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is T t && !all[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        int count = ComponentCount;
        for (int i = 0; i < count; i++)
        {
            var c = ComponentAt(i);
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public override string ToString() => Name;

    internal void Attach(Component component)
    {
        component.Bind(this);
        switch (_count)
        {
            case 0: _c0 = component; break;
            case 1: _c1 = component; break;
            case 2: _c2 = component; break;
        }
        if (_count < Inline)
        {
            _count++;
            _array = null; // the snapshot, if any, is out of date
        }
        else
        {
            int count = ComponentCount;
            var all = new Component[count + 1];
            for (int i = 0; i < count; i++)
            {
                all[i] = ComponentAt(i);
            }
            all[^1] = component;
            Store(all);
        }
        World.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component)
    {
        int count = ComponentCount;
        int index = -1;
        for (int i = 0; i < count && index < 0; i++)
        {
            if (ReferenceEquals(ComponentAt(i), component))
            {
                index = i;
            }
        }
        if (index < 0)
        {
            return;
        }
        var rest = new Component[count - 1];
        for (int i = 0, write = 0; i < count; i++)
        {
            if (i != index)
            {
                rest[write++] = ComponentAt(i);
            }
        }
        Store(rest);
    }

    /// <summary>Keeps <paramref name="all"/> as the components: inline when they fit (with no snapshot yet), else as the array.</summary>
    private void Store(Component[] all)
    {
        if (all.Length > Inline)
        {
            _c0 = _c1 = _c2 = null;
            _array = all;
            _count = Inline + 1; // more than inline: the array's length is the count
            return;
        }
        _c0 = all.Length > 0 ? all[0] : null;
        _c1 = all.Length > 1 ? all[1] : null;
        _c2 = all.Length > 2 ? all[2] : null;
        _count = (byte)all.Length;
        _array = null;
    }

    /// <summary>The object's components as they are at each read: a loop sees components added meanwhile, as it did over a list.</summary>
    internal readonly struct ComponentSpan(GameObject owner)
    {
        public int Count => owner.ComponentCount;

        public Component this[int index] => owner.ComponentAt(index);
    }

    internal void MoveToScene(Scene? scene)
    {
        bool root = Transform.Parent is null;
        if (root)
        {
            Scene?.RemoveRoot(this);
        }
        Scene = scene;
        if (root)
        {
            Scene?.AddRoot(this);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.MoveToScene(scene);
        }
    }

    /// <summary>Runs creation / enable / disable hooks for this subtree if its hierarchy state flipped.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }
        if (now)
        {
            World.Lifecycle.ActivateSubtree(this);
        }
        else
        {
            World.Lifecycle.DeactivateSubtree(this);
        }
    }
}

internal static class GameObjectTreeExtensions
{
    public static List<Component> GetComponentsInChildrenIncludingInactive(this GameObject obj)
    {
        var list = new List<Component>();
        Collect(obj, list);
        return list;
    }

    private static void Collect(GameObject obj, List<Component> list)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            list.Add(components[i]);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Collect(obj.Transform.GetChild(i).GameObject, list);
        }
    }
}
