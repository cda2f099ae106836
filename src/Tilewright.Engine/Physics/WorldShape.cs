using System.Numerics;
using System.Runtime.InteropServices;

namespace Tilewright.Engine;

internal enum ShapeKind : byte
{
    Box,
    Capsule,
}

/// <summary>
/// A collider's volume in world space, recomputed only when its transform changed. Boxes are
/// oriented boxes; spheres are capsules whose segment has zero length.
/// </summary>
/// <remarks>
/// A box's axes and a capsule's segment share their bytes (each kind reads only its own, after a
/// test of <see cref="Kind"/>): the physics world keeps one of these for every collider of a level
/// of thousands of pieces. For the same reason a shape holds no bounds (64 bytes, one cache line,
/// not 88): the broad-phase grid keeps each registered collider's bounds, which is where the
/// physics world reads them; <see cref="ComputeBounds"/> derives them for a probe or a collider
/// outside the world.
/// </remarks>
[StructLayout(LayoutKind.Explicit)]
internal struct WorldShape
{
    // Fields in the order the overlap tests read them, so a test touches as few cache lines as it can.
    [FieldOffset(0)]
    public ShapeKind Kind;

    /// <summary>A box turned about the vertical only (floor pieces, walls): box pairs of this kind need a 2-D test.</summary>
    [FieldOffset(1)]
    public bool Upright;

    [FieldOffset(4)]
    public Vector3 Center;

    // Boxes.
    [FieldOffset(16)]
    public Vector3 AxisX;

    [FieldOffset(28)]
    public Vector3 AxisZ;

    [FieldOffset(40)]
    public Vector3 Half;

    [FieldOffset(52)]
    public Vector3 AxisY;

    // Capsules, over the box's first axes.
    [FieldOffset(16)]
    public Vector3 A;

    [FieldOffset(28)]
    public Vector3 B;

    [FieldOffset(40)]
    public float Radius;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Upright = ay.Y > 1f - 1e-6f,
        };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
        };
    }

    /// <summary>The axis-aligned box round the shape.</summary>
    public readonly Bounds ComputeBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            var ext = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            return new Bounds(Center - ext, Center + ext);
        }
        var r = new Vector3(Radius);
        return new Bounds(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
    }

    /// <summary>An upright or tilted capsule of total <paramref name="height"/> around <paramref name="center"/>.</summary>
    public static WorldShape Capsule(Vector3 center, Vector3 up, float radius, float height)
    {
        float halfSegment = MathF.Max(0f, height * 0.5f - radius);
        return Capsule(center - up * halfSegment, center + up * halfSegment, radius);
    }

    /// <summary>A point of world space in the box's own frame (box shapes only).</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}
