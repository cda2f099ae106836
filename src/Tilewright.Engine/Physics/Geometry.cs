/*
 * Decides whether two world-space volumes penetrate, how far a capsule sinks into another shape,
 * and where a ray first enters one. No state is kept: results depend only on the arguments.
 * Overlaps picks a test by shape kind; tests with a capsule compare a squared distance from its
 * core segment A-B with the squared reach, while box pairs go through separating axes. The segment
 * distance routines also hand back closest points, from which CapsulePenetration builds its normal
 * and depth. Only the yes/no overlap tests subtract ContactTolerance; penetration and ray queries
 * take the shapes at their given size, so results can differ for a bare touch.
 */
using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Exact overlap tests between world shapes. Two volumes overlap only when they penetrate by more
/// than <see cref="ContactTolerance"/>: pieces laid edge to edge, or resting on a floor, do not.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// World-space length taken off the combined reach of two shapes. Two axis-aligned unit cubes
    /// with centres 1 apart give 1 &gt;= 0.9999 and count as separate; at 0.9998 apart they
    /// overlap.
    /// </summary>
    public const float ContactTolerance = 1e-4f;

    // Keeps nearly parallel edge pairs from producing a false separating axis.
    private const float ParallelFudge = 1e-6f;

    /// <summary>
    /// A kind other than Box takes the capsule path, which reads only A, B and Radius. BoxCapsule
    /// expects the box first, hence the swapped arguments in the last case.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            return b.Kind == ShapeKind.Box ? BoxBox(a, b) : BoxCapsule(a, b);
        }
        return b.Kind == ShapeKind.Box ? BoxCapsule(b, a) : CapsuleCapsule(a, b);
    }

    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b)
    {
        float limit = a.Radius + b.Radius - ContactTolerance;
        // The comparison below is between squares, so a negative limit has to be caught here: with
        // two zero radii it would square to 1e-8 and coinciding segments would pass as
        // overlapping.
        if (limit <= 0f)
        {
            return false;
        }
        return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B, out _, out _) < limit * limit;
    }

    private static bool BoxCapsule(in WorldShape box, in WorldShape capsule)
    {
        // Only the capsule has a radius to reach with; the box counts as solid, so a core segment
        // inside it has distance 0 and overlaps whenever the limit is positive.
        float limit = capsule.Radius - ContactTolerance;
        if (limit <= 0f)
        {
            return false;
        }
        return SegmentBoxDistanceSquared(box, capsule.A, capsule.B, out _, out _) < limit * limit;
    }

    /// <summary>
    /// The shorter test ignores the Y parts of the horizontal axes, so it is valid only when both
    /// boxes are upright; one tilted box sends the pair to the full test.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b) =>
        a.Upright && b.Upright ? UprightBoxes(a, b) : OrientedBoxes(a, b);

    /// <summary>Separating-axis test over the 3 + 3 face normals and the 9 edge-pair axes.</summary>
    private static bool OrientedBoxes(in WorldShape a, in WorldShape b)
    {
        // r[i * 3 + j] is the dot product of a's axis i and b's axis j, and ar its absolute value
        // plus the fudge. Filled once, they serve all 15 axes without computing a cross product.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<Vector3> aAxes = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bAxes = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ah = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> bh = [b.Half.X, b.Half.Y, b.Half.Z];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(aAxes[i], bAxes[j]);
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + ParallelFudge;
            }
        }
        var d = b.Center - a.Center;
        // The centre offset in a's axes. The later tests work from these three numbers instead of
        // world vectors.
        Span<float> t = [Vector3.Dot(d, aAxes[0]), Vector3.Dot(d, aAxes[1]), Vector3.Dot(d, aAxes[2])];

        for (int i = 0; i < 3; i++)
        {
            // Half the width of b's shadow on a's axis i; a's own half width there is ah[i]. One
            // axis on which the shadows do not meet proves separation, so the method can return at
            // once.
            float rb = bh[0] * ar[i * 3] + bh[1] * ar[i * 3 + 1] + bh[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ah[i] + rb - ContactTolerance)
            {
                return false;
            }
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ah[0] * ar[j] + ah[1] * ar[3 + j] + ah[2] * ar[6 + j];
            // The offset along b's axis j, rebuilt from a's coordinates; r is therefore read down
            // a column here, not along a row.
            float dist = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(dist) >= ra + bh[j] - ContactTolerance)
            {
                return false;
            }
        }
        // Boxes can cross edge to edge without touching while all six face normals show
        // overlapping shadows, so the edge pairs need their own pass.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                // Axis a_i x b_j; its length is the sine of the angle between the two edges.
                float ra = ah[i1] * ar[i2 * 3 + j] + ah[i2] * ar[i1 * 3 + j];
                float rb = bh[j1] * ar[i * 3 + j2] + bh[j2] * ar[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                // The cross product is not normalised: ra, rb and dist all carry its length, so
                // the tolerance is scaled by it too. For parallel edges both length and dist are
                // about 0, and the fudge inside ra and rb keeps the pair from looking separated.
                // The Max stops a dot product rounded just above 1 from giving NaN.
                float length = MathF.Sqrt(MathF.Max(0f, 1f - r[i * 3 + j] * r[i * 3 + j]));
                if (MathF.Abs(dist) >= ra + rb - ContactTolerance * length)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Two boxes sharing the vertical axis: every edge-pair axis of the full test is then one of the
    /// face axes, so the vertical interval and the four horizontal face axes decide exactly.
    /// </summary>
    private static bool UprightBoxes(in WorldShape a, in WorldShape b)
    {
        float dy = MathF.Abs(b.Center.Y - a.Center.Y);
        if (dy >= a.Half.Y + b.Half.Y - ContactTolerance)
        {
            return false;
        }
        float dx = b.Center.X - a.Center.X;
        float dz = b.Center.Z - a.Center.Z;
        // Horizontal axes as (x, z): a's X and Z, b's X and Z.
        float axx = a.AxisX.X, axz = a.AxisX.Z, azx = a.AxisZ.X, azz = a.AxisZ.Z;
        float bxx = b.AxisX.X, bxz = b.AxisX.Z, bzx = b.AxisZ.X, bzz = b.AxisZ.Z;
        // Absolute dot products between horizontal axes, a's first: c01 is a's X with b's Z. For
        // unit cubes with b turned 45 degrees, c00 and c01 are about 0.707, so b reaches 0.707
        // along a's X and the boxes part there at an offset near 1.207.
        float c00 = MathF.Abs(axx * bxx + axz * bxz) + ParallelFudge;
        float c01 = MathF.Abs(axx * bzx + axz * bzz) + ParallelFudge;
        float c10 = MathF.Abs(azx * bxx + azz * bxz) + ParallelFudge;
        float c11 = MathF.Abs(azx * bzx + azz * bzz) + ParallelFudge;
        // All four are cheap: evaluate them without branches.
        return (MathF.Abs(dx * axx + dz * axz) < a.Half.X + b.Half.X * c00 + b.Half.Z * c01 - ContactTolerance)
            & (MathF.Abs(dx * azx + dz * azz) < a.Half.Z + b.Half.X * c10 + b.Half.Z * c11 - ContactTolerance)
            & (MathF.Abs(dx * bxx + dz * bxz) < b.Half.X + a.Half.X * c00 + a.Half.Z * c10 - ContactTolerance)
            & (MathF.Abs(dx * bzx + dz * bzz) < b.Half.Z + a.Half.X * c01 + a.Half.Z * c11 - ContactTolerance);
    }

    /// <summary>Closest points of two segments (a degenerate segment is a point).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        const float tiny = 1e-12f;
        // a and e are squared lengths, so a segment shorter than about 1e-6 counts as a point.
        // Taking these cases first keeps the divisions by a and e below away from zero.
        if (a <= tiny && e <= tiny)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom shrinks to 0 as the segments become parallel. Any s then serves as a
                // starting point, so 0 is used and t is solved from it.
                s = denom > tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // Best t for the chosen s, not yet limited. If it falls outside 0..1 it is fixed
                // at that end and s is solved again for that end point. Example: (0,0,0)-(2,0,0)
                // against (1,1,0)-(1,3,0) gives s = 0.5 and t = -0.5, so t becomes 0, s stays 0.5
                // and the squared distance is 1.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Closest points of a segment and an oriented box, exactly: the squared distance along the
    /// segment is a convex piecewise quadratic whose pieces end where the segment crosses a face
    /// plane, so each piece is minimised in closed form.
    /// </summary>
    public static float SegmentBoxDistanceSquared(in WorldShape box, Vector3 p0, Vector3 p1, out Vector3 onSegment, out Vector3 onBox)
    {
        // In the box's own frame the box is simply -h..h on each axis. The parameter along the
        // segment is the same in both frames, so bestT can be applied to the world points at the
        // end.
        var o = box.ToLocal(p0);
        var d = box.DirectionToLocal(p1 - p0);
        var h = box.Half;

        // Room for the two ends plus at most two face crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        AddCrossings(o.X, d.X, h.X, ts, ref n);
        AddCrossings(o.Y, d.Y, h.Y, ts, ref n);
        AddCrossings(o.Z, d.Z, h.Z, ts, ref n);
        ts[n++] = 1f;
        ts[..n].Sort();

        float bestT = 0f;
        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k];
            float t1 = ts[k + 1];
            // The midpoint tells which side of each slab the piece is on; its ends may lie exactly
            // on a face plane, where that would be ambiguous.
            float tm = (t0 + t1) * 0.5f;
            // On this piece every axis is either below, inside or above its slab throughout.
            float num = 0f;
            float den = 0f;
            Accumulate(o.X, d.X, h.X, tm, ref num, ref den);
            Accumulate(o.Y, d.Y, h.Y, tm, ref num, ref den);
            Accumulate(o.Z, d.Z, h.Z, tm, ref num, ref den);
            // num + den * t is half the slope of the squared distance, so its zero is the minimum,
            // held within the piece. With den near 0 the distance is constant here and the start
            // will do. Example: o = (-2,2,0), d = (4,0,0), h = 1: the first piece 0..0.25 has num
            // = -4, den = 16, giving t = 0.25 and squared distance 1.
            float t = den > 1e-20f ? Math.Clamp(-num / den, t0, t1) : t0;
            float dist = PointBoxDistanceSquared(o + d * t, h);
            // Strictly less, so on a tie the earliest point wins: a segment running parallel to a
            // face reports the start of the stretch, not its middle.
            if (dist < best)
            {
                best = dist;
                bestT = t;
            }
        }
        var local = o + d * bestT;
        onSegment = p0 + (p1 - p0) * bestT;
        onBox = box.ToWorld(Vector3.Clamp(local, -h, h));
        return best;
    }

    private static void AddCrossings(float o, float d, float h, Span<float> ts, ref int n)
    {
        // A segment parallel to the slab crosses neither plane, and the divisions below need a
        // usable d.
        if (MathF.Abs(d) < 1e-12f)
        {
            return;
        }
        float ta = (-h - o) / d;
        float tb = (h - o) / d;
        if (ta > 0f && ta < 1f)
        {
            ts[n++] = ta;
        }
        if (tb > 0f && tb < 1f)
        {
            ts[n++] = tb;
        }
    }

    /// <summary>
    /// Adds one axis's share of the half slope, measured to the nearer face plane. An axis inside
    /// its slab adds nothing, since it contributes no distance.
    /// </summary>
    private static void Accumulate(float o, float d, float h, float tm, ref float num, ref float den)
    {
        float q = o + d * tm;
        float bound;
        if (q < -h)
        {
            bound = -h;
        }
        else if (q > h)
        {
            bound = h;
        }
        else
        {
            return;
        }
        num += d * (o - bound);
        den += d * d;
    }

    /// <summary>
    /// How far a capsule sinks into another shape: <paramref name="normal"/> (unit) points from the
    /// other shape towards the capsule. A capsule whose core touches a box is pushed out through
    /// the box face with the cheapest sideways way out.
    /// </summary>
    public static bool CapsulePenetration(in WorldShape capsule, in WorldShape other, out Vector3 normal, out float depth)
    {
        float r = capsule.Radius;
        if (other.Kind == ShapeKind.Capsule)
        {
            float reach = r + other.Radius;
            float d2 = SegmentSegmentDistanceSquared(capsule.A, capsule.B, other.A, other.B, out var pc, out var po);
            if (d2 >= reach * reach)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            float d = MathF.Sqrt(d2);
            // Crossing cores leave no direction between the closest points. The fallback is the
            // horizontal direction between the centres, or X when one is straight above the other;
            // a horizontal normal also passes the floor and ceiling filter in
            // PhysicsWorld.Contacts.
            if (d > 1e-6f)
            {
                normal = (pc - po) / d;
            }
            else
            {
                var away = capsule.Center - other.Center;
                away.Y = 0f;
                normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitX;
            }
            depth = reach - d;
            return true;
        }

        float boxD2 = SegmentBoxDistanceSquared(other, capsule.A, capsule.B, out var ps, out var pb);
        if (boxD2 >= r * r)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        if (boxD2 > 1e-12f)
        {
            float d = MathF.Sqrt(boxD2);
            normal = (ps - pb) / d;
            depth = r - d;
            return true;
        }
        // The core is inside the box: leave through the face that needs the least sideways travel.
        var q = other.ToLocal(ps);
        Span<Vector3> axes = [other.AxisX, other.AxisY, other.AxisZ];
        Span<float> half = [other.Half.X, other.Half.Y, other.Half.Z];
        Span<float> local = [q.X, q.Y, q.Z];
        float bestCost = float.PositiveInfinity;
        normal = Vector3.UnitX;
        depth = r;
        for (int i = 0; i < 3; i++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var w = axes[i] * sign;
                float horizontal = MathF.Sqrt(w.X * w.X + w.Z * w.Z);
                // Skips faces that point mostly up or down. Of three perpendicular axes at most
                // one can be that steep, so sideways faces remain to choose from.
                if (horizontal < 0.5f)
                {
                    continue;
                }
                float faceDistance = half[i] - sign * local[i];
                // Full travel is the way to the face plus the radius; dividing by the horizontal
                // part gives the sideways push, matching how Contacts converts depth. With half 1,
                // local 0.6 and radius 0.3 on a level axis, the near face costs 0.7 and the far
                // one 1.9.
                float cost = (faceDistance + r) / horizontal;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    normal = w;
                    depth = faceDistance + r;
                }
            }
        }
        return true;
    }

    /// <summary>First hit of a ray (unit direction) entering an oriented box; a ray starting inside does not hit.</summary>
    public static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = box.DirectionToLocal(direction);
        Span<float> lo = [o.X, o.Y, o.Z];
        Span<float> ld = [d.X, d.Y, d.Z];
        Span<float> h = [box.Half.X, box.Half.Y, box.Half.Z];
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int axis = -1;
        float faceSign = 0f;
        distance = 0f;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            // A ray parallel to this slab either stays outside it, a miss, or inside it, where the
            // slab sets no limit.
            if (MathF.Abs(ld[i]) < 1e-12f)
            {
                if (MathF.Abs(lo[i]) > h[i])
                {
                    return false;
                }
                continue;
            }
            float t1 = (-h[i] - lo[i]) / ld[i];
            float t2 = (h[i] - lo[i]) / ld[i];
            float sign = -1f;
            // Moving in the negative direction, the ray meets the +h face first. From x = 5
            // heading -X with h = 1, t1 = 6 and t2 = 4 are swapped, giving entry at 4 and a normal
            // along +X.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The ray is inside the box only once it has entered all slabs, so the latest entry
            // names the face that was hit.
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                faceSign = sign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }
        // A negative entry means the origin is inside or the box lies behind. An entry of exactly
        // 0, starting on the face and heading in, is a hit at distance 0.
        if (axis < 0 || enter < 0f)
        {
            return false;
        }
        distance = enter;
        normal = (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ) * faceSign;
        return true;
    }

    /// <summary>First hit of a ray (unit direction) on a capsule or sphere; a ray starting inside does not hit.</summary>
    public static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = capsule.Radius;
        // A start exactly on the surface also counts as inside here, unlike in RayBox.
        if (SegmentPointDistanceSquared(capsule.A, capsule.B, origin, out _) <= r * r)
        {
            return false;
        }
        float best = float.PositiveInfinity;
        var ba = capsule.B - capsule.A;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            var oa = origin - capsule.A;
            float bard = Vector3.Dot(ba, direction);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(direction, oa);
            float oaoa = Vector3.Dot(oa, oa);
            // Coefficients of qa*t*t + 2*qb*t + qc = 0 for the endless cylinder around the core,
            // multiplied through by baba to avoid normalising the axis. They rely on a unit
            // direction. qa nears 0 when the ray runs along the axis, and then only the end
            // spheres can be hit.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            if (qa > 1e-9f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position along the core scaled by its length, so 0..baba spans A to B. Hits
                    // beyond that belong to the end spheres.
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba)
                    {
                        best = t;
                    }
                }
            }
        }
        // Whole spheres are tested. The parts inside the capsule cannot win wrongly, because a ray
        // from outside meets the outer surface first.
        best = MathF.Min(best, RaySphere(capsule.A, r, origin, direction));
        best = MathF.Min(best, RaySphere(capsule.B, r, origin, direction));
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        distance = best;
        var p = origin + direction * best;
        SegmentPointDistanceSquared(capsule.A, capsule.B, p, out var onSegment);
        var n = p - onSegment;
        // With a radius near 0 the hit lies on the core itself and gives no direction, so the
        // normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        return true;
    }

    /// <summary>
    /// Nearer root for a unit direction. A miss, a sphere behind, or an origin inside gives
    /// infinity, which drops out of the caller's Min.
    /// </summary>
    private static float RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, direction);
        float c = Vector3.Dot(oc, oc) - radius * radius;
        float disc = b * b - c;
        if (disc < 0f)
        {
            return float.PositiveInfinity;
        }
        float t = -b - MathF.Sqrt(disc);
        return t >= 0f ? t : float.PositiveInfinity;
    }

    /// <summary>
    /// A segment with nearly no length is treated as the point a, which is how a sphere passes
    /// through here.
    /// </summary>
    public static float SegmentPointDistanceSquared(Vector3 a, Vector3 b, Vector3 p, out Vector3 closest)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + ab * t;
        return Vector3.DistanceSquared(p, closest);
    }

    /// <summary>
    /// p is in the box's frame. Abs folds the point into one corner, and only the excess past a
    /// face counts: (3, 0.5, -2) against half size 1 leaves (2, 0, 1), so 5; inside the result is
    /// 0.
    /// </summary>
    private static float PointBoxDistanceSquared(Vector3 p, Vector3 h)
    {
        var excess = Vector3.Max(Vector3.Abs(p) - h, Vector3.Zero);
        return excess.LengthSquared();
    }
}
