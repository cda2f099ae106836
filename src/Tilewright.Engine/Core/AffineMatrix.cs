/*
 * Stores a transform as 48 bytes instead of 64 by dropping the fourth column, which ToMatrix
 * writes back as constants, so only affine matrices survive the round trip.
 */
using System.Numerics;

namespace Tilewright.Engine;

/// <summary>A 4×4 matrix whose last column is (0, 0, 0, 1), kept as its other twelve entries.</summary>
internal readonly struct AffineMatrix(in Matrix4x4 m)
{
    private readonly Vector3 _row1 = new(m.M11, m.M12, m.M13);
    private readonly Vector3 _row2 = new(m.M21, m.M22, m.M23);
    private readonly Vector3 _row3 = new(m.M31, m.M32, m.M33);
    /// <summary>
    /// Translation, under the row-vector layout of System.Numerics: a move by (5, 0, 0) has M41 = 5
    /// and is kept here as (5, 0, 0).
    /// </summary>
    private readonly Vector3 _row4 = new(m.M41, m.M42, m.M43);

    /// <summary>
    /// A default instance skips the constructor, so it gives zero rows with M44 = 1, not the
    /// identity.
    /// </summary>
    public Matrix4x4 ToMatrix() => new(
        _row1.X, _row1.Y, _row1.Z, 0f,
        _row2.X, _row2.Y, _row2.Z, 0f,
        _row3.X, _row3.Y, _row3.Z, 0f,
        _row4.X, _row4.Y, _row4.Z, 1f);
}
