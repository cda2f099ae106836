using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A capsule along the object's local Y axis: <see cref="Height"/> is the full length including
/// both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float r = MathF.Abs(_radius) * MathF.Max(scale.X, scale.Z);
        return WorldShape.Capsule(t.TransformPoint(_center), t.Up, r, MathF.Abs(_height) * scale.Y);
    }
}
