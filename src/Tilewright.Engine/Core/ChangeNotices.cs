namespace Tilewright.Engine;

/// <summary>
/// Tells watchers when a transform they watch may have moved on the screen or in the world (its
/// own change, an ancestor's, a new parent) or was switched on or off in the hierarchy (a
/// destroy included). Callbacks run at the world's notice point (after the after-frame steps,
/// before the overlays and the draw), once per callback however many of its transforms changed.
/// A callback that moves a watched transform is answered in the same frame, up to
/// <see cref="MaxRounds"/> rounds; what is left waits for the next frame. Watching costs the
/// watched transform one flag and nothing per frame while it stands still.
/// </summary>
public sealed class ChangeNotices
{
    /// <summary>Rounds of callbacks in one frame: watchers that move each other cannot hold the frame.</summary>
    public const int MaxRounds = 8;

    private readonly World _world;
    private readonly Dictionary<Transform, List<Action>> _watchers = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Action> _queued = [];
    private List<Action> _pending = [];
    private List<Action> _running = [];

    internal ChangeNotices(World world) => _world = world;

    /// <summary>Transforms watched now.</summary>
    public int WatchedCount => _watchers.Count;

    /// <summary>Calls <paramref name="onChange"/> after changes of <paramref name="transform"/>; watching twice calls it once.</summary>
    public void Watch(Transform transform, Action onChange)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(onChange);
        if (!_watchers.TryGetValue(transform, out var list))
        {
            list = [];
            _watchers.Add(transform, list);
            transform.Watchers |= Transform.WatchedFlag;
        }
        if (!list.Contains(onChange))
        {
            list.Add(onChange);
        }
    }

    /// <summary>Stops telling <paramref name="onChange"/> of <paramref name="transform"/>; a notice already queued still comes.</summary>
    public void Unwatch(Transform transform, Action onChange)
    {
        if (transform is null || onChange is null || !_watchers.TryGetValue(transform, out var list))
        {
            return;
        }
        list.Remove(onChange);
        if (list.Count == 0)
        {
            _watchers.Remove(transform);
            transform.Watchers &= ~Transform.WatchedFlag;
        }
    }

    /// <summary>
    /// Queues <paramref name="callback"/> for the notice point, once however often it is posted: an
    /// event handler (the canvas changed shape, a window opened) posts its watcher's look, so it is
    /// taken with the moves of the same frame.
    /// </summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_queued.Add(callback))
        {
            _pending.Add(callback);
        }
    }

    /// <summary>
    /// Tells the watchers of <paramref name="transform"/>, if any, of a change its version does not
    /// show: its object was switched on or off in the hierarchy, or its rect changed size.
    /// </summary>
    internal void Touched(Transform transform)
    {
        if ((transform.Watchers & Transform.WatchedFlag) != 0)
        {
            Changed(transform);
        }
    }

    /// <summary>A watched transform changed: its callbacks are queued for the notice point.</summary>
    internal void Changed(Transform transform)
    {
        if (!_watchers.TryGetValue(transform, out var list))
        {
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            Post(list[i]);
        }
    }

    /// <summary>Runs the queued callbacks; an exception is logged and the next one still runs.</summary>
    internal void Deliver()
    {
        for (int round = 0; round < MaxRounds && _pending.Count > 0; round++)
        {
            (_running, _pending) = (_pending, _running);
            _queued.Clear();
            for (int i = 0; i < _running.Count; i++)
            {
                try
                {
                    _running[i]();
                }
                catch (Exception e)
                {
                    if (_running[i].Target is Component owner)
                    {
                        _world.ReportHookException(owner, "change notice", e);
                    }
                    else
                    {
                        _world.ReportHookException(_running[i].Target?.GetType().Name ?? "change watcher", "change notice", e);
                    }
                }
            }
            _running.Clear();
        }
    }
}
