namespace Tilewright.Engine;

/// <summary>
/// Carries out the lifecycle written down on <see cref="Component"/>: creation and enable when an
/// object becomes active, the start queue, the per-step lists and their compaction.
/// </summary>
internal sealed class Lifecycle
{
    // Removed from the step lists: dropped from them here, so it is no longer in any.
    private static readonly Predicate<Component> Unlisted = static c =>
    {
        if (c.InUpdateLists)
        {
            return false;
        }
        c.InStepLists = false;
        return true;
    };

    // A level's load queues every component of its pieces for one start step: a batch that large
    // leaves its list rather than keep the room for good.
    private const int MaxKeptStartBatch = 4096;

    private readonly World _world;
    private List<Component> _startQueue = [];
    private List<Component> _startBatch = [];
    private bool _listsDirty;

    public Lifecycle(World world) => _world = world;

    public List<Component> UpdateList { get; } = [];

    public List<Component> LateUpdateList { get; } = [];

    public List<Component> FixedUpdateList { get; } = [];

    /// <summary>
    /// Every component that has had its creation step and is not destroyed, in creation order
    /// (null slots are ones that left). A destroyed component leaves its slot at once, so the
    /// end of a frame that destroyed a few pieces does not walk every component of the level.
    /// </summary>
    public SlotList<Component> Live { get; } = new(static (c, slot) => c.LiveSlot = slot);

    /// <summary>A component was attached: if its object is active in a loaded scene, it is created now.</summary>
    public void OnAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroying)
        {
            Awake(c);
        }
    }

    public void ActivateSubtree(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroying)
        {
            return;
        }
        _world.Changes.Touched(obj.Transform);
        var components = obj.ComponentList;
        // Creation first for the whole object, then enable, so siblings can find each other.
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].Awoken && !components[i].IsDestroyed)
            {
                components[i].Awoken = true;
                components[i].LiveSlot = Live.Add(components[i]);
                components[i].InvokeAwake();
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Enabled && !c.IsDestroyed && !c.EnabledCalled && obj.ActiveInHierarchy)
            {
                Enable(c);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            ActivateSubtree(obj.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>Disable steps for an object that just stopped being active and for its active descendants.</summary>
    public void DeactivateSubtree(GameObject obj) => Deactivate(obj, root: true);

    private void Deactivate(GameObject obj, bool root)
    {
        if (!root && !obj.ActiveSelf)
        {
            return; // this part of the tree was inactive already
        }
        _world.Changes.Touched(obj.Transform);
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].EnabledCalled)
            {
                Disable(components[i]);
            }
        }
        _world.Routines.StopAllOn(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Deactivate(obj.Transform.GetChild(i).GameObject, root: false);
        }
    }

    public void Enable(Component c)
    {
        if (c.EnabledCalled)
        {
            return;
        }
        c.EnabledCalled = true;
        if (!c.Started && !c.QueuedForStart)
        {
            c.QueuedForStart = true;
            _startQueue.Add(c);
        }
        if (c.Started)
        {
            List(c);
        }
        c.InvokeOnEnable();
    }

    public void Disable(Component c)
    {
        if (!c.EnabledCalled)
        {
            return;
        }
        c.EnabledCalled = false;
        Unlist(c);
        c.InvokeOnDisable();
    }

    /// <summary>The start step: components enabled since the last one start, in the order they were enabled.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        // The queue becomes the batch; components enabled by these starts queue in the other list.
        (_startBatch, _startQueue) = (_startQueue, _startBatch);
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            c.QueuedForStart = false;
            if (c.Started || c.IsDestroyed)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                continue; // starts when it is next enabled
            }
            c.Started = true;
            c.InvokeStart();
            if (c.IsActiveAndEnabled)
            {
                List(c);
            }
        }
        if (_startBatch.Capacity > MaxKeptStartBatch)
        {
            _startBatch = [];
        }
        else
        {
            _startBatch.Clear();
        }
    }

    public void Destroyed(Component c)
    {
        Unlist(c);
        if (c.Awoken && Live.Remove(c, c.LiveSlot))
        {
            c.LiveSlot = -1;
        }
    }

    /// <summary>Drops disabled and destroyed components from the step lists; done between frames.</summary>
    public void Compact()
    {
        if (!_listsDirty)
        {
            return;
        }
        UpdateList.RemoveAll(Unlisted);
        LateUpdateList.RemoveAll(Unlisted);
        FixedUpdateList.RemoveAll(Unlisted);
        _listsDirty = false;
    }

    private void Awake(Component c)
    {
        if (c.Awoken)
        {
            return;
        }
        c.Awoken = true;
        c.LiveSlot = Live.Add(c);
        c.InvokeAwake();
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void List(Component c)
    {
        if (c.InUpdateLists || !c.Hooks.Any)
        {
            return;
        }
        c.InUpdateLists = true;
        if (c.InStepLists)
        {
            return; // removed and re-added before compaction: still in the lists
        }
        c.InStepLists = true;
        if (c.Hooks.Update)
        {
            UpdateList.Add(c);
        }
        if (c.Hooks.LateUpdate)
        {
            LateUpdateList.Add(c);
        }
        if (c.Hooks.FixedUpdate)
        {
            FixedUpdateList.Add(c);
        }
    }

    private void Unlist(Component c)
    {
        if (c.InUpdateLists)
        {
            c.InUpdateLists = false;
            _listsDirty = true;
        }
    }
}
