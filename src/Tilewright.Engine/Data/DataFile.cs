using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tilewright.Engine;

/// <summary>
/// Reads a file of the data directory as outside input. Only a regular file is read (a symlink to
/// one is followed): a named pipe would block the open until some writer came along, and a device
/// reports a length of 0 while it hands out bytes without end. The open never blocks, the type is
/// taken from the opened file itself, and the bytes read are bounded, not the length reported.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// What sits at <paramref name="path"/> (symlinks followed; a dangling one is
    /// <see cref="DataFileKind.Missing"/>).
    /// </summary>
    public static DataFileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!HasStatx)
        {
            return Directory.Exists(path) ? DataFileKind.Folder : File.Exists(path) ? DataFileKind.Regular : DataFileKind.Missing;
        }
        var buffer = new byte[Native.StatxSize];
        if (Native.statx(Native.AtFdCwd, path, 0, Native.StatxType, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is Native.ENOENT or Native.ENOTDIR ? DataFileKind.Missing : DataFileKind.Unreadable;
        }
        return KindOfMode(BitConverter.ToUInt16(buffer, Native.StatxModeOffset));
    }

    /// <summary>
    /// The file's bytes when it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// A missing file gives <see cref="DataFileRead.Missing"/>; anything else that cannot be used
    /// gives a result whose <see cref="DataFileRead.Problem"/> says why in a few words.
    /// </summary>
    public static DataFileRead ReadBounded(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (!HasStatx)
        {
            return ReadPortable(path, maxBytes);
        }
        using var handle = new SafeFileHandle(Native.open(path, Native.ReadNonBlocking, 0), ownsHandle: true);
        if (handle.IsInvalid)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is Native.ENOENT or Native.ENOTDIR
                ? DataFileRead.Missing
                : DataFileRead.Refused(errno == Native.EACCES ? "it cannot be read (permission denied)" : $"it cannot be opened (error {errno})");
        }
        var buffer = new byte[Native.StatxSize];
        if (Native.statx((int)handle.DangerousGetHandle(), "", Native.AtEmptyPath, Native.StatxType, buffer) != 0)
        {
            return DataFileRead.Refused("its type cannot be read");
        }
        var kind = KindOfMode(BitConverter.ToUInt16(buffer, Native.StatxModeOffset));
        if (kind != DataFileKind.Regular)
        {
            return DataFileRead.Refused($"it is {Describe(kind)}, not a regular file");
        }
        try
        {
            // Unbuffered, so nothing beyond the bound is ever asked of the file.
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return ReadAtMost(stream, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DataFileRead.Refused("it cannot be read: " + e.Message);
        }
    }

    // statx came with Linux 4.11 and glibc 2.28; without it only folders are told apart.
    private static readonly bool HasStatx = OperatingSystem.IsLinux() && ProbeStatx();

    private static bool ProbeStatx()
    {
        try
        {
            return Native.statx(Native.AtFdCwd, "/", 0, Native.StatxType, new byte[Native.StatxSize]) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Words for a kind, for messages: "a named pipe", "a device", "a folder".</summary>
    public static string Describe(DataFileKind kind) => kind switch
    {
        DataFileKind.Regular => "a regular file",
        DataFileKind.Folder => "a folder",
        DataFileKind.NamedPipe => "a named pipe",
        DataFileKind.Device => "a device",
        DataFileKind.Socket => "a socket",
        DataFileKind.Missing => "missing",
        DataFileKind.Unreadable => "a file whose type cannot be read",
        _ => "not a regular file",
    };

    private static DataFileRead ReadAtMost(Stream stream, int maxBytes)
    {
        // One byte more than allowed tells "too big" without reading on.
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var kept = new MemoryStream();
        while (kept.Length <= maxBytes)
        {
            int want = (int)Math.Min(buffer.Length, maxBytes + 1 - kept.Length);
            int read = stream.Read(buffer, 0, want);
            if (read == 0)
            {
                return DataFileRead.Of(kept.ToArray());
            }
            kept.Write(buffer, 0, read);
        }
        return DataFileRead.Refused($"it is more than {maxBytes} bytes");
    }

    private static DataFileRead ReadPortable(string path, int maxBytes)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return DataFileRead.Refused("it is a folder, not a regular file");
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            return ReadAtMost(stream, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return DataFileRead.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DataFileRead.Refused("it cannot be read: " + e.Message);
        }
    }

    private static DataFileKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => DataFileKind.Regular,
        0x4000 => DataFileKind.Folder,
        0x1000 => DataFileKind.NamedPipe,
        0x2000 or 0x6000 => DataFileKind.Device,
        0xC000 => DataFileKind.Socket,
        _ => DataFileKind.Other,
    };

    private static class Native
    {
        public const int AtFdCwd = -100;
        public const int AtEmptyPath = 0x1000;
        public const uint StatxType = 0x1;
        public const int StatxSize = 256;
        public const int StatxModeOffset = 28;
        public const int ENOENT = 2;
        public const int EACCES = 13;
        public const int ENOTDIR = 20;

        // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC: a pipe opens at once, a terminal is not adopted.
        public const int ReadNonBlocking = 0x800 | 0x100 | 0x80000;

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable CA2101, SYSLIB1054 // paths are marshalled as UTF-8 explicitly; no source-generated stubs needed for two calls
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
#pragma warning restore CA2101, SYSLIB1054
    }
}
