using System.Numerics;

namespace Tilewright.Engine;

/// <summary>Signed distances (negative inside) of the simple figures the sprite shapes are made of, in unit-square coordinates.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    public static float Ring(Vector2 p, Vector2 center, float radius, float width) =>
        MathF.Abs(Vector2.Distance(p, center) - radius) - width * 0.5f;

    public static float Box(Vector2 p, Vector2 center, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>A box turned by <paramref name="degrees"/> about its centre.</summary>
    public static float TurnedBox(Vector2 p, Vector2 center, Vector2 half, float degrees)
    {
        float a = -degrees * MathUtil.Deg2Rad;
        var d = p - center;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return Box(local, Vector2.Zero, half);
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - width * 0.5f;
    }

    /// <summary>
    /// Part of a ring from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, round-ended.
    /// Angles are measured from +x towards +y (y down, so clockwise on screen).
    /// </summary>
    public static float Arc(Vector2 p, Vector2 center, float radius, float width, float fromDegrees, float toDegrees)
    {
        var d = p - center;
        float angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        float span = toDegrees - fromDegrees;
        float rel = MathUtil.Wrap360(angle - fromDegrees);
        if (rel <= span)
        {
            return MathF.Abs(d.Length() - radius) - width * 0.5f;
        }
        var a = center + radius * Direction(fromDegrees);
        var b = center + radius * Direction(toDegrees);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - width * 0.5f;
    }

    /// <summary>Any simple polygon, convex or not.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y;
            bool c2 = p.Y < v[j].Y;
            bool c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The points of a star (or, with many points and a small inner radius, a burst of rays).</summary>
    public static Vector2[] StarPoints(int points, float outer, float inner, float startDegrees = -90f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(0.5f, 0.5f) + r * Direction(startDegrees + i * 180f / points);
        }
        return v;
    }

    public static Vector2 Direction(float degrees) =>
        new(MathF.Cos(degrees * MathUtil.Deg2Rad), MathF.Sin(degrees * MathUtil.Deg2Rad));
}
