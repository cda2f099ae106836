/*
 * Builds the world-space capsule of a collider that tilts with its object.
 */
using System.Numerics;

namespace Tilewright.Engine;

/// <summary>A capsule along the object's local Y axis.</summary>
public sealed class CapsuleCollider : CapsuleShapedCollider
{
    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        // The larger horizontal scale wins: radius 0.5 at scale (2, 1, 3) gives 1.5.
        float r = MathF.Abs(Radius) * MathF.Max(scale.X, scale.Z);
        return WorldShape.Capsule(t.TransformPoint(Center), t.Up, r, MathF.Abs(Height) * scale.Y);
    }
}
