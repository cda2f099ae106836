using System.Globalization;
using System.Text;
using Tilewright.Engine;

namespace Tilewright.Report;

/// <summary>
/// How one data directory's <c>events.db</c> is opened, never for writing and never creating a
/// file beside it. A store without a write-ahead log is opened in place as immutable (no copy, no
/// lock, no shared-memory file). A store with a log (a game killed, or still running) is copied
/// with its log into a private temporary folder (700, files 600) so its last commits are read
/// without writing into the player's folder; the copy is removed when done or on SIGINT/SIGTERM.
/// </summary>
internal sealed class StoreFile : IDisposable
{
    /// <summary>The biggest store (or log) read: 100,000 events of a few hundred bytes are a few tens of MB.</summary>
    public const long MaxStoreBytes = 256L * 1024 * 1024;

    private readonly string? _copyFolder;

    private StoreFile(string connectionPath, bool immutable, string? copyFolder)
    {
        ConnectionPath = connectionPath;
        Immutable = immutable;
        _copyFolder = copyFolder;
    }

    /// <summary>The file SQLite opens: the original, or the private copy.</summary>
    public string ConnectionPath { get; }

    /// <summary>Opened in place: no log to read, nothing to lock.</summary>
    public bool Immutable { get; }

    /// <summary>The SQLite URI that opens the store read-only.</summary>
    public string Uri => "file:" + UriPath(ConnectionPath) + (Immutable ? "?mode=ro&immutable=1" : "?mode=ro");

    /// <summary>
    /// The store of <paramref name="eventsPath"/>; null when there is nothing to read (missing,
    /// empty, or a device, pipe or socket). Throws <see cref="ReportInputException"/> for a folder
    /// in its place, a file over the bound, or one that cannot be read or copied.
    /// </summary>
    public static StoreFile? Open(string eventsPath)
    {
        long length = RegularLength(eventsPath, "the event store");
        if (length <= 0)
        {
            return null;
        }
        if (length > MaxStoreBytes)
        {
            throw new ReportInputException(string.Create(CultureInfo.InvariantCulture, $"{ShownText.Quote(eventsPath)} is {length} bytes, more than the {MaxStoreBytes} a report reads"));
        }
        string wal = eventsPath + "-wal";
        // An empty or odd log holds no commits and is left out.
        if (RegularLength(wal, "the store's log") <= 0)
        {
            return new StoreFile(eventsPath, immutable: true, copyFolder: null);
        }
        string folder = PrivateFolder.Create();
        try
        {
            string copy = Path.Combine(folder, "events.db");
            CopyBounded(eventsPath, copy);
            CopyBounded(wal, copy + "-wal");
            return new StoreFile(copy, immutable: false, folder);
        }
        catch
        {
            PrivateFolder.Remove(folder);
            throw;
        }
    }

    public void Dispose()
    {
        if (_copyFolder is not null)
        {
            PrivateFolder.Remove(_copyFolder);
        }
    }

    // The length of a regular file (a link followed), 0 for a missing one or for anything that is
    // no regular file: devices, pipes and sockets are never opened.
    private static long RegularLength(string path, string what)
    {
        var kind = DataFile.KindOf(path);
        switch (kind)
        {
            case DataFileKind.Missing or DataFileKind.NamedPipe or DataFileKind.Device or DataFileKind.Socket or DataFileKind.Other:
                return 0;
            case DataFileKind.Folder:
                throw new ReportInputException(ShownText.Quote(path) + " is a folder where " + what + " should be");
            case DataFileKind.Unreadable:
                throw new ReportInputException("cannot read " + ShownText.Quote(path));
        }
        try
        {
            return new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportInputException("cannot read " + ShownText.Quote(path) + ": " + e.Message);
        }
    }

    private static void CopyBounded(string from, string to)
    {
        FileStream source;
        try
        {
            source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportInputException("cannot read " + ShownText.Quote(from) + ": " + e.Message);
        }
        using (source)
        {
            FileStream target;
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }
                target = new FileStream(to, options);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ReportInputException("cannot copy " + ShownText.Quote(from) + " to the temporary folder: " + e.Message);
            }
            using (target)
            {
                var buffer = new byte[81920];
                long total = 0;
                // The file may grow while it is copied: the bound holds for what is read, not for what was measured.
                while (true)
                {
                    int read;
                    try
                    {
                        read = source.Read(buffer, 0, buffer.Length);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw new ReportInputException("cannot read " + ShownText.Quote(from) + ": " + e.Message);
                    }
                    if (read == 0)
                    {
                        return;
                    }
                    total += read;
                    if (total > MaxStoreBytes)
                    {
                        throw new ReportInputException(ShownText.Quote(from) + " grew past the size a report reads");
                    }
                    try
                    {
                        target.Write(buffer, 0, read);
                    }
                    catch (IOException e)
                    {
                        throw new ReportInputException("cannot copy " + ShownText.Quote(from) + " to the temporary folder: " + e.Message);
                    }
                }
            }
        }
    }

    // SQLite decodes %XX in a URI's path: everything but plain path characters is written so.
    private static string UriPath(string path)
    {
        var b = new StringBuilder();
        foreach (byte c in Encoding.UTF8.GetBytes(Path.GetFullPath(path)))
        {
            if (c is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9') or (byte)'/' or (byte)'.' or (byte)'-' or (byte)'_')
            {
                b.Append((char)c);
            }
            else
            {
                b.Append('%').Append(c.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return b.ToString();
    }
}
