/*
 * Builds sequences, which are tweens whose timeline holds other tweens and callbacks, and plays
 * them. Building adds entries, stretches the sequence's duration and marks each child as nested,
 * which takes it out of the frame loop's hands. This must happen before the sequence starts,
 * because starting it sorts the entries once. From then on Advance passes the sequence's time down
 * here, and each child is stepped through Advance again, so nested sequences recurse. Callbacks
 * can end the whole tree at any point, so validity is checked again after each call that may run
 * user code.
 */
namespace Tilewright.Engine;

public sealed partial class TweenEngine
{
    internal enum Placement
    {
        Append,
        /// <summary>
        /// Starts where the last added tween starts; callbacks and intervals do not move that
        /// point.
        /// </summary>
        Join,
        Insert,
    }

    /// <summary>Places <paramref name="child"/> on the timeline of sequence <paramref name="sequence"/>.</summary>
    internal void SequenceAdd(Tween sequence, Tween child, Placement placement, float at)
    {
        if (!CanAddTo(sequence))
        {
            return;
        }
        if (child.Engine != this || !IsValid(child.Index, child.Generation))
        {
            _world.Log.Warning("Tween not added to a sequence: it has ended already.");
            return;
        }
        ref var c = ref _core[child.Index];
        if ((c.Flags & (TweenFlags.Nested | TweenFlags.Started)) != 0)
        {
            _world.Log.Warning("Tween not added to a sequence: it is running already or sits in another sequence.");
            return;
        }
        // Walks from the sequence up to its root, since the child may be an ancestor: with B
        // inside A, adding A to B meets A on the way up. A cycle would make RootOf and FreeTree
        // run without end.
        for (int p = sequence.Index; p >= 0; p = _cold[p].Parent)
        {
            if (p == child.Index)
            {
                _world.Log.Warning("Sequence not added to itself.");
                return;
            }
        }
        ref var childCold = ref _cold[child.Index];
        // A negative loop count would also make the length computed below shrink instead of grow.
        if (childCold.Loops < 0)
        {
            _world.Log.Warning("An endless tween inside a sequence plays once.");
            childCold.Loops = 1;
        }
        var data = _cold[sequence.Index].Sequence!;
        ref var s = ref _core[sequence.Index];
        // NaN and negative insert times fall to 0, as the comparison is false for both.
        float start = placement switch
        {
            Placement.Append => s.Duration,
            Placement.Join => data.LastStart,
            _ => at > 0f ? at : 0f,
        };
        data.LastStart = start;
        data.Entries.Add(new SequenceEntry { Start = start, Index = child.Index, Generation = child.Generation, Order = data.InsertCounter++ });
        // The delay counts once, the duration once per loop. Appending at 2 with delay 0.5,
        // duration 1 and 2 loops gives an end of 2 + 0.5 + 2 = 4.5. A child that ends earlier
        // leaves the length as it is.
        s.Duration = MathF.Max(s.Duration, start + childCold.Delay + c.Duration * childCold.Loops);
        c.Flags |= TweenFlags.Nested;
        // A child has no clock of its own: pausing and time scale are decided by the root, so its
        // own settings are cleared.
        c.Flags &= ~(TweenFlags.Paused | TweenFlags.Unscaled);
        _cold[child.Index].Parent = sequence.Index;
    }

    internal void SequenceAddInterval(Tween sequence, float seconds)
    {
        if (CanAddTo(sequence) && seconds > 0f)
        {
            // No entry is needed: the longer duration moves the next append back, and at the end
            // of the timeline it keeps the sequence running for that time.
            _core[sequence.Index].Duration += seconds;
        }
    }

    /// <summary>A callback at <paramref name="at"/>, or at the current end of the timeline when null.</summary>
    internal void SequenceAddCallback(Tween sequence, Action callback, float? at)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanAddTo(sequence))
        {
            return;
        }
        var data = _cold[sequence.Index].Sequence!;
        ref var s = ref _core[sequence.Index];
        float start = at is { } t ? (t > 0f ? t : 0f) : s.Duration;
        data.Entries.Add(new SequenceEntry { Start = start, Index = -1, Callback = callback, Order = data.InsertCounter++ });
        s.Duration = MathF.Max(s.Duration, start);
    }

    private bool CanAddTo(Tween sequence)
    {
        if (!IsValid(sequence.Index, sequence.Generation))
        {
            return false;
        }
        if ((_core[sequence.Index].Flags & TweenFlags.Started) != 0)
        {
            _world.Log.Warning("Sequence already running: build it completely before its first frame.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// True when a tween still to play in this sequence has lost its target. The sequence then
    /// stops before any more of its callbacks run, as those usually act on the same objects.
    /// </summary>
    private bool AnyTargetGone(int si)
    {
        var entries = _cold[si].Sequence!.Entries;
        for (int k = 0; k < entries.Count; k++)
        {
            var entry = entries[k];
            // Finished entries are passed over, so destroying an object after its tween has played
            // does not stop the sequence.
            if (entry.Done || entry.Index < 0 || !IsValid(entry.Index, entry.Generation))
            {
                continue;
            }
            ref var c = ref _core[entry.Index];
            if ((c.Flags & TweenFlags.Done) != 0)
            {
                continue;
            }
            if (OwnerGone(entry.Index) || (c.Kind == TweenKind.Sequence && AnyTargetGone(entry.Index)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Orders the timeline by start time; entries starting together keep the order they were added in.</summary>
    private static void SortEntries(SequenceData data)
    {
        if (data.Sorted)
        {
            return;
        }
        var entries = data.Entries;
        // Insertion sort: later starts shift up one place until the item fits, so starts 0, 2, 1
        // become 0, 1, 2. StepSequence relies on this order when it stops at the first entry not
        // yet due.
        for (int k = 1; k < entries.Count; k++)
        {
            var item = entries[k];
            int j = k - 1;
            while (j >= 0 && (entries[j].Start > item.Start || (entries[j].Start == item.Start && entries[j].Order > item.Order)))
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = item;
        }
        data.Sorted = true;
    }

    private StepResult StepSequenceLoop(int si, int loop, float local, bool callbacks)
    {
        // The old pass is first run to its end, so its outstanding callbacks and end values are
        // not lost. A long frame that goes from loop 0 to loop 3 finishes loop 0, rewinds once and
        // continues in loop 3; loops 1 and 2 are not played.
        if (loop != _cold[si].LoopIndex)
        {
            int generation = _core[si].Generation;
            var finished = StepSequence(si, float.PositiveInfinity, callbacks);
            if (finished is StepResult.Killed or StepResult.TargetGone)
            {
                return finished;
            }
            if (!IsValid(si, generation))
            {
                return StepResult.Killed;
            }
            _cold[si].LoopIndex = loop;
            Rewind(si);
            if (!IsValid(si, generation))
            {
                return StepResult.Killed;
            }
        }
        return StepSequence(si, local, callbacks);
    }

    /// <summary>Puts every tween of a sequence back to its start value for the next loop, latest first.</summary>
    private void Rewind(int si)
    {
        var entries = _cold[si].Sequence!.Entries;
        // When two tweens drive the same value, the earlier one writes last, so its start value is
        // the one that stands.
        for (int k = entries.Count - 1; k >= 0; k--)
        {
            var entry = entries[k];
            entry.Done = false;
            entries[k] = entry;
            if (entry.Index < 0 || !IsValid(entry.Index, entry.Generation))
            {
                continue;
            }
            ref var c = ref _core[entry.Index];
            // A tween killed inside the sequence keeps its Done flag and so stays out of later
            // loops too.
            if ((c.Flags & TweenFlags.Dropped) != 0)
            {
                continue;
            }
            c.Flags &= ~TweenFlags.Done;
            // A tween that never started has read no start value to go back to. Started ones keep
            // the flag, so the next loop reuses that value and a relative end is not added twice.
            if ((c.Flags & TweenFlags.Started) == 0)
            {
                continue;
            }
            if (c.Kind == TweenKind.Sequence)
            {
                // Without this the next step would take loop 0 for a loop change and run the
                // nested sequence to its end first.
                _cold[entry.Index].LoopIndex = 0;
                Rewind(entry.Index);
            }
            else
            {
                Apply(ref c, entry.Index, 0f);
            }
        }
    }

    /// <summary>
    /// Moves a sequence to <paramref name="time"/> on its timeline (infinity: to its end), entries in
    /// start order, each tween's completion callback right after it lands.
    /// </summary>
    private StepResult StepSequence(int si, float time, bool callbacks)
    {
        int generation = _core[si].Generation;
        bool finishing = time >= _core[si].Duration - EndEpsilon;
        var owner = _cold[si].Owner;
        var entries = _cold[si].Sequence!.Entries;
        for (int k = 0; k < entries.Count; k++)
        {
            var entry = entries[k];
            if (entry.Done)
            {
                continue;
            }
            if (!finishing && time < entry.Start)
            {
                break;
            }
            if (entry.Index < 0)
            {
                // Marked before the callback runs: if the callback completes this sequence,
                // StepSequence is entered again and must not run the same entry twice.
                entry.Done = true;
                entries[k] = entry;
                if (callbacks && entry.Callback is not null)
                {
                    Invoke(entry.Callback, TweenKind.Sequence, owner, "sequence callback");
                    // If the callback ended the sequence, its entry list has been reset and
                    // returned to the pool, so the loop must not touch it again.
                    if (!IsValid(si, generation))
                    {
                        return StepResult.Killed;
                    }
                }
                continue;
            }
            if (!IsValid(entry.Index, entry.Generation) || (_core[entry.Index].Flags & TweenFlags.Done) != 0)
            {
                entry.Done = true;
                entries[k] = entry;
                continue;
            }
            // The child gets time since its entry's start, and Advance takes off its delay: at 3
            // on the timeline, a child starting at 2 with delay 0.5 is 0.5 into its run.
            var result = Advance(entry.Index, finishing ? float.PositiveInfinity : time - entry.Start, callbacks);
            if (!IsValid(si, generation))
            {
                return StepResult.Killed;
            }
            if (result == StepResult.TargetGone)
            {
                return StepResult.TargetGone;
            }
            if (result is StepResult.Finished or StepResult.Killed)
            {
                entry.Done = true;
                entries[k] = entry;
                if (result == StepResult.Finished)
                {
                    // The child is only flagged, not freed, because a further loop may rewind it;
                    // its slot goes back when the whole tree is freed.
                    _core[entry.Index].Flags |= TweenFlags.Done;
                    ref readonly var cold = ref _cold[entry.Index];
                    if (callbacks && (cold.OnComplete is not null || cold.OnCompleteWithOwner is not null))
                    {
                        InvokeCompletion(cold.OnComplete, cold.OnCompleteWithOwner, _core[entry.Index].Kind, cold.Owner);
                        if (!IsValid(si, generation))
                        {
                            return StepResult.Killed;
                        }
                    }
                }
            }
        }
        // Finished means the end of this pass only; whether another loop follows is decided in
        // Advance.
        return finishing ? StepResult.Finished : StepResult.Running;
    }
}
