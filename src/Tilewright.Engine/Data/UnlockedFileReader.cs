using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tilewright.Engine;

/// <summary>
/// Reads a file that another process holds with FileShare.None. .NET takes an flock on every
/// open on Unix, which fails while the holder has its exclusive lock; open(2) takes none.
/// </summary>
internal static class UnlockedFileReader
{
    private const int ReadOnlyCloseOnExec = 0x80000 | 0x800; // O_RDONLY | O_CLOEXEC | O_NONBLOCK: a pipe never blocks the open

    public static string? TryReadPrefix(string path, int maxBytes)
    {
        try
        {
            using var handle = OperatingSystem.IsWindows() ? File.OpenHandle(path) : OpenUnlocked(path);
            if (handle.IsInvalid)
            {
                return null;
            }

            var buffer = new byte[maxBytes];
            var read = RandomAccess.Read(handle, buffer, 0);
            return Encoding.UTF8.GetString(buffer, 0, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static SafeFileHandle OpenUnlocked(string path) => new((nint)Native.open(path, ReadOnlyCloseOnExec), ownsHandle: true);

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable CA2101, SYSLIB1054 // the path is marshalled as UTF-8 explicitly; no source-generated stub needed for one call
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore CA2101, SYSLIB1054
    }
}
