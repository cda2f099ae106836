using System.Collections;
using System.Reflection;

namespace Tilewright.Engine;

public sealed partial class World
{
    /// <summary>
    /// Filled by FieldsToRemap, once per component type. It is static, so worlds share it, and it
    /// is touched only under the lock there.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = [];

    /// <summary>Creates an empty, active object in the scene being built or the active scene.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        // The parent's scene wins; without a parent, or with one that has no scene, the scene for
        // new objects is used.
        var scene = parent?.Scene ?? Scenes.SceneForNewObjects;
        var obj = new GameObject(this, name, scene);
        Tags.Add(obj);
        if (parent is null)
        {
            scene.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        return obj;
    }

    /// <summary>
    /// Makes room for <paramref name="objects"/> objects about to be created, tagged
    /// <paramref name="tag"/>, with <paramref name="componentsEach"/> components each: the world's
    /// tables for them are sized once to what they will hold, not doubled past it (a level of
    /// 50,000 pieces would otherwise keep room for 65,536). Only room: nothing is created.
    /// </summary>
    public void ReserveObjects(int objects, string tag = GameObject.Untagged, int componentsEach = 0)
    {
        ArgumentNullException.ThrowIfNull(tag);
        int count = Math.Max(0, objects);
        Handles.Reserve(count);
        if (tag != GameObject.Untagged)
        {
            Tags.Reserve(tag, count); // untagged objects come and go through their list's tail
        }
        Lifecycle.Live.Reserve((int)Math.Min(int.MaxValue / 2, (long)count * Math.Max(0, componentsEach)));
    }

    /// <summary>
    /// Copies <paramref name="template"/> with its children and components. References inside the
    /// copied hierarchy point at the copies; references outside it stay as they are. The copy's
    /// components are created once the whole copy exists.
    /// </summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null, bool worldPositionStays = false)
    {
        // One map serves every copy (effects and bills are copied during play); a copy made from
        // inside a copy's hooks finds it in use and takes its own.
        var map = _cloneMap.Count == 0 ? _cloneMap : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            // The tree comes back with its root inactive. Filling the map also marks the shared
            // one as taken, since a nested call tests for a count of zero.
            var copy = CloneTree(template, parent, map);
            // The map also holds objects and transforms, but only components have fields to
            // redirect. The pass needs the complete map, because a component may refer to an
            // object cloned after it.
            foreach (var (_, cloned) in map)
            {
                if (cloned is Component c)
                {
                    RemapReferences(c, map);
                }
            }
            // Position goes through the parent's inverse: a template at world x 5 under an
            // unrotated, unscaled parent at x 2 gets local x 3. Scale is not converted, so the
            // copy keeps the template's local scale.
            if (parent is not null && worldPositionStays)
            {
                copy.Transform.Position = template.Transform.Position;
                copy.Transform.Rotation = template.Transform.Rotation;
            }
            // Activation comes last, so hooks that run from it see redirected references and the
            // final placement.
            copy.SetActive(template.ActiveSelf);
            return copy;
        }
        finally
        {
            // In a finally block so that a throwing hook cannot leave the shared map filled, which
            // would make later calls allocate their own. A nested call's private map is simply
            // dropped.
            if (ReferenceEquals(map, _cloneMap))
            {
                // Clearing costs the map's whole capacity: after a big copy start small again.
                if (map.Count > MaxKeptCloneMap)
                {
                    _cloneMap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                }
                else
                {
                    map.Clear();
                }
            }
        }
    }

    /// <summary>Requests a destroy of the object and its children at the destroy point of this frame, or after a delay.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        // A delayed target is not marked, so searches still find it until its time is up. A zero
        // or negative delay queues it at once.
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((obj, delaySeconds));
            return;
        }
        // Marking covers the subtree, so a child of an object already queued is not queued a
        // second time.
        if (!obj.IsDestroying)
        {
            MarkDestroying(obj);
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>Requests a destroy of one component at the destroy point of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        // Nothing is marked here: the component stays live until the queue runs, and a repeated
        // request is dropped there because the first one has destroyed it.
        _componentDestroys.Add(component);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            // Only roots can be kept, so a child is detached first, holding its world position by
            // SetParent's default.
            obj.Transform.SetParent(null);
        }
        obj.MoveToScene(Scenes.Persistent);
    }

    public GameObject? FindWithTag(string tag) => Tags.First(tag);

    /// <summary>
    /// Matches are appended; the list is not cleared first.
    /// </summary>
    public void FindAllWithTag(string tag, List<GameObject> results) => Tags.All(tag, results);

    /// <summary>The first live component of type T on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        var live = Lifecycle.Live;
        for (int i = 0; i < live.SlotCount; i++)
        {
            // A hole in the live list is null and fails the type test, so the second read of the
            // slot cannot be null.
            if (live[i] is T t && IsFindable(live[i]!))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends in the same order and by the same filter as FindObjectOfType, without clearing the
    /// list.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        var live = Lifecycle.Live;
        for (int i = 0; i < live.SlotCount; i++)
        {
            if (live[i] is T t && IsFindable(live[i]!))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// The active scene is searched in full before the persistent one, so on equal names its object
    /// wins.
    /// </summary>
    public GameObject? Find(string name) => FindInScene(Scenes.ActiveScene, name) ?? FindInScene(Scenes.Persistent, name);

    /// <summary>
    /// Counts map entries, not objects: each object adds two (itself and its transform) plus one
    /// per live component. With two components each, 64 objects make 256 entries and the map is
    /// kept; 65 make 260 and it is replaced.
    /// </summary>
    private const int MaxKeptCloneMap = 256;

    private readonly List<Component> _componentDestroys = [];
    /// <summary>
    /// Keys compare by reference, so two components that call themselves equal still get separate
    /// copies.
    /// </summary>
    private Dictionary<object, object> _cloneMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>Searches see live components on active objects, enabled or not.</summary>
    private static bool IsFindable(Component c) => !c.IsDestroyed && !c.GameObject.IsDestroying && c.GameObject.ActiveInHierarchy;

    private static GameObject? FindInScene(Scene scene, string name)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var hit = FindByName(roots[i], name);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// Depth first, the object before its children, so a match deep under the first root beats a
    /// match that is itself a later root.
    /// </summary>
    private static GameObject? FindByName(GameObject obj, string name)
    {
        if (obj.Name == name && obj.ActiveInHierarchy && !obj.IsDestroying)
        {
            return obj;
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var hit = FindByName(obj.Transform.GetChild(i).GameObject, name);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float dt = Time.DeltaTime;
            // Runs backwards so that removing an entry does not skip the next. With a delay of
            // 0.05 and frames of 0.02 the rest goes 0.03, 0.01, -0.01, and the third pass
            // destroys.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, remaining) = _delayedDestroys[i];
                remaining -= dt;
                if (remaining <= 0f || target.IsDestroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                    // Without a delay this marks and queues the target, and the object loop below
                    // takes it in this same pass. A target destroyed meanwhile is ignored.
                    Destroy(target);
                }
                else
                {
                    _delayedDestroys[i] = (target, remaining);
                }
            }
        }
        // The count is read afresh each turn, so component destroys requested by these hooks are
        // handled here too.
        for (int i = 0; i < _componentDestroys.Count; i++)
        {
            DestroyComponentNow(_componentDestroys[i]);
        }
        // Emptied before the object loop, so a component destroy requested by an object's hook
        // waits for the next pass.
        _componentDestroys.Clear();
        // Destroy hooks may request more destroys; those run in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys every object of a scene at once (scene unload).</summary>
    internal void DestroySceneNow(Scene scene)
    {
        // Destroy hooks may create objects in the scene being unloaded; they go with it. A few
        // passes cover that; hooks that keep creating objects forever are cut off with a warning.
        const int MaxPasses = 8;
        // Passes 0 to 7 destroy; if roots remain at pass 8, the loop warns and stops.
        for (int pass = 0; scene.Roots.Count > 0; pass++)
        {
            if (pass == MaxPasses)
            {
                Log.Warning($"Scene '{scene.Name}': destroy hooks kept creating objects during the unload; {scene.Roots.Count} left behind.");
                break;
            }
            // A snapshot, because DestroyNow takes each root out of the scene's list while the
            // loop runs.
            var roots = scene.Roots.ToArray();
            // All roots are marked before any is destroyed, so a hook of the first cannot find the
            // others by searching.
            foreach (var root in roots)
            {
                MarkDestroying(root);
            }
            foreach (var root in roots)
            {
                DestroyNow(root);
            }
        }
        // Cleared only after the passes: DestroyNow runs the disable hooks of a subtree only while
        // its scene counts as loaded.
        scene.IsLoaded = false;
    }

    private static void MarkDestroying(GameObject obj)
    {
        obj.IsDestroying = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            MarkDestroying(obj.Transform.GetChild(i).GameObject);
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // Disable hooks for the whole subtree first, then destroy hooks, children before parents.
        if (obj.Scene is { IsLoaded: true } && IsActiveIgnoringDestroy(obj))
        {
            Lifecycle.DeactivateSubtree(obj);
        }
        // Must follow the active check, which climbs the parents. Only the top object is detached;
        // its descendants stay linked so that DestroySubtree can walk them.
        obj.Transform.DetachForDestroy();
        DestroySubtree(obj);
    }

    /// <summary>
    /// Looks at each ancestor's own flag and not at IsDestroying, which is normally set by now. One
    /// inactive ancestor is enough to skip the subtree's disable step.
    /// </summary>
    private static bool IsActiveIgnoringDestroy(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    private void DestroySubtree(GameObject obj)
    {
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroySubtree(obj.Transform.GetChild(i).GameObject);
        }
        Routines.StopAllOn(obj);
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c.EnabledCalled)
            {
                Lifecycle.Disable(c);
            }
            c.IsDestroyed = true;
            Lifecycle.Destroyed(c);
            if (c.Awoken)
            {
                c.InvokeOnDestroy();
            }
        }
        obj.IsDestroying = true;
        obj.IsDestroyed = true;
        Tags.Remove(obj);
        Handles.Remove(obj.Handle);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.EnabledCalled)
        {
            Lifecycle.Disable(c);
        }
        Routines.StopAll(c);
        c.IsDestroyed = true;
        Lifecycle.Destroyed(c);
        if (c.Awoken)
        {
            c.InvokeOnDestroy();
        }
        // Taken off its object last, so the object still lists it during its hooks. DestroySubtree
        // leaves its components in place, as it is looping over that list.
        c.GameObject.RemoveComponent(c);
    }

    private GameObject CloneTree(GameObject source, GameObject? parent, Dictionary<object, object> map)
    {
        var copy = CreateObject(source.Name, parent);
        copy.SetActive(false);
        copy.Tag = source.Tag;
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var components = source.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            var cc = c.CloneForInstantiate();
            map[c] = cc;
            copy.Attach(cc);
        }
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).GameObject;
            var childCopy = CloneTree(child, copy, map);
            childCopy.SetActive(child.ActiveSelf);
        }
        return copy;
    }

    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var field in FieldsToRemap(c.GetType()))
        {
            var value = field.GetValue(c);
            switch (value)
            {
                case null:
                    break;
                case GameObject or Transform or Component:
                    // A target outside the copied hierarchy is not in the map, and the field keeps
                    // it.
                    if (map.TryGetValue(value, out var mapped))
                    {
                        field.SetValue(c, mapped);
                    }
                    break;
                case Array array:
                    // Cloned even if no element changes, so copy and template never share the
                    // array. With only the first element inside the hierarchy, [door, null, lamp]
                    // becomes [copy of door, null, lamp].
                    var arrayCopy = (Array)array.Clone();
                    for (int i = 0; i < arrayCopy.Length; i++)
                    {
                        if (arrayCopy.GetValue(i) is { } e && map.TryGetValue(e, out var m))
                        {
                            arrayCopy.SetValue(m, i);
                        }
                    }
                    field.SetValue(c, arrayCopy);
                    break;
                case IList list when value.GetType().IsGenericType:
                    // A copy of every list, so a copy never shares a list with its template.
                    var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var e in list)
                    {
                        // Null and unmapped elements pass through in order. Numbers in a List<int>
                        // do too: each is boxed anew and never matches a key by reference.
                        listCopy.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                    }
                    field.SetValue(c, listCopy);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsToRemap(Type type)
    {
        lock (ReferenceFields)
        {
            if (!ReferenceFields.TryGetValue(type, out var fields))
            {
                var found = new List<FieldInfo>();
                // Climbs the base types because reflection does not return a base class's private
                // fields for a derived type. It stops before Component, whose own fields are not
                // redirected.
                for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var ft = f.FieldType;
                        // Judged by the declared type: a field declared as an interface or as
                        // object is not collected, whatever it holds.
                        bool reference = typeof(GameObject).IsAssignableFrom(ft) || typeof(Transform).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft);
                        bool array = ft.IsArray && ft.GetElementType() is { } et && (et == typeof(GameObject) || et == typeof(Transform) || typeof(Component).IsAssignableFrom(et));
                        // Lists count whatever their element type, so that each gets its own copy;
                        // arrays count only when they hold objects, transforms or components.
                        bool list = ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>);
                        if (reference || array || list)
                        {
                            found.Add(f);
                        }
                    }
                }
                fields = [.. found];
                ReferenceFields[type] = fields;
            }
            return fields;
        }
    }
}
