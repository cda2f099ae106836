namespace Tilewright.Engine;

/// <summary>
/// Runs timed routines. A routine runs at once up to its first wait, then resumes at the routine
/// point of later frames. It ends with its owner's object being deactivated or destroyed.
/// Slots are reused; their generation tells a live handle from a stale one.
/// </summary>
public sealed class RoutineScheduler
{
    // A wait is due at a time of the world's clock, not counted down frame by frame: a float
    // countdown drifted 0.4 s from the clock over half an hour of 0.1 s frames. Frame lengths
    // given as floats still fall a hair short of round waits (4 x 0.05f < 0.2).
    private const double WaitTolerance = 1e-5;

    private readonly World _world;
    private readonly List<Slot> _slots = [];
    private readonly Stack<int> _free = new();

    // Routines inside their MoveNext right now (a step can start or stop others).
    private readonly List<IEnumerator<Wait>> _running = [];

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines currently alive.</summary>
    public int Count { get; private set; }

    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.GameObject.IsDestroying)
        {
            _world.Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive.");
            return RoutineHandle.None;
        }
        int index;
        if (_free.Count > 0)
        {
            index = _free.Pop();
        }
        else
        {
            index = _slots.Count;
            _slots.Add(new Slot());
        }
        var slot = _slots[index];
        slot.Owner = owner;
        slot.Alive = true;
        owner.GameObject.RoutineCount++;
        slot.Stack.Add(routine);
        Count++;
        var handle = new RoutineHandle(index, slot.Generation);
        Advance(index, slot);
        return handle;
    }

    /// <summary>
    /// Builds free slots until <paramref name="count"/> more routines can start without allocating
    /// here: for an owner that knows how many it may run at once. Slots are taken in the order they
    /// would have been without the reservation (freed ones first, then new ones by index), so
    /// routines resume in the same order either way.
    /// </summary>
    public void Reserve(int count)
    {
        int missing = count - _free.Count;
        if (missing <= 0)
        {
            return;
        }
        int first = _slots.Count;
        _slots.EnsureCapacity(first + missing);
        for (int i = 0; i < missing; i++)
        {
            _slots.Add(new Slot());
        }
        // The new slots go beneath the freed ones, lowest on top of them.
        var freed = _free.ToArray();
        _free.Clear();
        _free.EnsureCapacity(count);
        for (int i = first + missing - 1; i >= first; i--)
        {
            _free.Push(i);
        }
        for (int i = freed.Length - 1; i >= 0; i--)
        {
            _free.Push(freed[i]);
        }
    }

    public bool IsRunning(RoutineHandle handle) =>
        handle.Slot >= 0 && handle.Slot < _slots.Count && _slots[handle.Slot] is { Alive: true } s && s.Generation == handle.Generation;

    public void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle))
        {
            Free(handle.Slot, _slots[handle.Slot]);
        }
    }

    public void StopAll(Component owner)
    {
        if (owner.GameObject.RoutineCount == 0)
        {
            return;
        }
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.Alive && s.Owner == owner)
            {
                Free(i, s);
            }
        }
    }

    internal void StopAllOn(GameObject obj)
    {
        if (obj.RoutineCount == 0)
        {
            return;
        }
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.Alive && s.Owner!.GameObject == obj)
            {
                Free(i, s);
            }
        }
    }

    /// <summary>The routine point of the frame: resumes every routine whose wait is over.</summary>
    internal void Resume()
    {
        int frame = _world.Time.FrameCount;
        double scaled = _world.Time.TimeSinceStartSeconds;
        double unscaled = _world.Time.UnscaledTimeSeconds;
        int count = _slots.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _slots[i];
            if (!s.Alive || s.WaitFrame == frame)
            {
                continue;
            }
            bool ready;
            switch (s.Kind)
            {
                case WaitKind.Scaled:
                    ready = scaled >= s.Due - WaitTolerance;
                    break;
                case WaitKind.Unscaled:
                    ready = unscaled >= s.Due - WaitTolerance;
                    break;
                default:
                    ready = true;
                    break;
            }
            if (ready)
            {
                Advance(i, s);
            }
        }
    }

    private void Advance(int index, Slot slot)
    {
        int generation = slot.Generation;
        while (slot.Alive && slot.Generation == generation)
        {
            var top = slot.Stack[^1];
            // Kept here, not on the slot: a free slot must let go of its last owner, or every
            // finished routine keeps its scene alive until the slot is taken again.
            var owner = slot.Owner!;
            bool more;
            _running.Add(top);
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _running.RemoveAt(_running.Count - 1);
                _world.ReportHookException(owner, "routine", e);
                if (slot.Alive && slot.Generation == generation)
                {
                    Free(index, slot);
                }
                return;
            }
            _running.RemoveAt(_running.Count - 1);
            if (!slot.Alive || slot.Generation != generation)
            {
                // Stopped from inside its own step: its finally blocks run now that the step is over.
                DisposeQuietly(top, owner);
                return;
            }
            if (!more)
            {
                slot.Stack.RemoveAt(slot.Stack.Count - 1);
                if (slot.Stack.Count == 0)
                {
                    Free(index, slot);
                    return;
                }
                continue; // the outer routine goes on at once
            }
            var wait = top.Current;
            if (wait.Kind == WaitKind.Nested)
            {
                if (wait.Inner is not null)
                {
                    slot.Stack.Add(wait.Inner);
                }
                continue;
            }
            slot.Kind = wait.Kind;
            slot.Due = wait.Duration + (wait.Kind == WaitKind.Unscaled ? _world.Time.UnscaledTimeSeconds : _world.Time.TimeSinceStartSeconds);
            slot.WaitFrame = _world.Time.FrameCount;
            return;
        }
    }

    private void Free(int index, Slot slot)
    {
        slot.Alive = false;
        slot.Generation++;
        var owner = slot.Owner!;
        owner.GameObject.RoutineCount--;
        slot.Owner = null;
        // A routine stopped before its end gets its finally / using blocks run, innermost first;
        // one that is in the middle of its own step is disposed when that step returns.
        for (int i = slot.Stack.Count - 1; i >= 0; i--)
        {
            var routine = slot.Stack[i];
            if (!_running.Contains(routine))
            {
                DisposeQuietly(routine, owner);
            }
        }
        slot.Stack.Clear();
        _free.Push(index);
        Count--;
    }

    private void DisposeQuietly(IEnumerator<Wait> routine, Component? owner)
    {
        try
        {
            routine.Dispose();
        }
        catch (Exception e)
        {
            if (owner is not null)
            {
                _world.ReportHookException(owner, "routine", e);
            }
        }
    }

    private sealed class Slot
    {
        // Room for a routine and one it waits on, built with the slot: a reserved slot's first
        // routine then allocates nothing.
        public readonly List<IEnumerator<Wait>> Stack = new(2);
        public Component? Owner;
        public bool Alive;
        public int Generation;
        public WaitKind Kind;
        /// <summary>The clock reading (scaled or unscaled, as the wait is) at which the wait is over.</summary>
        public double Due;
        public int WaitFrame;
    }
}
