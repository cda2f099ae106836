using System.Numerics;

namespace Tilewright.Engine;

/// <summary>What a <see cref="CharacterController.Move"/> ran into.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>The move was blocked or deflected by a solid collider.</summary>
    Sides = 1,
}

/// <summary>
/// Moves an upright capsule on the floor plane and slides it along solid colliders; there is no
/// gravity and the height never changes. For triggers it counts as a solid capsule collider, so
/// trigger volumes it drives into receive notifications with the controller as the other side.
/// </summary>
public sealed class CharacterController : CapsuleShapedCollider
{
    /// <summary>Gap kept between the capsule and solid surfaces, so it never rests exactly on one.</summary>
    public float skinWidth = 0.01f;

    /// <summary>Always true: the controller lives on the floor plane.</summary>
    public bool IsGrounded => true;

    /// <summary>Distance covered by the last move divided by the frame's (or physics step's) duration.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    public CharacterController() => neverTrigger = true;

    /// <summary>
    /// Moves by <paramref name="motion"/> in x and z (y is ignored), sliding along walls and stopping
    /// in corners; fast moves are cut into steps of half the radius so thin walls hold. Does
    /// nothing while the controller is switched off or its object inactive.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsRegistered)
        {
            Velocity = Vector3.Zero;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        var start = Transform.Position;
        var end = World.Physics.MoveCharacter(this, start, new Vector3(motion.X, 0f, motion.Z), out var flags);
        if (end != start)
        {
            Transform.Position = end;
        }
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        return flags;
    }

    /// <summary>Radius and height in world units (the larger horizontal scale, the vertical scale).</summary>
    internal (float Radius, float Height) ScaledSize()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        return (MathF.Abs(Radius) * MathF.Max(scale.X, scale.Z), MathF.Abs(Height) * scale.Y);
    }

    internal override WorldShape ComputeShape()
    {
        var (r, h) = ScaledSize();
        return WorldShape.Capsule(Transform.TransformPoint(Center), Vector3.UnitY, r, h);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        Velocity = Vector3.Zero;
        CollisionFlags = CollisionFlags.None;
    }
}
