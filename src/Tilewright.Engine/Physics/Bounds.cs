using System.Numerics;
using System.Runtime.Intrinsics;

namespace Tilewright.Engine;

/// <summary>An axis-aligned box in world space, used as a collider's broad-phase extent.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>Whether the boxes share a point (touching counts); branch-free, as the broad phase calls it most.</summary>
    public bool Intersects(in Bounds other)
    {
        // x, y and z lanes must all hold; a NaN fails its lane, as the scalar comparisons would.
        var meet = Vector128.LessThanOrEqual(Min.AsVector128(), other.Max.AsVector128())
            & Vector128.LessThanOrEqual(other.Min.AsVector128(), Max.AsVector128());
        return (meet.ExtractMostSignificantBits() & 0b111) == 0b111;
    }

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X
        && point.Y >= Min.Y && point.Y <= Max.Y
        && point.Z >= Min.Z && point.Z <= Max.Z;

    public Bounds Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));
}
