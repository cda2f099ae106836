/*
 * Checks the overlap, distance, penetration and ray functions of Geometry on shapes built straight
 * from numbers, with no world or colliders. Named cases with hand-worked answers are looked up by
 * key and tried in both argument orders, while random boxes and segments are compared with slower
 * ways of getting the same answer. The random runs use fixed seeds, so a failing case number can
 * be reproduced. The box oracle builds on SegmentBoxDistanceSquared, which has its own sampling
 * test, so if both fail, start with the distance.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Physics;

public class GeometryTests
{
    /// <summary>
    /// Takes full edge lengths and halves them for WorldShape. Angles are in degrees, and yaw
    /// precedes pitch in the parameters although pitch goes first into the vector.
    /// </summary>
    private static WorldShape Box(float x, float y, float z, float sx = 1f, float sy = 1f, float sz = 1f, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        WorldShape.Box(new Vector3(x, y, z), MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, roll)), new Vector3(sx, sy, sz) * 0.5f);

    /// <summary>
    /// A sphere is a capsule whose end points coincide, so sphere cases exercise the capsule code
    /// with a segment of zero length.
    /// </summary>
    private static WorldShape Sphere(float x, float y, float z, float r) => WorldShape.Capsule(new Vector3(x, y, z), new Vector3(x, y, z), r);

    private static WorldShape Capsule(Vector3 a, Vector3 b, float r) => WorldShape.Capsule(a, b, r);

    /// <summary>
    /// Boxes that merely touch count as apart. A box turned 45 degrees reaches 0.707, so against a
    /// face at 0.5 the limit is 1.207: 1.2 overlaps and 1.22 does not. Two crossed edges meet at 2
    /// * 0.707 = 1.414, between 1.38 and 1.45. The bar turned by 30 degrees has its middle at z =
    /// -0.577 where x = 1; a capsule at -0.327 is 0.25 * cos 30 = 0.217 from that middle line, just
    /// over the 0.1 + 0.1 needed to touch.
    /// </summary>
    private static readonly Dictionary<string, (WorldShape A, WorldShape B, bool Overlap)> Cases = new()
    {
        ["boxes apart"] = (Box(0, 0, 0), Box(1.1f, 0, 0), false),
        ["boxes face to face"] = (Box(0, 0, 0), Box(1f, 0, 0), false),
        ["boxes sunk"] = (Box(0, 0, 0), Box(0.9f, 0, 0), true),
        ["box on a floor"] = (Box(0, 0.55f, 0, 1, 0.1f, 1), Box(0, 0, 0, 10, 1, 10), false),
        ["diamond corner reaches"] = (Box(0, 0, 0), Box(1.2f, 0, 0, yaw: 45), true),
        ["diamond corner short"] = (Box(0, 0, 0), Box(1.22f, 0, 0, yaw: 45), false),
        // Separated only along an edge-edge axis: face axes all overlap.
        ["crossed edges apart"] = (Box(0, 0, 0, roll: 45), Box(0, 1.45f, 0, pitch: 45), false),
        ["crossed edges sunk"] = (Box(0, 0, 0, roll: 45), Box(0, 1.38f, 0, pitch: 45), true),
        ["sphere near box corner"] = (Box(0, 0, 0), Sphere(0.8f, 0.8f, 0, 0.5f), true),
        ["sphere in corner gap"] = (Box(0, 0, 0), Sphere(0.86f, 0.86f, 0, 0.5f), false),
        ["sphere beside face"] = (Box(0, 0, 0), Sphere(0, 0, 0.99f, 0.5f), true),
        ["spheres apart"] = (Sphere(0, 0, 0, 0.5f), Sphere(1.01f, 0, 0, 0.5f), false),
        ["spheres sunk"] = (Sphere(0, 0, 0, 0.5f), Sphere(0.99f, 0, 0, 0.5f), true),
        ["crossed capsules close"] = (Capsule(new(-2, 0, 0), new(2, 0, 0), 0.3f), Capsule(new(0, 0.55f, -2), new(0, 0.55f, 2), 0.3f), true),
        ["crossed capsules apart"] = (Capsule(new(-2, 0, 0), new(2, 0, 0), 0.3f), Capsule(new(0, 0.65f, -2), new(0, 0.65f, 2), 0.3f), false),
        ["capsule past segment end"] = (Capsule(new(0, 0, 0), new(0, 2, 0), 0.5f), Sphere(0, 2.9f, 0, 0.5f), true),
        ["capsule beyond segment end"] = (Capsule(new(0, 0, 0), new(0, 2, 0), 0.5f), Sphere(0.6f, 2.9f, 0, 0.5f), false),
        ["capsule lying along box edge"] = (Box(0, 0, 0), Capsule(new(-3, 0.7f, 0.7f), new(3, 0.7f, 0.7f), 0.25f), false),
        ["capsule across rotated box"] = (Box(0, 0, 0, 4, 0.2f, 0.2f, yaw: 30), Capsule(new(1, -2, -0.327f), new(1, 2, -0.327f), 0.1f), false),
        ["capsule through rotated box"] = (Box(0, 0, 0, 4, 0.2f, 0.2f, yaw: 30), Capsule(new(1, -2, -0.577f), new(1, 2, -0.577f), 0.1f), true),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Overlaps_MatchesHandWorkedCases_BothWaysRound(string name)
    {
        var (a, b, expected) = Cases[name];
        Assert.True(expected == Geometry.Overlaps(a, b), name);
        // The swapped call catches a pair of shape kinds that is handled differently in its
        // mirrored order.
        Assert.True(expected == Geometry.Overlaps(b, a), name + " (swapped)");
    }

    /// <summary>
    /// The samples lie on the same segment, so the exact distance must not exceed their minimum. It
    /// may undercut it by no more than the sample spacing, since distance to a box changes no
    /// faster than the point moves: a segment 8 long allows 8 / 4000 = 0.002.
    /// </summary>
    [Fact]
    public void SegmentBoxDistance_IsExact_AgainstDenseSampling()
    {
        var random = new Random(7);
        for (int n = 0; n < 400; n++)
        {
            var box = Box(R(random, 2), R(random, 2), R(random, 2), 0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 3,
                yaw: random.NextSingle() * 360, pitch: random.NextSingle() * 360, roll: random.NextSingle() * 360);
            var p0 = new Vector3(R(random, 5), R(random, 5), R(random, 5));
            // One case in ten collapses the segment to a point, where its direction and length are
            // degenerate.
            var p1 = n % 10 == 0 ? p0 : new Vector3(R(random, 5), R(random, 5), R(random, 5));

            float exact = MathF.Sqrt(Geometry.SegmentBoxDistanceSquared(box, p0, p1, out var onSegment, out var onBox));
            float sampled = float.PositiveInfinity;
            const int samples = 4000;
            for (int i = 0; i <= samples; i++)
            {
                var p = Vector3.Lerp(p0, p1, i / (float)samples);
                var local = box.ToLocal(p);
                // In the box's own frame, distance is what sticks out beyond the half extents; an
                // axis within them adds zero, so a point inside gives zero.
                sampled = MathF.Min(sampled, Vector3.Max(Vector3.Abs(local) - box.Half, Vector3.Zero).Length());
            }
            float slack = Vector3.Distance(p0, p1) / samples + 1e-4f;
            Assert.True(exact <= sampled + 1e-4f && exact >= sampled - slack, $"case {n}: exact {exact}, sampled {sampled}");
            Assert.True(MathF.Abs(Vector3.Distance(onSegment, onBox) - exact) < 1e-3f, $"case {n}: witness points disagree");
        }
    }

    /// <summary>
    /// Near contact the two methods may differ by rounding. An answer is demanded only if the boxes
    /// meet even when shrunk by 0.01 per face, or miss even when grown by as much; cases in between
    /// assert nothing. The smallest half extent is 0.1, so shrinking cannot turn a box inside out.
    /// </summary>
    [Fact]
    public void BoxBox_AgreesWithAnEdgeCrossingOracle_AwayFromTheTolerance()
    {
        var random = new Random(11);
        int overlapping = 0;
        for (int n = 0; n < 3000; n++)
        {
            var size = new Vector3(0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle() * 2);
            var a = Box(0, 0, 0, size.X, size.Y, size.Z, yaw: random.NextSingle() * 360, pitch: random.NextSingle() * 360, roll: random.NextSingle() * 360);
            var b = Box(R(random, 1.8f), R(random, 1.8f), R(random, 1.8f), 0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle() * 2,
                yaw: random.NextSingle() * 360, pitch: random.NextSingle() * 360, roll: random.NextSingle() * 360);
            bool sat = Geometry.Overlaps(a, b);
            // Boxes shrunk by a margin that still meet must be reported; grown ones that miss must not.
            if (OracleIntersect(Scaled(a, -0.01f), Scaled(b, -0.01f)))
            {
                Assert.True(sat, $"case {n}: missed an overlap");
                overlapping++;
            }
            if (!OracleIntersect(Scaled(a, 0.01f), Scaled(b, 0.01f)))
            {
                Assert.False(sat, $"case {n}: reported a gap as overlap");
            }
        }
        Assert.InRange(overlapping, 300, 2700); // the layout exercises both answers
    }

    [Fact]
    public void CapsulePenetration_PushesOutOfBoxesAlongTheNearestSideFace()
    {
        // The wall's face is at x = 0.1 and the capsule's axis at 0.5, a gap of 0.4, so a radius
        // of 0.5 is sunk by 0.1.
        var wall = Box(0, 1, 0, 0.2f, 2, 10);
        var capsule = Capsule(new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, 1.5f, 0), 0.5f);
        Assert.True(Geometry.CapsulePenetration(capsule, wall, out var normal, out float depth));
        Assert.True(Vector3.Distance(Vector3.UnitX, normal) < 1e-4f, normal.ToString());
        Assert.Equal(0.1f, depth, 4);

        // Now the axis itself lies inside the wall, so no gap gives a direction. The nearer face
        // is at -0.1, and the way out is 0.05 to that face plus the radius, 0.55 in all.
        var inside = Capsule(new Vector3(-0.05f, 0.5f, 0), new Vector3(-0.05f, 1.5f, 0), 0.5f);
        Assert.True(Geometry.CapsulePenetration(inside, wall, out normal, out depth));
        Assert.True(Vector3.Distance(-Vector3.UnitX, normal) < 1e-4f, normal.ToString());
        Assert.Equal(0.55f, depth, 4);
    }

    /// <summary>
    /// One row serves both shapes because the box's half extent and the sphere's radius are both
    /// 0.5 and the hitting rays run through the centre: from z = -5 either surface is 4.5 away. A
    /// ray that starts inside reports no hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, true, 4.5f)]
    [InlineData(0f, 0f, -5f, 0f, 0f, -1f, false, 0f)]
    [InlineData(0f, 0.6f, -5f, 0f, 0f, 1f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, false, 0f)] // starts inside
    [InlineData(3f, 0f, 0f, -1f, 0f, 0f, true, 2.5f)]
    public void Rays_HitBoxesAndSpheresAtTheEntryPoint(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        Assert.Equal(hits, Geometry.RayBox(Box(0, 0, 0), origin, dir, out float t, out var n));
        if (hits)
        {
            Assert.Equal(distance, t, 4);
            Assert.True(Vector3.Dot(n, dir) < -0.99f);
        }
        Assert.Equal(hits, Geometry.RayCapsule(Sphere(0, 0, 0, 0.5f), origin, dir, out t, out n));
        if (hits)
        {
            Assert.Equal(distance, t, 4);
            Assert.True(Vector3.Dot(n, dir) < -0.99f);
        }
    }

    /// <summary>
    /// The side is met at 5 - 0.5 = 4.5. The upper cap ends at y = 2 + 0.5 = 2.5, so the ray coming
    /// down from 10 travels 7.5.
    /// </summary>
    [Fact]
    public void RayCapsule_HitsTheSideAndTheCaps()
    {
        var capsule = Capsule(new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f);
        Assert.True(Geometry.RayCapsule(capsule, new Vector3(-5, 1, 0), Vector3.UnitX, out float side, out _));
        Assert.Equal(4.5f, side, 4);
        Assert.True(Geometry.RayCapsule(capsule, new Vector3(0, 10, 0), -Vector3.UnitY, out float top, out var normal));
        Assert.Equal(7.5f, top, 4);
        Assert.True(Vector3.Distance(Vector3.UnitY, normal) < 1e-4f);
    }

    /// <summary>
    /// Spreads 0 to 1 over -range to range. Each call draws from the caller's generator, so adding
    /// or reordering calls changes the cases that follow.
    /// </summary>
    private static float R(Random random, float range) => (random.NextSingle() * 2f - 1f) * range;

    /// <summary>
    /// The margin goes onto each half extent, so an edge length changes by twice as much. The axes
    /// are laid out as matrix rows because System.Numerics multiplies row vectors, which makes each
    /// row the place where a unit axis ends up.
    /// </summary>
    private static WorldShape Scaled(in WorldShape box, float margin)
    {
        var rotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            box.AxisX.X, box.AxisX.Y, box.AxisX.Z, 0,
            box.AxisY.X, box.AxisY.Y, box.AxisY.Z, 0,
            box.AxisZ.X, box.AxisZ.Y, box.AxisZ.Z, 0,
            0, 0, 0, 1));
        return WorldShape.Box(box.Center, rotation, box.Half + new Vector3(margin));
    }

    /// <summary>Two boxes meet when an edge of one reaches the other, or one holds the other's centre.</summary>
    private static bool OracleIntersect(in WorldShape a, in WorldShape b) =>
        EdgesTouch(a, b) || EdgesTouch(b, a) || Inside(a, b.Center) || Inside(b, a.Center);

    private static bool Inside(in WorldShape box, Vector3 p)
    {
        var l = Vector3.Abs(box.ToLocal(p));
        return l.X <= box.Half.X && l.Y <= box.Half.Y && l.Z <= box.Half.Z;
    }

    /// <summary>
    /// Tries the 12 edges of one box against the other as a solid. Corners i and j differ in one
    /// bit, that is, along one axis, and skipping j &lt; i avoids trying a pair twice: corner 3
    /// drops its links to 2 and 1 and keeps the one to 7.
    /// </summary>
    private static bool EdgesTouch(in WorldShape edges, in WorldShape box)
    {
        for (int i = 0; i < 8; i++)
        {
            for (int axis = 0; axis < 3; axis++)
            {
                int j = i ^ (1 << axis);
                if (j < i)
                {
                    continue;
                }
                // A distance of zero also covers an edge lying wholly inside the box, not just one
                // that crosses its surface.
                if (Geometry.SegmentBoxDistanceSquared(box, Corner(edges, i), Corner(edges, j), out _, out _) <= 0f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Bits 0, 1 and 2 of i pick the side on X, Y and Z: 5 is binary 101, which gives +X, -Y, +Z.
    /// </summary>
    private static Vector3 Corner(in WorldShape box, int i) => box.ToWorld(new Vector3(
        (i & 1) == 0 ? -box.Half.X : box.Half.X,
        (i & 2) == 0 ? -box.Half.Y : box.Half.Y,
        (i & 4) == 0 ? -box.Half.Z : box.Half.Z));
}
