using System.Numerics;

namespace Tilewright.Engine;

internal enum TweenKind : byte
{
    Move,
    LocalMove,
    Jump,
    LocalJump,
    Rotate,
    LocalRotate,
    LocalScale,
    PunchScale,
    Anchored,
    Color,
    Fill,
    Float,
    Callback,
    Sequence,
}

[Flags]
internal enum TweenFlags : ushort
{
    None = 0,
    Alive = 1 << 0,
    Started = 1 << 1,
    Nested = 1 << 2,
    Paused = 1 << 3,
    Unscaled = 1 << 4,
    Relative = 1 << 5,
    Yoyo = 1 << 6,
    WholeTurns = 1 << 7,
    HasOnUpdate = 1 << 8,
    /// <summary>Finished inside its sequence (or dropped from it).</summary>
    Done = 1 << 9,
    /// <summary>Killed inside its sequence: stays out of later loops too.</summary>
    Dropped = 1 << 10,
    /// <summary>Plays more than once.</summary>
    Looping = 1 << 11,
    /// <summary>Writes only some components of its value.</summary>
    Masked = 1 << 12,
}

/// <summary>
/// What the frame loop reads for every running tween: one 64-byte record, kept apart from the
/// callbacks and rarely used settings so the per-frame pass touches as little memory as possible.
/// For jumps, To.W holds the jump height and From.W the number of jumps (set when it starts).
/// </summary>
internal struct TweenCore
{
    public Vector4 From;
    public Vector4 To;
    /// <summary>Seconds played since the delay ended; negative while the delay runs (root tweens).</summary>
    public float Elapsed;
    public float Duration;
    public Transform? Transform;
    /// <summary>Handle of the object whose destruction stops the tween; a dense table answers "still alive?".</summary>
    public ObjectHandle OwnerHandle;
    public int Generation;
    public TweenFlags Flags;
    public TweenKind Kind;
    public Ease Ease;
}

/// <summary>The rarely read part of a tween record.</summary>
internal struct TweenCold
{
    /// <summary>The scene object whose destruction stops the tween.</summary>
    public GameObject? Owner;
    public object? Target;
    public Action? OnComplete;
    /// <summary>Completion callback that is handed <see cref="Owner"/>: one cached delegate serves every tween.</summary>
    public Action<GameObject>? OnCompleteWithOwner;
    public Action? OnUpdate;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public SequenceData? Sequence;
    /// <summary>Index of the sequence this tween sits in, or -1.</summary>
    public int Parent;
    public float Delay;
    /// <summary>1 for a single play, -1 for endless.</summary>
    public int Loops;
    /// <summary>Jumps before the tween starts; punch vibrato.</summary>
    public int Count;
    /// <summary>Punch elasticity.</summary>
    public float Param;
    /// <summary>The loop a sequence is in.</summary>
    public int LoopIndex;
    /// <summary>Which components (bit 0 = X .. bit 3 = W) the tween writes; the rest keep their current value.</summary>
    public byte Mask;
}

/// <summary>The timeline of a sequence; pooled with its list.</summary>
internal sealed class SequenceData
{
    public readonly List<SequenceEntry> Entries = [];

    public float LastStart;
    public bool Sorted;
    public int InsertCounter;

    public void Reset()
    {
        Entries.Clear();
        LastStart = 0f;
        Sorted = false;
        InsertCounter = 0;
    }
}

/// <summary>One tween or callback placed on a sequence's timeline.</summary>
internal struct SequenceEntry
{
    public float Start;
    /// <summary>Child tween slot, or -1 for a callback.</summary>
    public int Index;
    public int Generation;
    public Action? Callback;
    public bool Done;
    public int Order;
}
