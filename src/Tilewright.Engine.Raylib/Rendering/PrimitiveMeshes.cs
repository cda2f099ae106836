using System.Numerics;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Builds the flat-shaded primitives of <see cref="MeshKind"/>. Round shapes are low-poly on
/// purpose: with one normal per face they read as clean facets under the single light.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 16;
    private const int SphereRings = 10;

    public static MeshData Build(MeshKind kind) => kind switch
    {
        MeshKind.Box => Box(beltTop: false),
        MeshKind.Belt => Box(beltTop: true),
        MeshKind.Plane => Plane(),
        MeshKind.Cylinder => Lathe([new(0f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f), new(0f, -0.5f)]),
        MeshKind.Cone => Lathe([new(0f, 0.5f), new(0.5f, -0.5f), new(0f, -0.5f)]),
        MeshKind.Sphere => Lathe(Arc(0f, SphereRings)),
        MeshKind.Capsule => Lathe(CapsuleProfile()),
        MeshKind.Wedge => Wedge(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown mesh kind."),
    };

    private static MeshData Box(bool beltTop)
    {
        var b = new MeshBuilder();
        Face(b, -Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitY);
        if (beltTop)
        {
            b.EndSubMesh();
        }
        Face(b, Vector3.UnitY, Vector3.UnitZ);
        return b.Build();
    }

    private static MeshData Plane()
    {
        var b = new MeshBuilder();
        FaceAt(b, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>
    /// A box face on the unit cube, normal <paramref name="n"/>, texture up along <paramref name="up"/>.
    /// Texture right is chosen so the picture reads unmirrored from outside in the left-handed view.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 n, Vector3 up) => FaceAt(b, n * 0.5f, n, up);

    private static void FaceAt(MeshBuilder b, Vector3 centre, Vector3 n, Vector3 up)
    {
        var right = Vector3.Cross(n, up) * 0.5f;
        up *= 0.5f;
        QuadOutward(b, n,
            centre - right - up, centre + right - up, centre + right + up, centre - right + up,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    private static MeshData Wedge()
    {
        var b = new MeshBuilder();
        Face(b, -Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitZ, Vector3.UnitY);
        var slopeNormal = Vector3.Normalize(new Vector3(0, 1, 1));
        QuadOutward(b, slopeNormal,
            new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f),
            new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, -0.5f),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.5f;
            TriOutward(b, new Vector3(side, 0, 0),
                new Vector3(x, -0.5f, -0.5f), new Vector3(x, -0.5f, 0.5f), new Vector3(x, 0.5f, -0.5f),
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1));
        }
        return b.Build();
    }

    /// <summary>Quarter-to-quarter arc of radius 0.5 from the top pole to the bottom pole, centre lifted by <paramref name="lift"/>.</summary>
    private static List<Vector2> Arc(float lift, int rings)
    {
        var points = new List<Vector2>(rings + 1);
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            points.Add(new Vector2(MathF.Sin(theta) * 0.5f, MathF.Cos(theta) * 0.5f + lift));
        }
        points[0] = new Vector2(0f, 0.5f + lift);
        points[^1] = new Vector2(0f, -0.5f + lift);
        return points;
    }

    /// <summary>Two half spheres of radius 0.5 joined by a band: 1 wide, 2 tall (y from -1 to 1).</summary>
    private static List<Vector2> CapsuleProfile()
    {
        var top = Arc(0.5f, SphereRings);
        var bottom = Arc(-0.5f, SphereRings);
        var profile = new List<Vector2>();
        profile.AddRange(top.Take(SphereRings / 2 + 1));
        profile.AddRange(bottom.Skip(SphereRings / 2));
        return profile;
    }

    /// <summary>
    /// Surface of revolution about the Y axis of a profile of (radius, y) points running from top to
    /// bottom; every ring segment becomes its own flat face, points of radius 0 close it with triangles.
    /// </summary>
    private static MeshData Lathe(IReadOnlyList<Vector2> profile)
    {
        var b = new MeshBuilder();
        for (int p = 0; p + 1 < profile.Count; p++)
        {
            var p0 = profile[p];
            var p1 = profile[p + 1];
            var d = p1 - p0;
            var n2 = new Vector2(-d.Y, d.X);
            float v0 = 1f - (float)p / (profile.Count - 1);
            float v1 = 1f - (float)(p + 1) / (profile.Count - 1);
            for (int s = 0; s < Segments; s++)
            {
                float a0 = MathF.Tau * s / Segments;
                float a1 = MathF.Tau * (s + 1) / Segments;
                float am = (a0 + a1) * 0.5f;
                var hint = new Vector3(MathF.Cos(am) * n2.X, n2.Y, MathF.Sin(am) * n2.X);
                var u0 = (float)s / Segments;
                var u1 = (float)(s + 1) / Segments;
                var q00 = Ring(p0, a0);
                var q01 = Ring(p0, a1);
                var q10 = Ring(p1, a0);
                var q11 = Ring(p1, a1);
                if (p0.X <= 0f)
                {
                    TriOutward(b, hint, q00, q10, q11, new Vector2((u0 + u1) * 0.5f, v0), new Vector2(u0, v1), new Vector2(u1, v1));
                }
                else if (p1.X <= 0f)
                {
                    TriOutward(b, hint, q00, q01, q10, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2((u0 + u1) * 0.5f, v1));
                }
                else
                {
                    QuadOutward(b, hint, q10, q11, q01, q00, new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0));
                }
            }
        }
        return b.Build();
    }

    private static Vector3 Ring(Vector2 profilePoint, float angle) =>
        new(MathF.Cos(angle) * profilePoint.X, profilePoint.Y, MathF.Sin(angle) * profilePoint.X);

    private static void QuadOutward(MeshBuilder b, Vector3 outward, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        if (Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), outward) >= 0f)
        {
            b.Quad(a, c1, c2, d, ua, ub, uc, ud);
        }
        else
        {
            b.Quad(a, d, c2, c1, ua, ud, uc, ub);
        }
    }

    private static void TriOutward(MeshBuilder b, Vector3 outward, Vector3 a, Vector3 c1, Vector3 c2, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        if (Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), outward) >= 0f)
        {
            b.Tri(a, c1, c2, ua, ub, uc);
        }
        else
        {
            b.Tri(a, c2, c1, ua, uc, ub);
        }
    }
}
