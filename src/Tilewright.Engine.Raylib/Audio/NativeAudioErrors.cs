using System.Runtime.InteropServices;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Quiets the Linux sound library. When it finds no sound card it prints a few dozen lines of
/// its own straight to the process's error stream while the audio device is opened, outside
/// raylib's log; the game reports the missing device itself in one line. Its error handler is
/// replaced by one that does nothing, once per process, before the device is opened.
/// </summary>
internal static unsafe class NativeAudioErrors
{
    private const string Library = "libasound.so.2";

    private static readonly object Gate = new();
    private static nint _library;

    /// <summary>Installs the do-nothing handler; true when the sound library is present and took it.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        lock (Gate)
        {
            if (_library != 0)
            {
                return true;
            }
            if (!NativeLibrary.TryLoad(Library, out var library))
            {
                return false; // no sound library: the audio layer falls back to silence without a word
            }
            if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            {
                NativeLibrary.Free(library);
                return false;
            }
            var set = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler;
            if (set(&Ignore) != 0)
            {
                NativeLibrary.Free(library);
                return false;
            }
            // Kept loaded for the life of the process: the handler lives in the library's state,
            // and the audio layer opens and closes its own handle to the same library.
            _library = library;
            return true;
        }
    }

    // The library's handler is variadic; the fixed arguments are all a handler that reads
    // nothing needs to accept.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
