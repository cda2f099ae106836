using System.Numerics;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Collects flat faces. Callers give every face counter-clockwise as seen from outside in the
/// usual right-handed sense (cross product pointing out). The view is left-handed (+X right, +Z
/// into the screen), which mirrors the picture, so the builder stores each triangle reversed: a face
/// seen from outside is then counter-clockwise on screen and survives back-face culling.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<float> _vertices = [];
    private readonly List<ushort> _indices = [];
    private readonly List<SubMeshRange> _subMeshes = [];
    private int _subMeshStart;

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        Quad(a, b, c, d, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Vertex(a, ua, n);
        Vertex(b, ub, n);
        Vertex(c, uc, n);
        Vertex(d, ud, n);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Vertex(a, ua, n);
        Vertex(b, ub, n);
        Vertex(c, uc, n);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>Closes the current part; faces added afterwards belong to the next material slot.</summary>
    public void EndSubMesh()
    {
        _subMeshes.Add(new SubMeshRange(_subMeshStart, _indices.Count - _subMeshStart));
        _subMeshStart = _indices.Count;
    }

    public MeshData Build()
    {
        if (_indices.Count > _subMeshStart || _subMeshes.Count == 0)
        {
            EndSubMesh();
        }
        return new MeshData([.. _vertices], [.. _indices], [.. _subMeshes]);
    }

    private int Vertex(Vector3 p, Vector2 uv, Vector3 n)
    {
        int index = _vertices.Count / MeshData.FloatsPerVertex;
        if (index > ushort.MaxValue)
        {
            throw new InvalidOperationException("Mesh has too many vertices for 16-bit indices.");
        }
        _vertices.Add(p.X);
        _vertices.Add(p.Y);
        _vertices.Add(p.Z);
        _vertices.Add(uv.X);
        _vertices.Add(uv.Y);
        _vertices.Add(n.X);
        _vertices.Add(n.Y);
        _vertices.Add(n.Z);
        return index;
    }

    private void Triangle(int a, int b, int c)
    {
        // Reversed on purpose, see the class comment.
        _indices.Add((ushort)a);
        _indices.Add((ushort)c);
        _indices.Add((ushort)b);
    }
}
