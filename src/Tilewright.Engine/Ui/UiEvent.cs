namespace Tilewright.Engine;

/// <summary>
/// A list of handlers run in the order they were added. Handlers added or removed while the
/// event runs take effect from its next run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    // The handlers as of the last change, shared by every run until the next: a run never allocates.
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the most recently added copy of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
            _snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    /// <summary>Runs every handler; the first exception stops the run and reaches the caller.</summary>
    public void Invoke()
    {
        foreach (var listener in Snapshot())
        {
            listener();
        }
    }

    /// <summary>Runs every handler, handing each exception to <paramref name="onError"/> and going on with the next.</summary>
    internal void InvokeIsolated<TState>(TState state, Action<TState, Exception> onError)
    {
        foreach (var listener in Snapshot())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                onError(state, e);
            }
        }
    }

    /// <summary>A copy with the same handlers (used when a button is copied from a template).</summary>
    internal UiEvent Copy()
    {
        var copy = new UiEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    private Action[] Snapshot() => _snapshot ??= _listeners.Count == 0 ? [] : [.. _listeners];
}
