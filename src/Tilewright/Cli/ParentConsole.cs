using System.Runtime.InteropServices;

namespace Tilewright.Cli;

/// <summary>
/// A player's Windows build is a window program, so a double-click opens no console. Started from
/// a terminal, it joins that terminal's console so its lines and summary still print there. Output
/// already redirected to a file or pipe is left as it is.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;
    private const int FileTypeDisk = 1;
    private const int FileTypePipe = 3;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        nint output = GetStdHandle(StdOutputHandle);
        if (output != 0 && output != -1 && GetFileType(output) is FileTypeDisk or FileTypePipe)
        {
            return;
        }
        // Fails harmlessly when there is no parent console (a double-click) or one is attached.
        AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int handle);

    [DllImport("kernel32.dll")]
    private static extern int GetFileType(nint handle);
}
