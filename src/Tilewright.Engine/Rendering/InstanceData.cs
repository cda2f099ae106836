using System.Numerics;
using System.Runtime.InteropServices;

namespace Tilewright.Engine;

/// <summary>
/// What the GPU gets per drawn object: its world matrix (System.Numerics layout, row vectors) and
/// its packed RGBA colour. 68 bytes, tightly packed, the layout of the per-instance vertex buffer.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct InstanceData
{
    public const int SizeInBytes = 68;
    public const int ColorOffsetBytes = 64;

    public Matrix4x4 Model;
    public uint Color;

    public InstanceData(Matrix4x4 model, uint color)
    {
        Model = model;
        Color = color;
    }
}
