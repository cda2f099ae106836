using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tilewright.Bench;

/// <summary>
/// Counts the samples a frame shades: between <see cref="Begin"/> and <see cref="End"/> every
/// fragment that passes the depth test adds one to its pixel's stencil value (a fragment the
/// depth test rejects is not shaded on a rasteriser that tests depth first, as this one does),
/// and the sum of the window's stencil buffer over its pixels is how many times each pixel was
/// shaded. The driver's own fragment count was tried first: it counts every covered sample
/// whatever the depth test says, so it reads the same for any draw order. Measurement only,
/// through the GL entry points raylib loaded; draws must go to the window (its buffer has a stencil).
/// </summary>
internal static unsafe class GlFragmentQuery
{
    private const uint StencilTest = 0x0B90;
    private const uint Always = 0x0207;
    private const uint Keep = 0x1E00;
    private const uint Incr = 0x1E02;
    private const uint StencilBufferBit = 0x0400;
    private const uint StencilIndex = 0x1901;
    private const uint UnsignedByte = 0x1401;
    private const uint PackAlignment = 0x0D05;

    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;
    private static delegate* unmanaged<uint, int, uint, void> _stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> _stencilOp;
    private static delegate* unmanaged<uint, void> _stencilMask;
    private static delegate* unmanaged<int, void> _clearStencil;
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<uint, int, void> _pixelStore;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private static byte[] _stencil = [];

    /// <summary>Starts counting into the window's stencil buffer (call after the frame has begun).</summary>
    public static void Begin()
    {
        if (_enable == null)
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            _enable = (delegate* unmanaged<uint, void>)Entry(library, "glad_glEnable");
            _disable = (delegate* unmanaged<uint, void>)Entry(library, "glad_glDisable");
            _stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Entry(library, "glad_glStencilFunc");
            _stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Entry(library, "glad_glStencilOp");
            _stencilMask = (delegate* unmanaged<uint, void>)Entry(library, "glad_glStencilMask");
            _clearStencil = (delegate* unmanaged<int, void>)Entry(library, "glad_glClearStencil");
            _clear = (delegate* unmanaged<uint, void>)Entry(library, "glad_glClear");
            _pixelStore = (delegate* unmanaged<uint, int, void>)Entry(library, "glad_glPixelStorei");
            _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Entry(library, "glad_glReadPixels");
        }
        Rlgl.DrawRenderBatchActive();
        _stencilMask(0xFF);
        _clearStencil(0);
        _clear(StencilBufferBit);
        _enable(StencilTest);
        _stencilFunc(Always, 0, 0xFF);
        _stencilOp(Keep, Keep, Incr);
    }

    /// <summary>Stops counting; the samples shaded since <see cref="Begin"/> over a <paramref name="width"/> x <paramref name="height"/> frame.</summary>
    public static ulong End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _disable(StencilTest);
        int pixels = width * height;
        if (_stencil.Length < pixels)
        {
            _stencil = new byte[pixels];
        }
        _pixelStore(PackAlignment, 1);
        fixed (byte* p = _stencil)
        {
            _readPixels(0, 0, width, height, StencilIndex, UnsignedByte, p);
        }
        ulong sum = 0;
        for (int i = 0; i < pixels; i++)
        {
            sum += _stencil[i];
        }
        return sum;
    }

    private static nint Entry(nint library, string name)
    {
        nint pointer = *(nint*)NativeLibrary.GetExport(library, name);
        return pointer != 0 ? pointer : throw new InvalidOperationException($"{name} is not loaded");
    }
}
