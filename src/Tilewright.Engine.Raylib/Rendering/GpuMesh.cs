using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>One primitive's vertex and index buffers on the GPU, shared by every batch that draws it.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public GpuMesh(MeshData data)
    {
        Data = data;
        fixed (float* v = data.Vertices)
        {
            VertexBuffer = Rlgl.LoadVertexBuffer(v, data.Vertices.Length * sizeof(float), false);
        }
        // Buffers carry no type: uploading through the array target keeps the element binding of
        // whatever vertex array is current untouched; each batch binds this as its index buffer.
        fixed (ushort* i = data.Indices)
        {
            IndexBuffer = Rlgl.LoadVertexBuffer(i, data.Indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexBuffer();
    }

    public MeshData Data { get; }

    public uint VertexBuffer { get; private set; }

    public uint IndexBuffer { get; private set; }

    /// <summary>Sets this mesh's per-vertex attributes and index buffer on the vertex array that is bound now.</summary>
    public void BindToCurrentVertexArray()
    {
        Rlgl.EnableVertexBuffer(VertexBuffer);
        Rlgl.SetVertexAttribute(ShaderSources.AttribPosition, 3, Rlgl.FLOAT, false, MeshData.VertexStrideBytes, 0);
        Rlgl.EnableVertexAttribute(ShaderSources.AttribPosition);
        Rlgl.SetVertexAttribute(ShaderSources.AttribTexCoord, 2, Rlgl.FLOAT, false, MeshData.VertexStrideBytes, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(ShaderSources.AttribTexCoord);
        Rlgl.SetVertexAttribute(ShaderSources.AttribNormal, 3, Rlgl.FLOAT, false, MeshData.VertexStrideBytes, 5 * sizeof(float));
        Rlgl.EnableVertexAttribute(ShaderSources.AttribNormal);
        Rlgl.EnableVertexBufferElement(IndexBuffer);
    }

    public void Dispose()
    {
        if (VertexBuffer == 0)
        {
            return;
        }
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            Rlgl.UnloadVertexBuffer(VertexBuffer);
            Rlgl.UnloadVertexBuffer(IndexBuffer);
        }
        VertexBuffer = 0;
        IndexBuffer = 0;
    }
}
