using System.Numerics;

namespace Tilewright.Game.Scenes;

/// <summary>
/// How many floor pieces the roller's volumes can touch at once: what the physics must have room
/// for so that a bigger roller's first sweep allocates nothing. Bounded by what fits under the
/// volumes, not by the piece count, so a large level does not pay for room it never fills.
/// </summary>
internal static class OverlapRoom
{
    /// <summary>
    /// Pieces of <paramref name="groups"/> that volumes of these world sizes can touch together.
    /// Volumes and pieces turn about the vertical, so each counts with its diagonal along both axes.
    /// </summary>
    public static int PiecesUnder(IReadOnlyList<PieceGroupDef> groups, IReadOnlyList<Vector3> volumes)
    {
        long room = 0;
        foreach (var size in volumes)
        {
            float reach = Diagonal(size);
            foreach (var g in groups)
            {
                float piece = Diagonal(g.Size);
                room += Across(reach + piece, g.Spacing.X, g.Cols) * Across(reach + piece, g.Spacing.Y, g.Rows);
            }
        }
        return (int)Math.Min(room, int.MaxValue);
    }

    // Centres spaced `spacing` apart within a stretch of `length`: one more than the whole steps in it.
    private static long Across(float length, float spacing, int count)
    {
        long all = Math.Max(0, count);
        if (!float.IsFinite(length) || !float.IsFinite(spacing) || spacing <= 0f)
        {
            return all;
        }
        return Math.Min(all, (long)Math.Min(all, MathF.Floor(length / spacing)) + 1);
    }

    private static float Diagonal(Vector3 size) => MathF.Sqrt(size.X * size.X + size.Z * size.Z);
}
