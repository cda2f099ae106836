using System.Runtime.InteropServices;

namespace Tilewright.TestChild;

/// <summary>
/// What a player's folder can hold under a data file's name, for the tests that check every file
/// the game reads or opens is refused with one line unless it is a regular file of sensible size.
/// </summary>
public static class SpecialFile
{
    public const string Missing = "missing";
    public const string Empty = "empty";
    public const string Folder = "folder";
    public const string Pipe = "pipe";
    public const string ZeroDevice = "symlink to /dev/zero";
    public const string NullDevice = "symlink to /dev/null";
    public const string Unreadable = "unreadable";
    public const string Big = "50 MB";

    public static readonly string[] Kinds = [Missing, Empty, Folder, Pipe, ZeroDevice, NullDevice, Unreadable, Big];

    /// <summary>The kinds that can be made for the current user (root reads every file it may open).</summary>
    public static IEnumerable<string> KindsForThisUser => Kinds.Where(k => k != Unreadable || !IsRoot);

    /// <summary>Every kind as a table of one-argument rows, for a test's member data.</summary>
    public static IEnumerable<object[]> KindRows => Kinds.Select(k => new object[] { k });

    /// <summary>The kinds the current user can make, as rows.</summary>
    public static IEnumerable<object[]> KindRowsForThisUser => KindsForThisUser.Select(k => new object[] { k });

    public static bool IsRoot => OperatingSystem.IsLinux() && Native.geteuid() == 0;

    /// <summary>Replaces whatever is at <paramref name="path"/> with <paramref name="kind"/>.</summary>
    public static void Make(string path, string kind)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        else if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            File.Delete(path);
        }
        switch (kind)
        {
            case Missing:
                break;
            case Empty:
                File.WriteAllBytes(path, []);
                break;
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case Pipe:
                if (Native.mkfifo(path, Convert.ToInt32("644", 8)) != 0)
                {
                    throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
                }
                break;
            case ZeroDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case NullDevice:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case Unreadable:
                File.WriteAllText(path, "{}");
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, UnixFileMode.None);
                }
                break;
            case Big:
                using (var stream = new FileStream(path, FileMode.CreateNew))
                {
                    stream.SetLength(50L * 1024 * 1024);
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

#pragma warning disable CA2101, SYSLIB1054 // the path is marshalled as UTF-8 explicitly; test helper
    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

        [DllImport("libc")]
        public static extern uint geteuid();
    }
#pragma warning restore CA2101, SYSLIB1054
}
