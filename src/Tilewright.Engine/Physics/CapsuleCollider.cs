using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A capsule along the object's local Y axis: <see cref="height"/> is the full length including
/// both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float r = MathF.Abs(radius) * MathF.Max(scale.X, scale.Z);
        return WorldShape.Capsule(t.TransformPoint(center), t.Up, r, MathF.Abs(height) * scale.Y);
    }
}
