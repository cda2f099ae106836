using System.Numerics;

namespace Tilewright.Engine;

public sealed partial class TweenEngine
{
    private const int InitialCapacity = 256;

    private readonly Stack<SequenceData> _sequencePool = new();
    private TweenCore[] _core = new TweenCore[InitialCapacity];
    private TweenCold[] _cold = new TweenCold[InitialCapacity];
    private int[] _free = new int[InitialCapacity];
    // 1 while the slot's active entry carries the tween's live state (see ActiveEntry); anything that
    // may change the tween from outside the frame loop clears it, and the loop then falls back.
    private byte[] _hot = new byte[InitialCapacity];
    private int _freeCount;
    private int _used;

    // Root tweens the frame loop drives, with the generation they were listed under; entries of
    // ended or nested tweens are dropped lazily by the loop.
    private ActiveEntry[] _active = new ActiveEntry[InitialCapacity];
    private int _activeCount;

    internal Tween Create(TweenKind kind, Transform? transform, object? target, GameObject? owner, Vector4 to, float duration)
    {
        int i = Allocate();
        ref var c = ref _core[i];
        int generation = c.Generation;
        c = new TweenCore
        {
            Generation = generation,
            Kind = kind,
            Transform = transform,
            OwnerHandle = owner?.Handle ?? ObjectHandle.None,
            To = to,
            Duration = duration > 0f ? duration : 0f, // NaN and negatives mean "at once"
            Flags = TweenFlags.Alive,
            Ease = Ease.OutQuad,
        };
        _cold[i] = new TweenCold { Owner = owner, Target = target, Parent = -1, Loops = 1, Mask = AllAxes };
        if (_activeCount == _active.Length)
        {
            Array.Resize(ref _active, _active.Length * 2);
        }
        _active[_activeCount++] = new ActiveEntry { Index = i, Generation = generation };
        Count++;
        return new Tween(this, i, generation);
    }

    internal bool IsValid(int index, int generation) =>
        (uint)index < (uint)_used && _core[index].Generation == generation && (_core[index].Flags & TweenFlags.Alive) != 0;

    internal ref TweenCore Core(int index)
    {
        _hot[index] = 0;
        return ref _core[index];
    }

    internal ref TweenCold Cold(int index)
    {
        _hot[index] = 0;
        return ref _cold[index];
    }

    private int Allocate()
    {
        if (_freeCount > 0)
        {
            return _free[--_freeCount];
        }
        if (_used == _core.Length)
        {
            Array.Resize(ref _core, _used * 2);
            Array.Resize(ref _cold, _used * 2);
            Array.Resize(ref _free, _used * 2);
            Array.Resize(ref _hot, _used * 2);
        }
        return _used++;
    }

    /// <summary>The tween's object is being or has been destroyed (answered from the record's cold part).</summary>
    private bool OwnerGone(int index) => _cold[index].Owner is { } owner && (owner.IsDestroying || owner.IsDestroyed);

    /// <summary>Sets the written components; anything but all of them costs a read of the current value.</summary>
    internal void SetMask(int index, byte mask)
    {
        _cold[index].Mask = mask;
        _hot[index] = 0;
        ref var c = ref _core[index];
        c.Flags = mask == AllAxes ? c.Flags & ~TweenFlags.Masked : c.Flags | TweenFlags.Masked;
    }

    /// <summary>Ties a tween to a scene object: it stops silently once the object is destroyed.</summary>
    internal void SetOwner(int index, GameObject? owner)
    {
        _cold[index].Owner = owner;
        _hot[index] = 0;
        _core[index].OwnerHandle = owner?.Handle ?? ObjectHandle.None;
    }

    private int RootOf(int index)
    {
        while (_cold[index].Parent >= 0)
        {
            index = _cold[index].Parent;
        }
        return index;
    }

    /// <summary>Releases a tween and, for a sequence, everything in it. No callbacks.</summary>
    private void FreeTree(int index)
    {
        var sequence = _cold[index].Sequence;
        if (sequence is not null)
        {
            var entries = sequence.Entries;
            for (int k = 0; k < entries.Count; k++)
            {
                var entry = entries[k];
                if (entry.Index >= 0 && IsValid(entry.Index, entry.Generation))
                {
                    FreeTree(entry.Index);
                }
            }
            sequence.Reset();
            _sequencePool.Push(sequence);
        }
        _hot[index] = 0;
        ref var c = ref _core[index];
        c.Generation++;
        c.Flags = TweenFlags.None;
        c.Transform = null;
        _cold[index] = new TweenCold { Parent = -1 };
        _free[_freeCount++] = index;
        Count--;
    }

    /// <summary>
    /// A root tween the frame loop drives. For a plain local move or jump (started, single play,
    /// scaled time, out-quad, no update callback) the entry also carries what a frame of it needs, so the loop
    /// steps it without reading its record; <see cref="Transform"/> is set only then, and the
    /// entry's <see cref="Elapsed"/> is the tween's clock until the loop falls back.
    /// </summary>
    private struct ActiveEntry
    {
        public Transform? Transform;
        public Vector3 From;
        public Vector3 To;
        public float Elapsed;
        public float Duration;
        public ObjectHandle Owner;
        /// <summary>Hops of a jump, 0 for a move.</summary>
        public int Jumps;
        public float JumpPower;
        public int Index;
        public int Generation;
    }
}
