using System.Numerics;

namespace Tilewright.Engine.Raylib;

/// <summary>A part of a mesh drawn with one material slot: a run of indices.</summary>
public readonly record struct SubMeshRange(int IndexStart, int IndexCount);

/// <summary>
/// CPU-side geometry of one primitive: interleaved vertices (position xyz, uv, normal xyz: 8 floats),
/// 16-bit triangle indices and the index runs of its parts. Faces are flat: every face has its own
/// vertices carrying the face normal.
/// </summary>
public sealed class MeshData
{
    public const int FloatsPerVertex = 8;
    public const int VertexStrideBytes = FloatsPerVertex * sizeof(float);

    public MeshData(float[] vertices, ushort[] indices, SubMeshRange[] subMeshes)
    {
        Vertices = vertices;
        Indices = indices;
        SubMeshes = subMeshes;
    }

    public float[] Vertices { get; }

    public ushort[] Indices { get; }

    public SubMeshRange[] SubMeshes { get; }

    public int VertexCount => Vertices.Length / FloatsPerVertex;

    public Vector3 Position(int vertex) => new(Vertices[vertex * 8], Vertices[vertex * 8 + 1], Vertices[vertex * 8 + 2]);

    public Vector2 TexCoord(int vertex) => new(Vertices[vertex * 8 + 3], Vertices[vertex * 8 + 4]);

    public Vector3 Normal(int vertex) => new(Vertices[vertex * 8 + 5], Vertices[vertex * 8 + 6], Vertices[vertex * 8 + 7]);

    /// <summary>
    /// The same triangles with vertices that share a position merged (texture coordinates and
    /// normals become meaningless). For shaders that take the face normal from screen-space
    /// derivatives and sample no texture.
    /// </summary>
    public MeshData Weld()
    {
        var map = new Dictionary<Vector3, ushort>();
        var vertices = new List<float>();
        var remap = new ushort[VertexCount];
        for (int v = 0; v < VertexCount; v++)
        {
            var p = Position(v);
            if (!map.TryGetValue(p, out ushort index))
            {
                index = (ushort)map.Count;
                map.Add(p, index);
                vertices.AddRange(Vertices.AsSpan(v * FloatsPerVertex, FloatsPerVertex));
            }
            remap[v] = index;
        }
        var indices = new ushort[Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = remap[Indices[i]];
        }
        return new MeshData([.. vertices], indices, SubMeshes);
    }
}
