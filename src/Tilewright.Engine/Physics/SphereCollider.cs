using System.Numerics;

namespace Tilewright.Engine;

/// <summary>A sphere around <see cref="center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var c = t.TransformPoint(center);
        return WorldShape.Capsule(c, c, MathF.Abs(radius) * MaxAbs(t.LossyScale));
    }
}
