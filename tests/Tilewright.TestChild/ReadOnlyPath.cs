/*
 * Takes write access away from a path and proves it by trying to write, not by looking at the user
 * or the mode bits. The constructor saves the mode, drops the write bits and probes; if the probe
 * still succeeds it adds the immutable attribute through chattr and probes again. Dispose undoes
 * these steps in reverse order.
 */
using System.Diagnostics;

namespace Tilewright.TestChild;

/// <summary>
/// Makes a file or folder unwritable for the test's own process, and writable again at dispose.
/// The permission bits alone do not stop root, so there the immutable attribute is set as well.
/// </summary>
public sealed class ReadOnlyPath : IDisposable
{
    private const UnixFileMode ReadOnlyFile = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Folders keep their execute bits (0555 against 0444 for files), since without them the
    /// entries inside could not be reached.
    /// </summary>
    private const UnixFileMode ReadOnlyFolder = ReadOnlyFile | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private readonly string path;
    private readonly UnixFileMode original;
    /// <summary>
    /// Set only after chattr succeeded, so Dispose clears the attribute only where this instance
    /// added it.
    /// </summary>
    private readonly bool immutable;

    public ReadOnlyPath(string path)
    {
        this.path = path;
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("read-only paths are made with Unix permissions");
        }
        bool folder = Directory.Exists(path);
        original = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, folder ? ReadOnlyFolder : ReadOnlyFile);
        if (CanWrite(path, folder))
        {
            Attribute("+i");
            immutable = true;
            if (CanWrite(path, folder))
            {
                throw new InvalidOperationException($"cannot make '{path}' read-only on this machine");
            }
        }
    }

    public void Dispose()
    {
        // The attribute has to go first: Linux refuses a mode change on an immutable path.
        if (immutable)
        {
            Attribute("-i");
        }
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, original);
        }
    }

    private static bool CanWrite(string path, bool folder)
    {
        try
        {
            if (folder)
            {
                // A random name keeps the probe from overwriting an existing entry. For a file,
                // opening without truncation tests access and leaves the content alone.
                var probe = Path.Combine(path, ".probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            else
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Attribute(string change)
    {
        // Arguments are passed as a list without a shell, so a path with spaces needs no quoting.
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, path]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("cannot run chattr");
        chattr.WaitForExit();
        if (chattr.ExitCode != 0)
        {
            throw new InvalidOperationException($"chattr {change} '{path}' failed with exit code {chattr.ExitCode}");
        }
    }
}
