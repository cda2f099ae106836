namespace Tilewright.Engine;

/// <summary>
/// What a timed routine waits for before it resumes. A struct, so yielding one allocates nothing.
/// A wait yielded in one frame is first checked in the next frame.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, IEnumerator<Wait>? inner)
    {
        Kind = kind;
        Duration = seconds;
        Inner = inner;
    }

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal IEnumerator<Wait>? Inner { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Resume once this many seconds of game time (scaled) have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Scaled, seconds, null);

    /// <summary>Resume once this many real seconds have passed, whatever the game-clock scale.</summary>
    public static Wait Unscaled(float seconds) => new(WaitKind.Unscaled, seconds, null);

    /// <summary>Run another routine to its end, then resume.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Nested, 0f, routine);
}

internal enum WaitKind
{
    Frame,
    Scaled,
    Unscaled,
    Nested,
}

/// <summary>Names one running routine. Stopping through a handle whose routine has ended does nothing.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public static readonly RoutineHandle None = new(-1, 0);
}
