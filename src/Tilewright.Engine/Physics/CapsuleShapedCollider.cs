namespace Tilewright.Engine;

/// <summary>
/// Base of the capsule volumes: <see cref="Height"/> is the full length including both caps; a
/// height below twice the radius gives a sphere.
/// </summary>
public abstract class CapsuleShapedCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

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
}
