using System.Numerics;

namespace Tilewright.Engine;

public sealed partial class TweenEngine
{
    private enum StepResult
    {
        Running,
        Finished,
        /// <summary>The tween was ended from one of its own callbacks.</summary>
        Killed,
        /// <summary>Its target's scene object is gone: the whole tree stops silently.</summary>
        TargetGone,
    }

    internal void Update()
    {
        float scaled = _world.Time.DeltaTime;
        float unscaled = _world.Time.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass are listed after `count` and first run next frame.
        int count = _activeCount;
        int kept = 0;
        var active = _active;
        var core = _core;
        var hot = _hot;
        var handles = _world.Handles;
        var generations = handles.Generations;
        for (int r = 0; r < count; r++)
        {
            ref var entry = ref active[r];
            if (entry.Transform is { } moved)
            {
                // A plain local move carried by its entry: no read of the record.
                float t = entry.Elapsed + scaled;
                int owner = entry.Owner.Index;
                if (hot[entry.Index] != 0 && t < entry.Duration - EndEpsilon
                    && (uint)owner < (uint)generations.Length && generations[owner] == entry.Owner.Generation)
                {
                    entry.Elapsed = t;
                    float frac = t / entry.Duration;
                    float e = frac * (2f - frac);
                    var p = entry.From * (1f - e) + entry.To * e;
                    if (entry.Jumps != 0)
                    {
                        p.Y += JumpArc(e, entry.JumpPower, entry.Jumps);
                    }
                    moved.SetLocalPositionFromTween(p);
                    if (kept != r)
                    {
                        active[kept] = entry;
                    }
                    kept++;
                    continue;
                }
                // Ending, changed from outside or its object gone: back to the record.
                entry.Transform = null;
                if (core[entry.Index].Generation == entry.Generation)
                {
                    core[entry.Index].Elapsed = entry.Elapsed;
                }
                hot[entry.Index] = 0;
            }
            ref var c = ref core[entry.Index];
            if (c.Generation != entry.Generation || (c.Flags & TweenFlags.Nested) != 0)
            {
                continue;
            }
            // Fast path, no user code: a started single-play transform tween on scaled time, mid-run.
            // Liveness comes from the handle table's generations rather than from each object: a
            // destroy requested this frame is seen by the slow path's checks before any callback runs.
            if ((c.Flags & FastPathFlags) == TweenFlags.Started && c.Kind <= TweenKind.LocalScale
                && (uint)c.OwnerHandle.Index < (uint)generations.Length && generations[c.OwnerHandle.Index] == c.OwnerHandle.Generation)
            {
                float t = c.Elapsed + scaled;
                if (t < c.Duration - EndEpsilon)
                {
                    c.Elapsed = t;
                    float frac = t / c.Duration;
                    float e = c.Ease == Ease.OutQuad ? frac * (2f - frac) : Easing.Evaluate(c.Ease, frac);
                    if (c.Kind == TweenKind.LocalMove)
                    {
                        c.Transform!.SetLocalPositionFromTween(Lerp3(c.From, c.To, e));
                    }
                    else
                    {
                        ApplyTransform(ref c, e);
                    }
                    if (c.Kind is TweenKind.LocalMove or TweenKind.LocalJump && c.Ease == Ease.OutQuad)
                    {
                        Promote(ref entry, ref c);
                        hot[entry.Index] = 1;
                    }
                    // Nothing dropped so far: the entry is in its place already.
                    if (kept != r)
                    {
                        active[kept] = entry;
                    }
                    kept++;
                    continue;
                }
            }
            var stepped = entry;
            bool keep = StepGuarded(stepped, (c.Flags & TweenFlags.Unscaled) != 0 ? unscaled : scaled);
            // Callbacks may have grown the arrays.
            active = _active;
            core = _core;
            hot = _hot;
            generations = handles.Generations;
            if (keep)
            {
                active[kept++] = stepped;
            }
        }
        for (int r = count; r < _activeCount; r++)
        {
            active[kept++] = active[r];
        }
        if (kept < _activeCount)
        {
            // Dropped entries may hold a transform; do not keep it alive.
            Array.Clear(active, kept, _activeCount - kept);
        }
        _activeCount = kept;
    }

    private static void Promote(ref ActiveEntry entry, ref TweenCore c)
    {
        entry.Transform = c.Transform;
        entry.From = new Vector3(c.From.X, c.From.Y, c.From.Z);
        entry.To = new Vector3(c.To.X, c.To.Y, c.To.Z);
        entry.Elapsed = c.Elapsed;
        entry.Duration = c.Duration;
        entry.Owner = c.OwnerHandle;
        bool jump = c.Kind == TweenKind.LocalJump;
        entry.Jumps = jump ? (int)c.From.W : 0;
        entry.JumpPower = jump ? c.To.W : 0f;
    }

    // Kept out of the frame loop: a try block inside the loop would keep its counters off registers.
    private bool StepGuarded(ActiveEntry entry, float dt)
    {
        try
        {
            return StepRoot(entry.Index, entry.Generation, dt);
        }
        catch (Exception e)
        {
            // A target's own setter threw; the tween cannot go on.
            Report(_core[entry.Index].Kind, _cold[entry.Index].Owner, "update", e);
            if (IsValid(entry.Index, entry.Generation))
            {
                FreeTree(entry.Index);
            }
            return false;
        }
    }

    private const TweenFlags FastPathFlags = TweenFlags.Started | TweenFlags.Nested | TweenFlags.Paused
        | TweenFlags.Unscaled | TweenFlags.HasOnUpdate | TweenFlags.Looping | TweenFlags.Masked;

    /// <summary>The transform kinds of <see cref="Apply"/>; they run engine code only.</summary>
    /// <summary>The transform kinds of <see cref="Apply"/> when they write every axis; they run engine code only.</summary>
    private static void ApplyTransform(ref TweenCore c, float e)
    {
        switch (c.Kind)
        {
            case TweenKind.LocalMove:
                c.Transform!.LocalPosition = Lerp3(c.From, c.To, e);
                break;
            case TweenKind.LocalJump:
            {
                var p = Lerp3(c.From, c.To, e);
                p.Y += JumpArc(e, c.To.W, (int)c.From.W);
                c.Transform!.LocalPosition = p;
                break;
            }
            default:
                ApplyTransformOther(ref c, e);
                break;
        }
    }

    private static void ApplyTransformOther(ref TweenCore c, float e)
    {
        var tr = c.Transform!;
        switch (c.Kind)
        {
            case TweenKind.Move:
                tr.Position = Lerp3(c.From, c.To, e);
                break;
            case TweenKind.Jump:
            {
                var p = Lerp3(c.From, c.To, e);
                p.Y += JumpArc(e, c.To.W, (int)c.From.W);
                tr.Position = p;
                break;
            }
            case TweenKind.LocalRotate:
            case TweenKind.Rotate:
                ApplyRotation(ref c, e);
                break;
            case TweenKind.LocalScale:
                tr.LocalScale = Lerp3(c.From, c.To, e);
                break;
            default:
                break;
        }
    }

    /// <summary>Transform tweens that write only some axes (for example only the local Y).</summary>
    private static void ApplyTransformMasked(ref TweenCore c, float e, byte mask)
    {
        var tr = c.Transform!;
        var v = Lerp3(c.From, c.To, e);
        switch (c.Kind)
        {
            case TweenKind.LocalMove:
                tr.LocalPosition = Masked(tr.LocalPosition, v, mask);
                break;
            case TweenKind.Move:
                tr.Position = Masked(tr.Position, v, mask);
                break;
            case TweenKind.LocalScale:
                tr.LocalScale = Masked(tr.LocalScale, v, mask);
                break;
            default:
                ApplyTransform(ref c, e);
                break;
        }
    }

    /// <summary>One frame of a root tween; false when it is no longer running.</summary>
    private bool StepRoot(int i, int generation, float dt)
    {
        ref var c = ref _core[i];
        if ((c.Flags & TweenFlags.Paused) != 0)
        {
            return true;
        }
        if (OwnerGone(i))
        {
            FreeTree(i);
            return false;
        }
        if (c.Kind == TweenKind.Sequence && AnyTargetGone(i))
        {
            FreeTree(i);
            return false;
        }
        c.Elapsed += dt;

        // Common case: a started single-play tween in the middle of its run, without an update callback.
        if ((c.Flags & (TweenFlags.Started | TweenFlags.HasOnUpdate | TweenFlags.Looping)) == TweenFlags.Started && c.Kind < TweenKind.Callback
            && c.Elapsed < c.Duration - EndEpsilon)
        {
            Apply(ref c, i, Easing.Evaluate(c.Ease, c.Elapsed / c.Duration));
            return true;
        }

        var result = Advance(i, c.Elapsed + _cold[i].Delay, callbacks: true);
        switch (result)
        {
            case StepResult.Running:
                return IsValid(i, generation);
            case StepResult.Finished:
                Finish(i, generation, callbacks: true);
                return false;
            default:
                if (IsValid(i, generation))
                {
                    FreeTree(i);
                }
                return false;
        }
    }

    /// <summary>
    /// Puts a tween at <paramref name="elapsed"/> seconds after its own start (its delay included):
    /// reads the start value on first use, applies the value and runs OnUpdate. On Finished the end
    /// value is applied, but OnComplete is left to the caller.
    /// </summary>
    private StepResult Advance(int i, float elapsed, bool callbacks)
    {
        ref var c = ref _core[i];
        int generation = c.Generation;
        if (OwnerGone(i))
        {
            return StepResult.TargetGone;
        }
        float delay = _cold[i].Delay;
        if (elapsed < delay)
        {
            return StepResult.Running;
        }
        if ((c.Flags & TweenFlags.Started) == 0)
        {
            if (!Start(i))
            {
                return StepResult.Killed;
            }
            c = ref _core[i]; // the getter may have grown the pool
        }
        float t = elapsed - delay;
        float d = c.Duration;
        int loops = _cold[i].Loops;
        StepResult result;
        if (d <= 0f || (loops > 0 && t >= d * loops - EndEpsilon))
        {
            result = ApplyEnd(i, callbacks);
            if (result is StepResult.Killed or StepResult.TargetGone)
            {
                return result;
            }
            result = StepResult.Finished;
        }
        else
        {
            int loop = (int)(t / d);
            float local = t - loop * d;
            if (local >= d)
            {
                local = 0f; // rounding at a loop boundary of an endless tween
                loop++;
            }
            if (c.Kind == TweenKind.Sequence)
            {
                result = StepSequenceLoop(i, loop, local, callbacks);
                if (result is StepResult.Killed or StepResult.TargetGone)
                {
                    return result;
                }
            }
            else
            {
                float frac = local / d;
                if ((c.Flags & TweenFlags.Yoyo) != 0 && (loop & 1) == 1)
                {
                    frac = 1f - frac;
                }
                Apply(ref c, i, Easing.Evaluate(c.Ease, frac));
            }
            result = StepResult.Running;
        }
        if (!IsValid(i, generation))
        {
            return StepResult.Killed;
        }
        if ((_core[i].Flags & TweenFlags.HasOnUpdate) != 0 && callbacks)
        {
            var onUpdate = _cold[i].OnUpdate!;
            Invoke(onUpdate, _core[i].Kind, _cold[i].Owner, "OnUpdate");
            if (!IsValid(i, generation))
            {
                return StepResult.Killed;
            }
        }
        return result;
    }

    /// <summary>Applies the value a tween rests at after its last loop (for a sequence: runs it to its end).</summary>
    private StepResult ApplyEnd(int i, bool callbacks)
    {
        ref var c = ref _core[i];
        if (c.Kind == TweenKind.Sequence)
        {
            return StepSequence(i, float.PositiveInfinity, callbacks);
        }
        // An even number of yoyo loops comes back to the start.
        int loops = _cold[i].Loops;
        bool atStart = (c.Flags & TweenFlags.Yoyo) != 0 && loops > 0 && (loops & 1) == 0;
        Apply(ref c, i, atStart ? 0f : 1f);
        return StepResult.Running;
    }

    /// <summary>Ends a finished root tween: frees it, then runs its completion callback.</summary>
    private void Finish(int i, int generation, bool callbacks)
    {
        if (!IsValid(i, generation))
        {
            return;
        }
        var onComplete = _cold[i].OnComplete;
        var withOwner = _cold[i].OnCompleteWithOwner;
        var kind = _core[i].Kind;
        var owner = _cold[i].Owner;
        FreeTree(i);
        if (callbacks)
        {
            InvokeCompletion(onComplete, withOwner, kind, owner);
        }
    }

    /// <summary>Reads the start value from the target; false if that failed (the tween is then freed).</summary>
    private bool Start(int i)
    {
        ref var c = ref _core[i];
        c.Flags |= TweenFlags.Started;
        bool relative = (c.Flags & TweenFlags.Relative) != 0;
        var tr = c.Transform;
        switch (c.Kind)
        {
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                c.From = new Vector4(tr!.LocalPosition, 0f);
                break;
            case TweenKind.Move:
            case TweenKind.Jump:
                c.From = new Vector4(tr!.Position, 0f);
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale:
                c.From = new Vector4(tr!.LocalScale, 0f);
                relative &= c.Kind == TweenKind.LocalScale; // a punch is an offset already
                break;
            case TweenKind.LocalRotate:
            case TweenKind.Rotate:
                StartRotation(ref c, relative);
                relative = false;
                break;
            case TweenKind.Anchored:
                var anchored = ((IAnchoredTarget)_cold[i].Target!).AnchoredPosition;
                c.From = new Vector4(anchored.X, anchored.Y, 0f, 0f);
                break;
            case TweenKind.Color:
                c.From = ((IColorTarget)_cold[i].Target!).Color;
                break;
            case TweenKind.Fill:
                c.From = new Vector4(((IFillTarget)_cold[i].Target!).FillAmount, 0f, 0f, 0f);
                break;
            case TweenKind.Float:
                int generation = c.Generation;
                float value;
                try
                {
                    value = _cold[i].Getter!();
                }
                catch (Exception e)
                {
                    Report(TweenKind.Float, _cold[i].Owner, "getter", e);
                    if (IsValid(i, generation))
                    {
                        FreeTree(RootOf(i));
                    }
                    return false;
                }
                if (!IsValid(i, generation))
                {
                    return false;
                }
                c = ref _core[i];
                c.From = new Vector4(value, 0f, 0f, 0f);
                break;
            case TweenKind.Sequence:
                SortEntries(_cold[i].Sequence!);
                break;
            default:
                break;
        }
        if (relative)
        {
            c.To += c.From;
        }
        if (c.Kind is TweenKind.Jump or TweenKind.LocalJump)
        {
            c.From.W = _cold[i].Count;
        }
        return true;
    }

    private static void StartRotation(ref TweenCore c, bool relative)
    {
        bool local = c.Kind == TweenKind.LocalRotate;
        var tr = c.Transform!;
        var targetEuler = new Vector3(c.To.X, c.To.Y, c.To.Z);
        if ((c.Flags & TweenFlags.WholeTurns) != 0)
        {
            var euler = SnapNearZero(local ? tr.LocalEulerAngles : tr.EulerAngles);
            c.From = new Vector4(euler, 0f);
            c.To = new Vector4(relative ? euler + targetEuler : targetEuler, 0f);
            return;
        }
        var q = local ? tr.LocalRotation : tr.Rotation;
        if (relative)
        {
            targetEuler += local ? tr.LocalEulerAngles : tr.EulerAngles;
        }
        var target = MathUtil.FromEulerDegrees(targetEuler);
        // Take the short way round: the two ends in the same hemisphere.
        if (Quaternion.Dot(q, target) < 0f)
        {
            target = -target;
        }
        c.From = new Vector4(q.X, q.Y, q.Z, q.W);
        c.To = new Vector4(target.X, target.Y, target.Z, target.W);
    }

    // Angles read back from a quaternion come out as 359.9999 for a rotation of almost nothing;
    // counted from there a whole-turn tween would spin once more than asked.
    private static Vector3 SnapNearZero(Vector3 euler) => new(Snap(euler.X), Snap(euler.Y), Snap(euler.Z));

    private static float Snap(float degrees) => degrees > 359.999f ? 0f : degrees;

    // a(1 - t) + bt rather than a + (b - a)t: exact at both ends, so a tween lands exactly on its end value.
    private static Vector4 Lerp(in Vector4 a, in Vector4 b, float t) => a * (1f - t) + b * t;

    private static float LerpF(float a, float b, float t) => a * (1f - t) + b * t;

    private static Vector3 Lerp3(in Vector4 a, in Vector4 b, float t)
    {
        var v = a * (1f - t) + b * t;
        return new Vector3(v.X, v.Y, v.Z);
    }

    private static Vector3 Masked(Vector3 current, Vector3 value, byte mask) => new(
        (mask & 1) != 0 ? value.X : current.X,
        (mask & 2) != 0 ? value.Y : current.Y,
        (mask & 4) != 0 ? value.Z : current.Z);

    /// <summary>Height above the straight path: one parabola per jump, zero at every landing.</summary>
    internal static float JumpArc(float e, float power, int jumps)
    {
        float s = e * jumps;
        s -= MathF.Floor(s);
        return 4f * power * s * (1f - s);
    }

    /// <summary>A decaying oscillation, 0 at both ends; elasticity scales the swings back past the start.</summary>
    internal static float PunchShape(float e, int vibrato, float elasticity)
    {
        if (e >= 1f)
        {
            return 0f;
        }
        float wave = MathF.Sin(e * MathF.PI * vibrato);
        if (wave < 0f)
        {
            wave *= elasticity;
        }
        return wave * (1f - e);
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> to the target. May run user code last.</summary>
    private void Apply(ref TweenCore c, int i, float e)
    {
        switch (c.Kind)
        {
            case <= TweenKind.LocalScale:
                if ((c.Flags & TweenFlags.Masked) != 0)
                {
                    ApplyTransformMasked(ref c, e, _cold[i].Mask);
                }
                else
                {
                    ApplyTransform(ref c, e);
                }
                break;
            case TweenKind.PunchScale:
            {
                var v = c.From + c.To * PunchShape(e, _cold[i].Count, _cold[i].Param);
                c.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            }
            case TweenKind.Anchored:
            {
                var target = (IAnchoredTarget)_cold[i].Target!;
                var v = Lerp(c.From, c.To, e);
                byte mask = _cold[i].Mask;
                var current = (mask & 3) == 3 ? default : target.AnchoredPosition;
                target.AnchoredPosition = new Vector2((mask & 1) != 0 ? v.X : current.X, (mask & 2) != 0 ? v.Y : current.Y);
                break;
            }
            case TweenKind.Color:
            {
                var target = (IColorTarget)_cold[i].Target!;
                var v = Lerp(c.From, c.To, e);
                byte mask = _cold[i].Mask;
                if (mask != AllAxes)
                {
                    var current = target.Color;
                    v = new Vector4(
                        (mask & 1) != 0 ? v.X : current.X,
                        (mask & 2) != 0 ? v.Y : current.Y,
                        (mask & 4) != 0 ? v.Z : current.Z,
                        (mask & 8) != 0 ? v.W : current.W);
                }
                target.Color = v;
                break;
            }
            case TweenKind.Fill:
                ((IFillTarget)_cold[i].Target!).FillAmount = LerpF(c.From.X, c.To.X, e);
                break;
            case TweenKind.Float:
                ApplyFloat(ref c, i, LerpF(c.From.X, c.To.X, e));
                break;
            default:
                break;
        }
    }

    private static void ApplyRotation(ref TweenCore c, float e)
    {
        var tr = c.Transform!;
        bool local = c.Kind == TweenKind.LocalRotate;
        if ((c.Flags & TweenFlags.WholeTurns) != 0)
        {
            var euler = Lerp3(c.From, c.To, e);
            if (local)
            {
                tr.LocalEulerAngles = euler;
            }
            else
            {
                tr.EulerAngles = euler;
            }
            return;
        }
        var from = new Quaternion(c.From.X, c.From.Y, c.From.Z, c.From.W);
        var to = new Quaternion(c.To.X, c.To.Y, c.To.Z, c.To.W);
        var q = e >= 1f ? to : e <= 0f ? from : Quaternion.Slerp(from, to, e);
        if (local)
        {
            tr.LocalRotation = q;
        }
        else
        {
            tr.Rotation = q;
        }
    }

    private void ApplyFloat(ref TweenCore c, int i, float value)
    {
        var kind = c.Kind;
        var owner = _cold[i].Owner;
        int generation = c.Generation;
        try
        {
            _cold[i].Setter!(value);
        }
        catch (Exception e)
        {
            // A setter that throws once throws every frame: stop the tween after the first report.
            Report(kind, owner, "setter", e);
            if (IsValid(i, generation))
            {
                FreeTree(RootOf(i));
            }
        }
    }

    private void Invoke(Action callback, TweenKind kind, GameObject? owner, string hook)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ReportCallback(callback, kind, owner, hook, e);
        }
    }

    /// <summary>Both completion callbacks of a finished tween; the one taking the owner runs only while there is one.</summary>
    private void InvokeCompletion(Action? onComplete, Action<GameObject>? withOwner, TweenKind kind, GameObject? owner)
    {
        if (onComplete is not null)
        {
            Invoke(onComplete, kind, owner, "OnComplete");
        }
        if (withOwner is null || owner is null)
        {
            return;
        }
        try
        {
            withOwner(owner);
        }
        catch (Exception e)
        {
            ReportCallback(withOwner, kind, owner, "OnComplete", e);
        }
    }

    private void ReportCallback(Delegate callback, TweenKind kind, GameObject? owner, string hook, Exception e)
    {
        if (callback.Target is Component component)
        {
            _world.ReportHookException(component, $"tween {hook}", e);
        }
        else
        {
            Report(kind, owner, hook, e);
        }
    }

    private void Report(TweenKind kind, GameObject? owner, string hook, Exception e) =>
        _world.ReportHookException(owner is null ? $"{kind} tween" : $"{kind} tween on '{owner.Name}'", hook, e);
}
