namespace Tilewright.Engine;

/// <summary>
/// The world's colliders, their broad phase and the trigger notifications.
/// <para>
/// Colliders register when enabled on an active object and unregister when disabled, deactivated
/// or destroyed. Only colliders whose transform changed since the last step (or that just
/// registered) are re-binned and tested, so standing pieces cost nothing per step. A pair is
/// tracked when at least one side is a trigger (a character controller counts as a solid capsule).
/// </para>
/// <para>
/// Per step, for each pair: enter on the step the overlap starts, stay on every following step
/// while it lasts, exit on the step it ends or after one side was switched off, deactivated or
/// destroyed (exits are delivered before the step's enters and stays). Notifications of a step are
/// collected first and delivered afterwards to every enabled trigger-handling component of both
/// objects, so hooks may destroy or switch off anything; a notification whose collider left
/// meanwhile is dropped, and a receiver destroyed meanwhile is skipped.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float DefaultCellSize = 2f;

    private const int MaxKeptMoved = 4096;

    private readonly World _world;
    private readonly SpatialGrid _grid = new(DefaultCellSize);
    private readonly PairTable _pairs = new();
    private List<Collider> _moved = [];
    // Never holds more ids than the arrays have places: sized with them, so a collider leaving
    // during play allocates nothing.
    private readonly Stack<int> _freeIds = new(256);
    private readonly List<TriggerEvent> _exits = [];
    private readonly List<TriggerEvent> _events = [];
    private Collider?[] _bodies = new Collider?[256];
    private WorldShape[] _shapes = new WorldShape[256];
    private int[] _doneStep = new int[256];
    private int[] _pairCount = new int[256];
    private int _nextId;
    private int _step;
    private int _serial;
    private bool _delivering;

    internal PhysicsWorld(World world) => _world = world;

    internal World World => _world;

    /// <summary>Edge of a broad-phase cell in metres; about the size of the larger moving volumes works best.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be a positive number of metres.");
            }
            FlushShapes();
            _grid.Reset(value);
        }
    }

    /// <summary>Colliders currently taking part.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Pairs currently overlapping.</summary>
    public int OverlapCount => _pairs.Count;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _step;

    /// <summary>One physics step: finds overlaps and delivers enter / stay / exit notifications.</summary>
    internal void Step()
    {
        int step = ++_step;
        FlushShapes();
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.InMovedList = false;
            if (c.PhysicsId >= 0)
            {
                c.MovedStep = step;
            }
        }
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (c.PhysicsId >= 0)
            {
                Detect(c, step, othersDone: i > 0);
                _doneStep[c.PhysicsId] = step;
            }
        }
        // A level's load registers every piece for one step: a list that large does not keep its room.
        if (_moved.Capacity > MaxKeptMoved)
        {
            _moved = [];
        }
        else
        {
            _moved.Clear();
        }
        CollectEvents(step);
        Deliver();
    }

    internal void Register(Collider c)
    {
        if (c.PhysicsId >= 0)
        {
            return;
        }
        int id;
        if (_freeIds.Count > 0)
        {
            id = _freeIds.Pop();
        }
        else
        {
            id = _nextId++;
            EnsureCapacity(id);
        }
        _bodies[id] = c;
        c.MovedStep = 0;
        _doneStep[id] = 0;
        c.PhysicsId = id;
        c.Serial = ++_serial;
        c.Transform.Watchers++;
        ColliderCount++;
        MarkMoved(c);
    }

    internal void Unregister(Collider c)
    {
        int id = c.PhysicsId;
        if (id < 0)
        {
            return;
        }
        _grid.Remove(id);
        _bodies[id] = null;
        c.PhysicsId = -1;
        c.Transform.Watchers--;
        ColliderCount--;
        // An id still named by tracked pairs is reused only after those pairs sent their exits.
        if (_pairCount[id] == 0)
        {
            _freeIds.Push(id);
        }
    }

    internal void MarkMoved(Collider c)
    {
        c.ShapeDirty = true;
        if (!c.InMovedList)
        {
            c.InMovedList = true;
            _moved.Add(c);
        }
    }

    /// <summary>The collider's current world shape (cached while registered).</summary>
    internal WorldShape ShapeOf(Collider c)
    {
        int id = c.PhysicsId;
        if (id < 0)
        {
            return c.ComputeShape();
        }
        if (c.ShapeDirty)
        {
            UpdateShape(c, id);
        }
        return _shapes[id];
    }

    /// <summary>The collider's current world bounds (the grid's copy while registered).</summary>
    internal Bounds BoundsOf(Collider c)
    {
        int id = c.PhysicsId;
        if (id < 0)
        {
            return c.ComputeShape().ComputeBounds();
        }
        if (c.ShapeDirty)
        {
            UpdateShape(c, id);
        }
        return _grid.BoundsOf(id);
    }

    /// <summary>Exact test of two colliders as they are now; registered ones use their cached shapes.</summary>
    internal bool Overlaps(Collider a, Collider b)
    {
        if (a.PhysicsId >= 0 && b.PhysicsId >= 0)
        {
            if (a.ShapeDirty)
            {
                UpdateShape(a, a.PhysicsId);
            }
            if (b.ShapeDirty)
            {
                UpdateShape(b, b.PhysicsId);
            }
            return _grid.BoundsOf(a.PhysicsId).Intersects(_grid.BoundsOf(b.PhysicsId))
                && Geometry.Overlaps(_shapes[a.PhysicsId], _shapes[b.PhysicsId]);
        }
        var shapeA = ShapeOf(a);
        var shapeB = ShapeOf(b);
        return shapeA.ComputeBounds().Intersects(shapeB.ComputeBounds()) && Geometry.Overlaps(shapeA, shapeB);
    }

    /// <summary>Brings the shapes and cells of everything that moved up to date (queries between steps see them).</summary>
    internal void FlushShapes()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (c.ShapeDirty && c.PhysicsId >= 0)
            {
                UpdateShape(c, c.PhysicsId);
            }
        }
    }

    private void UpdateShape(Collider c, int id)
    {
        c.ShapeDirty = false;
        var shape = c.ComputeShape();
        _shapes[id] = shape;
        _grid.Update(id, shape.ComputeBounds()); // the one copy of the bounds: the grid's, which its queries read
    }

    /// <summary>Tests one moved collider against its grid neighbours and records the overlaps found.</summary>
    private void Detect(Collider c, int step, bool othersDone)
    {
        if (c.GameObject.IsDestroying)
        {
            return; // leaves its pairs in this step's pass
        }
        var detector = new Detector(this, c, step, othersDone);
        var bounds = _grid.BoundsOf(c.PhysicsId);
        _grid.QueryOverlapping(bounds, ref detector);
    }

    private void TestCandidate(Collider c, int id, int o, int step, bool othersDone)
    {
        if (o == id || (othersDone && _doneStep[o] == step) || !Geometry.Overlaps(_shapes[id], _shapes[o]))
        {
            return; // (a collider that moved too and was handled first has tested this pair)
        }
        long key = PairTable.KeyOf(id, o);
        int index = _pairs.IndexOf(key);
        if (index >= 0)
        {
            _pairs[index].Stamp = step; // still valid? the pass over the pairs checks both sides
            return;
        }
        var other = _bodies[o];
        if (other is null || (!c.ActsAsTrigger && !other.ActsAsTrigger) || other.GameObject == c.GameObject || other.GameObject.IsDestroying)
        {
            return;
        }
        bool first = id < o;
        _pairs.Add(new OverlapPair
        {
            Key = key,
            IdA = first ? id : o,
            IdB = first ? o : id,
            A = first ? c : other,
            B = first ? other : c,
            Stamp = step,
            IsNew = true,
        });
        _pairCount[id]++;
        _pairCount[o]++;
    }

    /// <summary>Broad-phase visitor of one moved collider: the grid has already matched the bounds.</summary>
    private readonly struct Detector(PhysicsWorld physics, Collider collider, int step, bool othersDone) : IGridVisitor
    {
        private readonly int _id = collider.PhysicsId;

        public void Visit(int id) => physics.TestCandidate(collider, _id, id, step, othersDone);
    }

    /// <summary>Turns the pair set into this step's notifications and drops the pairs that ended.</summary>
    private void CollectEvents(int step)
    {
        for (int i = 0; i < _pairs.Count;)
        {
            ref var p = ref _pairs[i];
            bool ended;
            // While a pair names an id, the id is its collider's or nobody's: the colliders, which
            // the pass reads anyway, tell whether they still hold theirs.
            if (p.A.PhysicsId != p.IdA || p.B.PhysicsId != p.IdB)
            {
                ended = true; // a side was switched off, deactivated or destroyed
            }
            else if (p.A.GameObject.IsDestroying || p.B.GameObject.IsDestroying || (!p.A.ActsAsTrigger && !p.B.ActsAsTrigger))
            {
                ended = true;
            }
            else if (p.IsNew)
            {
                p.IsNew = false;
                _events.Add(new TriggerEvent(p.A, p.B, p.A.Serial, p.B.Serial, i, TriggerPhase.Enter));
                ended = false;
            }
            else if (p.Stamp == step || (p.A.MovedStep != step && p.B.MovedStep != step))
            {
                // Confirmed by a test this step, or neither side moved since it was.
                _events.Add(new TriggerEvent(p.A, p.B, p.A.Serial, p.B.Serial, i, TriggerPhase.Stay));
                ended = false;
            }
            else
            {
                ended = true; // a side moved and the test no longer finds the overlap
            }

            if (!ended)
            {
                i++;
                continue;
            }
            if (p.Entered)
            {
                _exits.Add(new TriggerEvent(p.A, p.B, 0, 0, -1, TriggerPhase.Exit));
            }
            ReleasePairReference(p.IdA);
            ReleasePairReference(p.IdB);
            _pairs.RemoveAt(i);
        }
    }

    private void ReleasePairReference(int id)
    {
        if (--_pairCount[id] == 0 && _bodies[id] is null)
        {
            _freeIds.Push(id);
        }
    }

    private void Deliver()
    {
        if (_delivering)
        {
            return;
        }
        _delivering = true;
        try
        {
            for (int i = 0; i < _exits.Count; i++)
            {
                var e = _exits[i];
                DeliverTo(e.A, e.B, TriggerPhase.Exit);
                DeliverTo(e.B, e.A, TriggerPhase.Exit);
            }
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.A.Serial != e.SerialA || e.A.PhysicsId < 0 || e.B.Serial != e.SerialB || e.B.PhysicsId < 0)
                {
                    continue; // a side left during this delivery; it never entered, so it sends no exit
                }
                if (e.Phase == TriggerPhase.Enter)
                {
                    _pairs[e.PairIndex].Entered = true;
                }
                // Both halves go out even if the first one ends the overlap; the exit follows next step.
                DeliverTo(e.A, e.B, e.Phase);
                DeliverTo(e.B, e.A, e.Phase);
            }
        }
        finally
        {
            _exits.Clear();
            _events.Clear();
            _delivering = false;
        }
    }

    private static void DeliverTo(Collider self, Collider other, TriggerPhase phase)
    {
        var obj = self.GameObject;
        if (obj.IsDestroying)
        {
            return;
        }
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // EnabledCalled: enabled on an active object, kept by the lifecycle (no walk up the hierarchy).
            if (c.Hooks.Handles(phase) && c.EnabledCalled && !c.IsDestroyed)
            {
                c.InvokeTrigger(phase, other);
            }
        }
    }

    /// <summary>
    /// Makes room for <paramref name="extra"/> more colliders than are registered now, sized to
    /// that and no more: a level registering thousands of pieces at once does not leave the
    /// per-collider tables (shapes, broad-phase entries) up to half unused by doubling.
    /// </summary>
    public void Reserve(int extra)
    {
        long wanted = (long)ColliderCount + Math.Max(0, extra);
        if (wanted > _bodies.Length && wanted <= Array.MaxLength)
        {
            Resize((int)wanted);
            _grid.Reserve((int)wanted);
        }
    }

    private void EnsureCapacity(int id)
    {
        if (id < _bodies.Length)
        {
            return;
        }
        Resize(Math.Max(id + 1, _bodies.Length * 2));
    }

    private void Resize(int size)
    {
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _doneStep, size);
        Array.Resize(ref _pairCount, size);
        _freeIds.EnsureCapacity(size);
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, int SerialA, int SerialB, int PairIndex, TriggerPhase Phase);
}
