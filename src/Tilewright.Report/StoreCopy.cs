using System.Globalization;

namespace Tilewright.Report;

/// <summary>
/// A private copy of one data directory's <c>events.db</c> (and its write-ahead log) in a temporary
/// folder. The report opens the copy, never the original: the player's folder is only read, works
/// when it is read-only, and SQLite never opens a file that is not a plain file of bounded size.
/// </summary>
internal sealed class StoreCopy : IDisposable
{
    /// <summary>The biggest store copied: 100,000 events of a few hundred bytes are a few tens of MB.</summary>
    public const long MaxStoreBytes = 256L * 1024 * 1024;

    private readonly string _folder;

    private StoreCopy(string folder, string path)
    {
        _folder = folder;
        Path = path;
    }

    /// <summary>The copy to open.</summary>
    public string Path { get; }

    /// <summary>
    /// Copies <paramref name="eventsPath"/>; null when there is nothing to read (missing, empty, or
    /// a device, pipe or other file that reports no length). Throws <see cref="ReportInputException"/>
    /// for a folder in its place, a file over the bound, or one that cannot be read.
    /// </summary>
    public static StoreCopy? Take(string eventsPath)
    {
        if (Directory.Exists(eventsPath))
        {
            throw new ReportInputException(CliQuote(eventsPath) + " is a folder where the event store should be");
        }
        long length = PlainFileLength(eventsPath);
        if (length <= 0)
        {
            return null;
        }
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tilewright-report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var copy = new StoreCopy(folder, System.IO.Path.Combine(folder, "events.db"));
        try
        {
            CopyBounded(eventsPath, copy.Path, MaxStoreBytes);
            // A log left by a killed game holds its last commits; an empty or odd one is left out.
            string wal = eventsPath + "-wal";
            if (!Directory.Exists(wal) && PlainFileLength(wal) > 0)
            {
                CopyBounded(wal, copy.Path + "-wal", MaxStoreBytes);
            }
            return copy;
        }
        catch
        {
            copy.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless; the report itself is done.
        }
    }

    /// <summary>
    /// The length of a file, 0 when it is missing. Devices, pipes and sockets report 0 (also behind
    /// a link), so a positive length means a plain file that can be read without blocking.
    /// </summary>
    private static long PlainFileLength(string path)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            // A link's own length is that of the path it holds: measure what it leads to.
            if (info.LinkTarget is not null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            }
            return info is FileInfo { Exists: true } file ? file.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportInputException("cannot read " + CliQuote(path) + ": " + e.Message);
        }
    }

    private static void CopyBounded(string from, string to, long maxBytes)
    {
        try
        {
            using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (source.Length > maxBytes)
            {
                throw new ReportInputException(string.Create(CultureInfo.InvariantCulture, $"{CliQuote(from)} is {source.Length} bytes, more than the {maxBytes} a report reads"));
            }
            using var target = new FileStream(to, FileMode.CreateNew, FileAccess.Write);
            var buffer = new byte[81920];
            long total = 0;
            int read;
            // The file may grow while it is copied: the bound holds for what is read, not for what was measured.
            while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > maxBytes)
                {
                    throw new ReportInputException(CliQuote(from) + " grew past the size a report reads");
                }
                target.Write(buffer, 0, read);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportInputException("cannot read " + CliQuote(from) + ": " + e.Message);
        }
    }

    internal static string CliQuote(string text) => "'" + text + "'";
}
