namespace Tilewright.Engine;

/// <summary>
/// The folder that holds the saves and logs of one player: prefs.db, events.db, logs/ and the
/// lock file of the running game. By default <c>$XDG_DATA_HOME/tilewright</c>, else
/// <c>~/.local/share/tilewright</c>; an explicit folder (the <c>--data-dir</c> option) wins.
/// </summary>
public sealed class DataDirectory
{
    public const string AppFolderName = "tilewright";
    public const string PrefsFileName = "prefs.db";
    public const string EventsFileName = "events.db";
    public const string LogsFolderName = "logs";
    public const string LockFileName = "tilewright.lock";

    private DataDirectory(string root)
    {
        Root = root;
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Root { get; }

    public string PrefsPath => Path.Combine(Root, PrefsFileName);

    public string EventsPath => Path.Combine(Root, EventsFileName);

    public string LogsDirectory => Path.Combine(Root, LogsFolderName);

    public string LockPath => Path.Combine(Root, LockFileName);

    /// <summary>
    /// Resolves, creates and checks the folder (and its logs/ folder).
    /// Throws <see cref="DataDirectoryException"/> when it cannot be created or written.
    /// </summary>
    public static DataDirectory Open(string? explicitDirectory = null)
    {
        var directory = Locate(explicitDirectory);
        directory.Prepare();
        return directory;
    }

    /// <summary>
    /// Resolves the folder for reading only: nothing is created or written, and the folder may be
    /// missing (there is nothing stored yet). Throws <see cref="DataDirectoryException"/> when
    /// the path names a file.
    /// </summary>
    public static DataDirectory Locate(string? explicitDirectory = null)
    {
        if (explicitDirectory is not null && string.IsNullOrWhiteSpace(explicitDirectory))
        {
            throw new DataDirectoryException("The data directory must name a folder.");
        }
        var root = explicitDirectory is null
            ? ResolveDefault(Environment.GetEnvironmentVariable)
            : Path.GetFullPath(explicitDirectory);
        if (File.Exists(root))
        {
            throw new DataDirectoryException($"Data directory '{root}' is a file, not a directory.");
        }
        return new DataDirectory(root);
    }

    /// <summary>
    /// The default folder from the environment: an absolute <c>XDG_DATA_HOME</c> (a relative one is
    /// ignored, as the base-directory convention says), else <c>$HOME/.local/share</c>.
    /// </summary>
    public static string ResolveDefault(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.Combine(Path.GetFullPath(dataHome), AppFolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new DataDirectoryException(
                "Cannot find a data directory: neither XDG_DATA_HOME nor HOME is set; pass --data-dir.");
        }

        return Path.Combine(Path.GetFullPath(home), ".local", "share", AppFolderName);
    }

    private void Prepare()
    {
        var logsKind = DataFile.KindOf(LogsDirectory);
        if (logsKind is not (DataFileKind.Missing or DataFileKind.Folder))
        {
            throw new DataDirectoryException($"'{LogsDirectory}' is {DataFile.Describe(logsKind)} where the logs folder should be.");
        }
        try
        {
            Directory.CreateDirectory(Root);
            Directory.CreateDirectory(LogsDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"Cannot create data directory '{Root}': {e.Message}", e);
        }

        // Creating folders can succeed on a folder we cannot write into (it already existed);
        // a real write tells.
        var probe = Path.Combine(Root, $".write-probe-{Environment.ProcessId}");
        try
        {
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.WriteByte(0);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"Data directory '{Root}' is not writable: {e.Message}", e);
        }
        ThrowOnSpecialLogFiles();
    }

    /// <summary>The log is appended to: a pipe under its name would block the start until some reader came.</summary>
    private void ThrowOnSpecialLogFiles()
    {
        foreach (var file in Directory.EnumerateFileSystemEntries(LogsDirectory, "tilewright*.log"))
        {
            var kind = DataFile.KindOf(file);
            if (kind is not (DataFileKind.Regular or DataFileKind.Missing))
            {
                throw new DataDirectoryException($"'{file}' is {DataFile.Describe(kind)} where a log file should be.");
            }
        }
    }
}
