namespace Tilewright.Engine;

/// <summary>
/// Runs every tween of the world once per frame at the tween point (after routines, before the
/// after-frame step). Tweens follow scaled game time unless set to unscaled time.
/// <para>
/// A tween reads its start value when it first runs (after its delay), so a tween built now
/// starts from wherever its target is at this frame's tween point. It stops silently, without
/// callbacks, once its target's scene object is destroyed. An exception thrown by a callback is
/// logged and the other tweens carry on.
/// </para>
/// <para>
/// Records live in pooled arrays reused through a free list; a running tween allocates nothing
/// per frame. Handles carry a generation, so a handle kept after its tween ended does nothing.
/// </para>
/// </summary>
public sealed partial class TweenEngine
{
    private const float EndEpsilon = 1e-5f;
    private const byte AllAxes = 0b1111;

    private readonly World _world;
    private readonly List<int> _scratch = [];

    internal TweenEngine(World world) => _world = world;

    internal World World => _world;

    /// <summary>Live tween records, tweens inside sequences included.</summary>
    public int Count { get; private set; }

    /// <summary>A float tween through a getter and a setter (counters, custom values).</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Create(TweenKind.Float, null, null, null, new(endValue, 0f, 0f, 0f), duration);
        ref var cold = ref _cold[tween.Index];
        cold.Getter = getter;
        cold.Setter = setter;
        return tween;
    }

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds have passed (as its completion).</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = Create(TweenKind.Callback, null, null, null, default, delay);
        _cold[tween.Index].OnComplete = callback;
        return tween;
    }

    /// <summary>An empty sequence; fill it with Append / Join / Insert before its first frame.</summary>
    public Sequence CreateSequence()
    {
        var tween = Create(TweenKind.Sequence, null, null, null, default, 0f);
        _cold[tween.Index].Sequence = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceData();
        return new Sequence(tween);
    }

    /// <summary>
    /// Stops every tween on <paramref name="target"/>: a scene object (any tween on its transform or
    /// its UI elements), a transform, or a UI target. A sequence holding such a tween stops as a
    /// whole. With <paramref name="complete"/> each one first jumps to its end with callbacks.
    /// </summary>
    /// <returns>The number of tweens and sequences stopped.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        _scratch.Clear();
        for (int i = 0; i < _used; i++)
        {
            ref var c = ref _core[i];
            if ((c.Flags & TweenFlags.Alive) == 0)
            {
                continue;
            }
            if (ReferenceEquals(c.Transform, target) || ReferenceEquals(_cold[i].Owner, target) || ReferenceEquals(_cold[i].Target, target))
            {
                int root = RootOf(i);
                if (!_scratch.Contains(root))
                {
                    _scratch.Add(root);
                }
            }
        }
        return KillScratch(complete);
    }

    /// <summary>Stops every tween of the world.</summary>
    public int KillAll(bool complete = false)
    {
        _scratch.Clear();
        for (int i = 0; i < _used; i++)
        {
            if ((_core[i].Flags & (TweenFlags.Alive | TweenFlags.Nested)) == TweenFlags.Alive)
            {
                _scratch.Add(i);
            }
        }
        return KillScratch(complete);
    }

    private int KillScratch(bool complete)
    {
        // Generations are read first: completing one tween may run callbacks that end others.
        int n = _scratch.Count;
        Span<long> roots = n <= 64 ? stackalloc long[n] : new long[n];
        for (int k = 0; k < n; k++)
        {
            int i = _scratch[k];
            roots[k] = ((long)i << 32) | (uint)_core[i].Generation;
        }
        _scratch.Clear();
        int stopped = 0;
        foreach (long packed in roots)
        {
            int i = (int)(packed >> 32);
            int generation = (int)packed;
            if (IsValid(i, generation))
            {
                stopped++;
                Kill(i, generation, complete);
            }
        }
        return stopped;
    }
}
