namespace Tilewright.Engine;

/// <summary>
/// Handle to a running tween. Options chain: <c>t.LocalMoveTo(p, 0.5f).SetEase(Ease.Linear).OnComplete(Done)</c>.
/// The handle carries a generation: once its tween has ended (completed, killed, target gone) it
/// reports inactive and every call on it does nothing, even after the slot was reused.
/// Start-related options (delay, loops, relative) only count before the tween's first frame;
/// set a tween's options before adding it to a sequence.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal Tween(TweenEngine engine, int index, int generation)
    {
        Engine = engine;
        Index = index;
        Generation = generation;
    }

    /// <summary>A handle to no tween.</summary>
    public static Tween None => default;

    internal TweenEngine? Engine { get; }

    internal int Index { get; }

    internal int Generation { get; }

    /// <summary>Still running (a tween inside a sequence: not yet done within it).</summary>
    public bool IsActive => Engine is not null && Engine.IsActive(Index, Generation);

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Engine is not null && Engine.IsPlaying(Index, Generation);

    /// <summary>Length of one loop in seconds (a sequence: its timeline), 0 for an ended tween.</summary>
    public float Duration => Valid ? Engine!.Core(Index).Duration : 0f;

    private bool Valid => Engine is not null && Engine.IsValid(Index, Generation);

    private bool ValidBeforeStart => Valid && (Engine!.Core(Index).Flags & TweenFlags.Started) == 0;

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    public Tween SetEase(Ease ease)
    {
        if (Valid)
        {
            Engine!.Core(Index).Ease = ease;
        }
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (and reads its start value).</summary>
    public Tween SetDelay(float seconds)
    {
        if (ValidBeforeStart)
        {
            ref var cold = ref Engine!.Cold(Index);
            float delay = seconds > 0f ? seconds : 0f;
            Engine.Core(Index).Elapsed += cold.Delay - delay; // the clock counts from the end of the delay
            cold.Delay = delay;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endlessly); completion comes after the last loop.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (ValidBeforeStart)
        {
            ref var c = ref Engine!.Core(Index);
            int count = loops < 0 ? -1 : Math.Max(1, loops);
            Engine.Cold(Index).Loops = count;
            c.Flags = count == 1 ? c.Flags & ~TweenFlags.Looping : c.Flags | TweenFlags.Looping;
            if (type == LoopType.Yoyo)
            {
                c.Flags |= TweenFlags.Yoyo;
            }
            else
            {
                c.Flags &= ~TweenFlags.Yoyo;
            }
        }
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed or its target goes). Null clears it.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Valid)
        {
            Engine!.Cold(Index).OnComplete = callback;
        }
        return this;
    }

    /// <summary>
    /// Runs once when the tween reaches its end, with the object the tween moves (its transform's or
    /// UI element's object). A callback that needs nothing but that object can be one delegate kept
    /// for every tween, so a tween started per piece or per bill allocates nothing. Null clears it.
    /// </summary>
    public Tween OnComplete(Action<GameObject>? callback)
    {
        if (Valid)
        {
            Engine!.Cold(Index).OnCompleteWithOwner = callback;
        }
        return this;
    }

    /// <summary>Runs after every frame's value was applied.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Valid)
        {
            Engine!.Cold(Index).OnUpdate = callback;
            ref var c = ref Engine.Core(Index);
            c.Flags = callback is null ? c.Flags & ~TweenFlags.HasOnUpdate : c.Flags | TweenFlags.HasOnUpdate;
        }
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> the tween follows real time and keeps going while the game clock is stopped.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Valid && (Engine!.Core(Index).Flags & TweenFlags.Nested) == 0)
        {
            ref var c = ref Engine.Core(Index);
            c.Flags = unscaled ? c.Flags | TweenFlags.Unscaled : c.Flags & ~TweenFlags.Unscaled;
        }
        return this;
    }

    /// <summary>The end value becomes an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (ValidBeforeStart)
        {
            ref var c = ref Engine!.Core(Index);
            c.Flags = relative ? c.Flags | TweenFlags.Relative : c.Flags & ~TweenFlags.Relative;
        }
        return this;
    }

    /// <summary>
    /// Ties a tween without a target of its own (float, delayed call, sequence) to a scene object:
    /// it stops silently once that object is destroyed. Tweens of a transform or UI element are
    /// tied to their object already; for them this does nothing.
    /// </summary>
    public Tween SetLink(GameObject? obj)
    {
        if (Valid)
        {
            if (Engine!.Core(Index).Transform is null && Engine.Cold(Index).Target is null)
            {
                Engine.SetOwner(Index, obj);
            }
        }
        return this;
    }

    public Tween Pause()
    {
        Engine?.SetPaused(Index, Generation, paused: true);
        return this;
    }

    public Tween Play()
    {
        Engine?.SetPaused(Index, Generation, paused: false);
        return this;
    }

    /// <summary>Stops the tween where it is, without callbacks; with <paramref name="complete"/> it first jumps to its end with callbacks.</summary>
    public void Kill(bool complete = false) => Engine?.Kill(Index, Generation, complete);

    /// <summary>
    /// "Complete now": jumps to the end value at once and ends the tween. A sequence runs every
    /// remaining step to its end in timeline order. With <paramref name="withCallbacks"/> the
    /// completion callbacks run (each step's, then the sequence's); without, none does.
    /// Does nothing on a tween inside a sequence: complete the sequence.
    /// </summary>
    public void Complete(bool withCallbacks = true) => Engine?.Complete(Index, Generation, withCallbacks);

    public bool Equals(Tween other) => Engine == other.Engine && Index == other.Index && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Index, Generation);
}
