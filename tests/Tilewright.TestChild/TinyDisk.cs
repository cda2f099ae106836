using System.Diagnostics;

namespace Tilewright.TestChild;

/// <summary>
/// A tmpfs of a few hundred KB mounted on a fresh folder (root on Linux only), to fill to the last
/// byte: the full disk a player's store can meet. Unmounted at dispose.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    private readonly TempDirectory _folder = new();
    private readonly bool _mounted;

    private TinyDisk(int kilobytes)
    {
        _mounted = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", _folder.Path);
    }

    /// <summary>A mounted disk, or null with why not (not root, not Linux, no mount).</summary>
    public static TinyDisk? TryMount(int kilobytes, out string? why)
    {
        if (!OperatingSystem.IsLinux() || !SpecialFile.IsRoot)
        {
            why = "a tmpfs needs root on Linux";
            return null;
        }
        var disk = new TinyDisk(kilobytes);
        if (!disk._mounted)
        {
            disk.Dispose();
            why = "mount -t tmpfs failed";
            return null;
        }
        why = null;
        return disk;
    }

    public string Path => _folder.Path;

    public string File(string name) => _folder.File(name);

    /// <summary>Writes a filler file until the disk has no room left but <paramref name="spareBytes"/>.</summary>
    public void Fill(long spareBytes = 0)
    {
        var free = new DriveInfo(Path).AvailableFreeSpace - spareBytes;
        using var filler = new FileStream(File("filler"), FileMode.Append);
        var block = new byte[4096];
        try
        {
            for (long written = 0; written < free; written += block.Length)
            {
                filler.Write(block, 0, (int)Math.Min(block.Length, free - written));
            }
            filler.Flush();
        }
        catch (IOException)
        {
            // Full already.
        }
    }

    /// <summary>Frees the room the filler took.</summary>
    public void Empty() => System.IO.File.Delete(File("filler"));

    public void Dispose()
    {
        if (_mounted)
        {
            Run("umount", "-l", _folder.Path);
        }
        _folder.Dispose();
    }

    private static bool Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
