namespace Tilewright.Engine;

/// <summary>
/// Handle to a sequence: tweens and callbacks on one timeline, built before its first frame.
/// <c>Append</c> places a step after everything so far, <c>Join</c> starts it with the step added
/// last, <c>Insert</c> at a time of its own. A sequence follows linear time and stops silently as
/// a whole when the target of any of its tweens is destroyed.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal Sequence(Tween tween) => Tween = tween;

    public Tween Tween { get; }

    public bool IsActive => Tween.IsActive;

    public bool IsPlaying => Tween.IsPlaying;

    /// <summary>Length of the timeline (one loop) in seconds.</summary>
    public float Duration => Tween.Duration;

    public static implicit operator Tween(Sequence sequence) => sequence.Tween;

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    public Sequence Append(Tween tween)
    {
        Tween.Engine?.SequenceAdd(Tween, tween, TweenEngine.Placement.Append, 0f);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Tween.Engine?.SequenceAdd(Tween, tween, TweenEngine.Placement.Join, 0f);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Tween.Engine?.SequenceAdd(Tween, tween, TweenEngine.Placement.Insert, atSeconds);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Tween.Engine?.SequenceAddInterval(Tween, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Tween.Engine?.SequenceAddCallback(Tween, callback, null);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        Tween.Engine?.SequenceAddCallback(Tween, callback, atSeconds);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        Tween.SetDelay(seconds);
        return this;
    }

    /// <summary>Repeats the timeline; sequences loop by restarting (yoyo plays as restart).</summary>
    public Sequence SetLoops(int loops)
    {
        Tween.SetLoops(loops);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        Tween.OnComplete(callback);
        return this;
    }

    public Sequence OnUpdate(Action? callback)
    {
        Tween.OnUpdate(callback);
        return this;
    }

    public Sequence SetUpdate(bool unscaled)
    {
        Tween.SetUpdate(unscaled);
        return this;
    }

    public Sequence SetLink(GameObject? obj)
    {
        Tween.SetLink(obj);
        return this;
    }

    public Sequence Pause()
    {
        Tween.Pause();
        return this;
    }

    public Sequence Play()
    {
        Tween.Play();
        return this;
    }

    public void Kill(bool complete = false) => Tween.Kill(complete);

    public void Complete(bool withCallbacks = true) => Tween.Complete(withCallbacks);

    public bool Equals(Sequence other) => Tween.Equals(other.Tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => Tween.GetHashCode();
}
