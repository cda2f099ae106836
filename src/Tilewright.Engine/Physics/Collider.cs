using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Base of the collision volumes. A trigger reports overlaps to the components of both objects
/// (enter, stay on every following physics step, exit); a solid collider blocks character
/// controllers and reports overlaps with triggers. A collider takes part while it is enabled on an
/// active object; switching it off, deactivating or destroying its object leaves every overlap,
/// and the other side receives the exit at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>Slot in the physics world while registered, -1 otherwise.</summary>
    internal int PhysicsId = -1;

    /// <summary>Moves on with every registration, so queued notifications of an earlier one are dropped.</summary>
    internal int Serial;

    /// <summary>Physics step in which this collider last moved (kept here, next to the fields a pair pass reads).</summary>
    internal int MovedStep;

    internal bool ShapeDirty;
    internal bool InMovedList;

    private Vector3 _center;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Set by a collider that is never the trigger side, whatever its flag (the character controller).</summary>
    private protected bool neverTrigger;

    /// <summary>Whether this collider counts as the trigger side of a pair (read for every tracked pair in every step: not virtual).</summary>
    internal bool ActsAsTrigger => isTrigger && !neverTrigger;

    /// <summary>World-space extent of the volume as physics currently sees it.</summary>
    public Bounds Bounds => World.Physics.BoundsOf(this);

    /// <summary>True while this collider takes part in physics (enabled, on an active, live object).</summary>
    public bool IsRegistered => PhysicsId >= 0;

    /// <summary>Exact test of the two volumes as they are now (touching does not count).</summary>
    public bool Overlaps(Collider other) => World.Physics.Overlaps(this, other);

    /// <summary>
    /// Tells physics that <see cref="isTrigger"/> changed while the collider is live; the shape
    /// properties and moves of the transform are noticed without this.
    /// </summary>
    public void Refresh() => ShapeChanged();

    /// <summary>Sets a shape value and, when it differs, marks the collider moved.</summary>
    private protected void SetShape<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            ShapeChanged();
        }
    }

    /// <summary>Re-bins and re-tests the collider at the next query or step, as a move of its transform does.</summary>
    private void ShapeChanged()
    {
        if (PhysicsId >= 0)
        {
            World.Physics.MarkMoved(this);
        }
    }

    /// <summary>The world-space volume from the transform (position, rotation, lossy scale).</summary>
    internal abstract WorldShape ComputeShape();

    protected sealed override void OnEnable() => World.Physics.Register(this);

    protected sealed override void OnDisable() => World.Physics.Unregister(this);

    protected override void OnCloned()
    {
        PhysicsId = -1;
        Serial = 0;
        MovedStep = 0;
        ShapeDirty = false;
        InMovedList = false;
    }

    /// <summary>Largest absolute component of a scale.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
