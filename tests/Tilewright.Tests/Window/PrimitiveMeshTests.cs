/*
 * Builds each MeshKind and checks its vertex and index data without a window. One test covers
 * bounds and parts, one the facing of each triangle, and one that Weld keeps the triangles while
 * dropping duplicate vertices. Kinds feeds all three, so a new enum value is tested at once and
 * must meet the bounds, convexity and winding expected here.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>Geometry of the generated primitives, checked on the CPU: bounds, parts, and winding that survives back-face culling.</summary>
public sealed class PrimitiveMeshTests
{
    public static TheoryData<MeshKind> Kinds => [.. Enum.GetValues<MeshKind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Mesh_FitsItsBounds_HasOnePartPerMaterialSlot_AndCoversEveryIndex(MeshKind kind)
    {
        var mesh = PrimitiveMeshes.Build(kind);
        // A capsule is two units high and the plane is flat; the rest fill a unit cube, so in Y a
        // box spans -0.5 to 0.5 and a capsule -1 to 1.
        float halfHeight = kind == MeshKind.Capsule ? 1f : kind == MeshKind.Plane ? 0f : 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            min = Vector3.Min(min, mesh.Position(v));
            max = Vector3.Max(max, mesh.Position(v));
        }
        Assert.Equal(new Vector3(-0.5f, -halfHeight, -0.5f), min, new Tolerance(1e-5f));
        Assert.Equal(new Vector3(0.5f, halfHeight, 0.5f), max, new Tolerance(1e-5f));

        Assert.Equal(kind.SubMeshCount(), mesh.SubMeshes.Length);
        // Parts must tile the index buffer without gap or overlap: each starts where the last
        // ended, and the final sum equals the index count.
        int next = 0;
        foreach (var part in mesh.SubMeshes)
        {
            Assert.Equal(next, part.IndexStart);
            Assert.True(part.IndexCount > 0 && part.IndexCount % 3 == 0);
            next += part.IndexCount;
        }
        Assert.Equal(mesh.Indices.Length, next);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryTriangle_FacesOutwards_AndIsStoredReversedForTheLeftHandedView(MeshKind kind)
    {
        var mesh = PrimitiveMeshes.Build(kind);
        // A point inside the solid (the wedge's slope runs through the middle of its box).
        var centre = kind == MeshKind.Wedge ? new Vector3(0f, -0.2f, -0.2f) : Vector3.Zero;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Position(mesh.Indices[t]);
            var b = mesh.Position(mesh.Indices[t + 1]);
            var c = mesh.Position(mesh.Indices[t + 2]);
            var normal = mesh.Normal(mesh.Indices[t]);
            var stored = Vector3.Cross(b - a, c - a);
            // A triangle without area has no winding for the next check to judge.
            Assert.True(stored.Length() > 1e-7f, $"degenerate triangle {t / 3} in {kind}");
            // Mirrored by the view, a front face is one whose right-handed cross product points in.
            Assert.True(Vector3.Dot(stored, normal) < 0f, $"triangle {t / 3} of {kind} is wound outwards");
            // The plane contains the centre, so its dot product would be zero and fail the strict
            // test.
            if (kind != MeshKind.Plane)
            {
                // All primitives are convex: the face normal points away from the centre.
                var centroid = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(normal, centroid - centre) > 0f, $"normal of triangle {t / 3} of {kind} points inwards");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Welding_KeepsEveryTriangleInPlace_WithFewerVertices(MeshKind kind)
    {
        var mesh = PrimitiveMeshes.Build(kind);
        var welded = mesh.Weld();
        Assert.Equal(mesh.Indices.Length, welded.Indices.Length);
        Assert.Equal(mesh.SubMeshes, welded.SubMeshes);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            Assert.Equal(mesh.Position(mesh.Indices[i]), welded.Position(welded.Indices[i]));
        }
        Assert.True(welded.VertexCount < mesh.VertexCount || kind == MeshKind.Plane);
        if (kind == MeshKind.Box)
        {
            // Eight is the number of distinct corner positions, so vertices merge by position even
            // where their face normals differ.
            Assert.Equal(8, welded.VertexCount);
        }
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= epsilon;

        /// <summary>
        /// Vectors within the tolerance count as equal though their bits differ, so one constant
        /// hash keeps equal values in agreement.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
