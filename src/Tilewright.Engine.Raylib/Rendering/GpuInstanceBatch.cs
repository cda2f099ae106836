using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// A persistent per-instance buffer (matrix + colour) and the vertex array that joins it to a
/// mesh. It lives as long as its batch: each frame only the instance ranges that changed are
/// written with a sub-upload; it is re-created only when the batch outgrows it.
/// </summary>
internal sealed unsafe class GpuInstanceBatch : IDisposable
{
    private GpuMesh _mesh;
    private uint _vertexArray;
    private uint _instanceBuffer;

    public GpuInstanceBatch(GpuMesh mesh, int capacity)
    {
        _mesh = mesh;
        Create(Math.Max(capacity, 16));
    }

    public int Capacity { get; private set; }

    public GpuMesh Mesh => _mesh;

    /// <summary>Bytes sent to the GPU since the last call to <see cref="TakeUploadedBytes"/>.</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>Grows the buffer to hold <paramref name="capacity"/> instances; the caller then uploads them all.</summary>
    public bool EnsureCapacity(int capacity)
    {
        if (capacity <= Capacity)
        {
            return false;
        }
        DeleteGpuObjects();
        Create(Math.Max(capacity, Capacity * 2));
        return true;
    }

    /// <summary>Joins the instance buffer to another mesh (the material switched between textured and plain).</summary>
    public void Rebind(GpuMesh mesh)
    {
        if (ReferenceEquals(mesh, _mesh))
        {
            return;
        }
        _mesh = mesh;
        if (Raylib_cs.Raylib.IsWindowReady() && _vertexArray != 0)
        {
            Rlgl.UnloadVertexArray(_vertexArray);
            CreateVertexArray();
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
        }
    }

    public void Upload(ReadOnlySpan<InstanceData> instances, int start, int count)
    {
        if (count <= 0)
        {
            return;
        }
        if (start < 0 || start + count > instances.Length || start + count > Capacity)
        {
            throw new ArgumentOutOfRangeException(nameof(count), "Instance range outside the buffer.");
        }
        fixed (InstanceData* p = &instances[start])
        {
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, count * InstanceData.SizeInBytes, start * InstanceData.SizeInBytes);
        }
        UploadedBytes += (long)count * InstanceData.SizeInBytes;
    }

    /// <summary>Writes one instance at <paramref name="position"/> of the buffer (a culled copy's entry).</summary>
    public void UploadAt(in InstanceData instance, int position)
    {
        if ((uint)position >= (uint)Capacity)
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "Instance position outside the buffer.");
        }
        fixed (InstanceData* p = &instance)
        {
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, InstanceData.SizeInBytes, position * InstanceData.SizeInBytes);
        }
        UploadedBytes += InstanceData.SizeInBytes;
    }

    public long TakeUploadedBytes()
    {
        long bytes = UploadedBytes;
        UploadedBytes = 0;
        return bytes;
    }

    /// <summary>Draws <paramref name="instances"/> instances of one part of the mesh; the shader must be enabled.</summary>
    public void Draw(SubMeshRange part, int instances)
    {
        if (instances <= 0 || part.IndexCount == 0)
        {
            return;
        }
        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.DrawVertexArrayElementsInstanced(part.IndexStart, part.IndexCount, null, instances);
    }

    public void Dispose()
    {
        DeleteGpuObjects();
        Capacity = 0;
    }

    private void Create(int capacity)
    {
        Capacity = capacity;
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.SizeInBytes, true);
        CreateVertexArray();
        // Unbind the array first so that releasing the buffer bindings does not detach them from it.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    private void CreateVertexArray()
    {
        _vertexArray = Rlgl.LoadVertexArray(); // generates only
        Rlgl.EnableVertexArray(_vertexArray);
        _mesh.BindToCurrentVertexArray();
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        for (uint column = 0; column < 4; column++)
        {
            uint location = ShaderSources.AttribInstanceModel + column;
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, InstanceData.SizeInBytes, (int)(column * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.SetVertexAttribute(ShaderSources.AttribInstanceColor, 4, Rlgl.UNSIGNED_BYTE, true, InstanceData.SizeInBytes, InstanceData.ColorOffsetBytes);
        Rlgl.EnableVertexAttribute(ShaderSources.AttribInstanceColor);
        Rlgl.SetVertexAttributeDivisor(ShaderSources.AttribInstanceColor, 1);
    }

    private void DeleteGpuObjects()
    {
        if (_vertexArray == 0)
        {
            return;
        }
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            Rlgl.UnloadVertexArray(_vertexArray);
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        }
        _vertexArray = 0;
        _instanceBuffer = 0;
    }
}
