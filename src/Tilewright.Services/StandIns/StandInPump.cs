using Tilewright.Engine;

namespace Tilewright.Services.StandIns;

/// <summary>
/// The frame of the desktop stand-ins: what a service answers is posted here and runs in the
/// frame step of a later frame, on the main thread, never inside the call that asked, as the
/// real services answer. Stand-ins that watch something (a file) look at it from
/// <see cref="Ticked"/>. Lives on the persistent services object.
/// </summary>
public sealed class StandInPump : Component
{
    private readonly List<(int Frame, Action Action)> _queue = [];
    private readonly List<Action> _due = [];

    /// <summary>Raised once per frame step, after the answers that were due.</summary>
    public event Action? Ticked;

    /// <summary>Number of answers still waiting for their frame.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues <paramref name="action"/> for the frame step of the next frame (or a later one).</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Add((World.Time.FrameCount, action));
    }

    protected override void Update()
    {
        int frame = World.Time.FrameCount;
        _due.Clear();
        // Answers posted during this frame (by the answers themselves included) wait for the next one.
        int kept = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].Frame < frame)
            {
                _due.Add(_queue[i].Action);
            }
            else
            {
                _queue[kept++] = _queue[i];
            }
        }
        _queue.RemoveRange(kept, _queue.Count - kept);
        foreach (var action in _due)
        {
            Run(action);
        }
        Ticked?.Invoke();
    }

    /// <summary>One answer; its error is the receiving component's fault and must not cost the others theirs.</summary>
    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Error("A service answer failed in its receiver: " + e);
        }
    }
}
