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
}
