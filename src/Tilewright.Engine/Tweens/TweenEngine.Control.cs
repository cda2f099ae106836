namespace Tilewright.Engine;

public sealed partial class TweenEngine
{
    internal void Kill(int i, int generation, bool complete)
    {
        if (!IsValid(i, generation))
        {
            return;
        }
        if ((_core[i].Flags & TweenFlags.Nested) != 0)
        {
            // Inside a sequence the slot belongs to the sequence; the tween just stops taking part.
            _core[i].Flags |= TweenFlags.Done | TweenFlags.Dropped;
            return;
        }
        if (complete)
        {
            Complete(i, generation, callbacks: true);
        }
        else
        {
            FreeTree(i);
        }
    }

    /// <summary>Jumps a root tween or sequence to its end now, with or without its callbacks, and ends it.</summary>
    internal void Complete(int i, int generation, bool callbacks)
    {
        if (!IsValid(i, generation) || (_core[i].Flags & TweenFlags.Nested) != 0)
        {
            return;
        }
        if (OwnerGone(i) || (_core[i].Kind == TweenKind.Sequence && AnyTargetGone(i)))
        {
            FreeTree(i);
            return;
        }
        if ((_core[i].Flags & TweenFlags.Started) == 0 && !Start(i))
        {
            return;
        }
        var result = ApplyEnd(i, callbacks);
        if (!IsValid(i, generation))
        {
            return;
        }
        if (result == StepResult.TargetGone)
        {
            FreeTree(i);
            return;
        }
        Finish(i, generation, callbacks);
    }

    /// <summary>Running: not ended, not done inside its sequence, and its target not being destroyed.</summary>
    internal bool IsActive(int i, int generation) =>
        IsValid(i, generation) && (_core[i].Flags & TweenFlags.Done) == 0 && !OwnerGone(RootOf(i)) && !OwnerGone(i);

    internal bool IsPlaying(int i, int generation) =>
        IsActive(i, generation) && (_core[RootOf(i)].Flags & TweenFlags.Paused) == 0;

    internal void SetPaused(int i, int generation, bool paused)
    {
        if (!IsValid(i, generation) || (_core[i].Flags & TweenFlags.Nested) != 0)
        {
            return;
        }
        _hot[i] = 0;
        if (paused)
        {
            _core[i].Flags |= TweenFlags.Paused;
        }
        else
        {
            _core[i].Flags &= ~TweenFlags.Paused;
        }
    }
}
