using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Tilewright.Engine;

/// <summary>
/// Keeps a second game from using the same data directory: an exclusive lock on
/// <c>tilewright.lock</c>, held as long as this object lives. On Linux a FileStream opened with
/// FileShare.None takes an flock, which the kernel drops when the process dies, so a crashed game
/// leaves the file behind but never a stale lock. The file holds the holder's pid for the message
/// the next game prints; it is left in place on release (removing it would let two games lock two
/// different files under the same name).
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    private FileStream? stream;

    private DataDirectoryLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>Path of the lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock, or returns false at once when another holder has it. Throws
    /// <see cref="DataDirectoryException"/> when the lock file cannot be used at all (a folder, a
    /// pipe or a device in its place, no write access).
    /// </summary>
    public static bool TryAcquire(string directory, [NotNullWhen(true)] out DataDirectoryLock? acquired)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var path = System.IO.Path.Combine(directory, DataDirectory.LockFileName);
        // A pipe would block the open, a device takes any write: only a regular file (or none) is a lock file.
        var kind = DataFile.KindOf(path);
        if (kind is not (DataFileKind.Missing or DataFileKind.Regular))
        {
            throw new DataDirectoryException($"'{path}' is {DataFile.Describe(kind)} where the lock file should be.");
        }
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path) && IsHeldElsewhere(e))
        {
            acquired = null;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"Cannot use the lock file '{path}': {e.Message}", e);
        }

        try
        {
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            stream.Dispose();
            throw new DataDirectoryException($"Cannot use the lock file '{path}': {e.Message}", e);
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        acquired = new DataDirectoryLock(stream, path);
        return true;
    }

    /// <summary>Takes the lock or throws a <see cref="DataDirectoryException"/> naming the holder.</summary>
    public static DataDirectoryLock Acquire(string directory)
    {
        if (TryAcquire(directory, out var acquired))
        {
            return acquired;
        }

        var holder = ReadHolderPid(directory);
        var who = holder is { } pid ? $" (pid {pid.ToString(CultureInfo.InvariantCulture)})" : "";
        throw new DataDirectoryException(
            $"Data directory '{directory}' is in use by another running Tilewright{who}. Close it or pass another --data-dir.");
    }

    /// <summary>
    /// The pid written by the current (or last) holder, or null when none can be read. The lock
    /// shuts out every .NET open of the file, so this reads it with a plain open(2).
    /// </summary>
    public static int? ReadHolderPid(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var path = System.IO.Path.Combine(directory, DataDirectory.LockFileName);
        var text = UnlockedFileReader.TryReadPrefix(path, 32);
        return text is not null && int.TryParse(text.AsSpan().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            ? pid
            : null;
    }

    // The lock taken by another open of the file shows as a sharing violation (EWOULDBLOCK from
    // flock); any other I/O error means the file itself is unusable.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) is 11 or 32 or 33;

    /// <summary>Releases the lock. The file stays.</summary>
    public void Dispose()
    {
        var held = stream;
        stream = null;
        if (held is null)
        {
            return;
        }

        try
        {
            held.SetLength(0);
        }
        catch (IOException)
        {
            // A stale pid in the file is harmless: only the lock decides.
        }

        held.Dispose();
    }
}
