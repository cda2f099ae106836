using System.Numerics;
using System.Runtime.InteropServices;

namespace Tilewright.Engine;

/// <summary>
/// What the GPU gets per drawn object: its world matrix (System.Numerics layout, row vectors) and
/// its packed RGBA colour, padded to 80 bytes so every instance starts 16-byte aligned (a software
/// rasteriser fetches aligned attributes measurably faster). The layout of the per-instance buffer.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4, Size = SizeInBytes)]
public struct InstanceData
{
    public const int SizeInBytes = 80;
    public const int ColorOffsetBytes = 64;

    public Matrix4x4 Model;
    public uint Color;

    public InstanceData(Matrix4x4 model, uint color)
    {
        Model = model;
        Color = color;
    }
}
