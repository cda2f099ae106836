using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tilewright.Bench;

/// <summary>
/// Counts the GL draw calls raylib makes, and the instances the instanced ones draw: raylib calls
/// GL through function pointers it exports (glad's), so the bench points the four draw entries at
/// counters that pass the call on. Installed once a window (and so GL) is up; measurement only.
/// </summary>
internal static unsafe class GlDrawCounter
{
    private static delegate* unmanaged<uint, int, int, void> _arrays;
    private static delegate* unmanaged<uint, int, uint, void*, void> _elements;
    private static delegate* unmanaged<uint, int, int, int, void> _arraysInstanced;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> _elementsInstanced;
    private static bool _installed;

    /// <summary>Draw calls since the last <see cref="Reset"/>.</summary>
    public static long Calls { get; private set; }

    /// <summary>Instances drawn by instanced calls since the last <see cref="Reset"/>.</summary>
    public static long Instances { get; private set; }

    public static void Install()
    {
        if (_installed)
        {
            return;
        }
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        _arrays = (delegate* unmanaged<uint, int, int, void>)Swap(library, "glad_glDrawArrays", (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays);
        _elements = (delegate* unmanaged<uint, int, uint, void*, void>)Swap(library, "glad_glDrawElements", (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements);
        _arraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)Swap(library, "glad_glDrawArraysInstanced", (nint)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced);
        _elementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)Swap(library, "glad_glDrawElementsInstanced", (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced);
        _installed = true;
    }

    public static void Reset()
    {
        Calls = 0;
        Instances = 0;
    }

    private static nint Swap(nint library, string name, nint counter)
    {
        var slot = (nint*)NativeLibrary.GetExport(library, name);
        nint original = *slot;
        if (original == 0)
        {
            throw new InvalidOperationException($"{name} is not loaded: open the window first");
        }
        *slot = counter;
        return original;
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Calls++;
        _arrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Calls++;
        _elements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Calls++;
        Instances += instances;
        _arraysInstanced(mode, first, count, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Calls++;
        Instances += instances;
        _elementsInstanced(mode, count, type, indices, instances);
    }
}
