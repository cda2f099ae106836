using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tilewright.Engine;

/// <summary>
/// The preference store of the game: the whole table is loaded at open and kept in memory;
/// each frame's changes are written to prefs.db in one transaction.
/// </summary>
/// <remarks>
/// Schema (one table, no rowid):
/// <code>
/// prefs(key TEXT PRIMARY KEY, type INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)
///   type 1 int:    int_value = the value
///   type 2 float:  int_value = the float's 32-bit pattern (what is read back, exact for every float
///                  including NaN and -0); real_value = the same value for people and queries
///                  (NULL for NaN, which SQLite cannot hold)
///   type 3 string: text_value = the text (UTF-8)
/// </code>
/// Durability: WAL journal with synchronous=NORMAL. A commit has reached the WAL file through the
/// operating system before it returns, so a killed process keeps every committed frame and at most
/// loses the frame it was in; an interrupted transaction is rolled back at the next open, so the
/// store is never left half-written. Only a power cut can lose the last few commits (still without
/// corruption); FULL would add an fsync to every frame for that case alone. The log is copied back
/// into the main file on a background thread every <see cref="CheckpointInterval"/> commits, never
/// inside a frame's commit.
/// </remarks>
public sealed partial class SqlitePreferenceStore : PreferenceStore, IDisposable
{
    /// <summary>How long a commit waits for a write lock held elsewhere before it gives up until the next frame.</summary>
    private const int BusyTimeoutSeconds = 1;

    /// <summary>
    /// Commits between two background checkpoints. Every commit adds at least one 4 KB page to the
    /// log, so this keeps it near 128 KB; play commits a few times a second.
    /// </summary>
    public const int CheckpointInterval = 32;

    /// <summary>
    /// Past this size the writer folds the log in itself (see <see cref="WalCheckpointer.FoldInIfLarger(Microsoft.Data.Sqlite.SqliteConnection, long)"/>);
    /// a log that starts over is cut back to it. At 60 commits a second the background pass keeps
    /// the log far below it; only a headless run commits fast enough to get here.
    /// </summary>
    internal const long WalLimitBytes = 256 * 1024;

    /// <summary>Commits between two looks at the log's size (a level's completion may add a few hundred KB at once).</summary>
    internal const int WalLookInterval = 8;

    private const int SqliteReadOnly = 8;
    private const int SqliteCantOpen = 14;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const string SelectAll = "SELECT key, type, int_value, real_value, text_value FROM prefs;";

    private readonly ILog log;
    private readonly HashSet<string> reportedMismatches = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private WalCheckpointer? checkpointer;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A file that is not a readable
    /// database is moved aside as <c>prefs.db.corrupt-TIMESTAMP</c> with an error in the log, and
    /// the game starts with an empty store rather than not at all. A path that cannot be opened
    /// at all (a folder in its place, no access) throws <see cref="DataDirectoryException"/>.
    /// </summary>
    public SqlitePreferenceStore(string path, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log ?? NullLog.Instance;
        ThrowUnlessRegularOrMissing(Path);
        try
        {
            connection = OpenOrMoveAside();
            checkpointer = new WalCheckpointer(Path);
        }
        catch (SqliteException e)
        {
            throw new DataDirectoryException($"Cannot open the preference store '{Path}': {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"Cannot move the unreadable preference store '{Path}' aside: {e.Message}", e);
        }
    }

    /// <summary>
    /// The stored entries, sorted by key, read-only: the database is not changed or moved aside,
    /// and a running game's store can be read meanwhile (SQLite may leave its empty -wal/-shm side
    /// files). A missing file gives no entries and is not created; an unreadable one throws
    /// <see cref="SqliteException"/>.
    /// </summary>
    public static IReadOnlyList<PreferenceEntry> ReadEntries(string path, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ThrowUnlessRegularOrMissing(path);
        if (!File.Exists(path))
        {
            return [];
        }
        if (new FileInfo(path).Length == 0 && !File.Exists(path + "-wal"))
        {
            log?.Warning($"Preference store '{path}' is an empty file (0 bytes): no preferences are stored.");
            return [];
        }

        using var connection = OpenForReading(path);
        var table = new MemoryPreferenceStore();
        using var command = connection.CreateCommand();
        command.CommandText = SelectAll;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (TryReadValue(reader, out var value, out bool clamped))
            {
                if (clamped)
                {
                    log?.Warning(ClampedWarning(path, reader.GetString(0), value));
                }
                table.LoadEntry(reader.GetString(0), value);
            }
            else
            {
                log?.Warning($"Preference store '{path}': ignoring unreadable entry '{reader.GetString(0)}'.");
            }
        }

        return table.Snapshot();
    }

    /// <summary>
    /// A read-only connection to a database that may lie in a folder this process cannot write.
    /// A write-ahead-log database needs its -shm file to be read; where that cannot be created,
    /// the file is opened as immutable, which reads what is in the main file without any locking.
    /// </summary>
    public static SqliteConnection OpenForReading(string path, SqliteOpenMode mode = SqliteOpenMode.ReadOnly)
    {
        ArgumentNullException.ThrowIfNull(path);
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = BusyTimeoutSeconds };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // The log and its -shm file are opened with the first read, not at Open.
            using var probe = connection.CreateCommand();
            probe.CommandText = "SELECT count(*) FROM sqlite_master;";
            probe.ExecuteScalar();
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCantOpen or SqliteReadOnly && File.Exists(path))
        {
            connection.Dispose();
            var immutable = new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            };
            connection = new SqliteConnection(immutable.ToString());
            connection.Open();
            return connection;
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Background checkpoints done so far.</summary>
    internal int CheckpointsCompleted => checkpointer?.Completed ?? 0;

    /// <summary>The open connection, for tests that look under the hood.</summary>
    internal SqliteConnection Connection => connection ?? throw new ObjectDisposedException(nameof(SqlitePreferenceStore));

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (connection is null)
        {
            return;
        }

        try
        {
            Save();
            if (HasPendingChanges)
            {
                log.Error($"Preference store '{Path}' closed with unsaved changes.");
            }
        }
        finally
        {
            // The checkpointer's connection goes first, so the close of the last one folds the log in.
            checkpointer?.Dispose();
            checkpointer = null;
            DisposeCommands();
            connection.Dispose();
            connection = null;
        }
    }

    // Once per key: a component reading it every frame must not flood the log.
    private protected override void ReportTypeMismatch(string key, PreferenceEntry stored, PreferenceType wanted, bool converted)
    {
        if (!reportedMismatches.Add(key))
        {
            return;
        }
        string what = converted ? $"read as the number {stored.ValueText}" : "not a clean number: the default is used";
        log.Warning($"Preference store '{Path}': '{key}' is stored as {stored.TypeName} '{Shorten(stored.ValueText)}' but read as {new PreferenceEntry(key, wanted, 0, 0f, "").TypeName}; {what}.");
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");

    private protected override void ThrowIfUnusable(string? key) =>
        ObjectDisposedException.ThrowIf(connection is null, this);

    private SqliteConnection OpenOrMoveAside()
    {
        bool emptyFile = File.Exists(Path) && new FileInfo(Path).Length == 0;
        try
        {
            var opened = OpenAndLoad();
            if (emptyFile && Count == 0)
            {
                // A truncated save looks like a first launch: say so, or the loss goes unnoticed.
                log.Warning($"Preference store '{Path}' was an empty file (0 bytes): starting with no preferences.");
            }
            return opened;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return MoveAsideAndReopen(e.Message);
        }
        catch (ForeignTableException e)
        {
            return MoveAsideAndReopen(e.Message);
        }
    }

    private SqliteConnection MoveAsideAndReopen(string why)
    {
        var moved = MoveAside();
        log.Error($"Preference store '{Path}' is unreadable ({why}); moved it to '{moved}' and started empty.");
        return OpenAndLoad();
    }

    /// <summary>A folder, a pipe or a device where the store should be cannot hold it, and a pipe would hang the open.</summary>
    private static void ThrowUnlessRegularOrMissing(string path)
    {
        var kind = DataFile.KindOf(path);
        if (kind is not (DataFileKind.Missing or DataFileKind.Regular))
        {
            throw new DataDirectoryException($"'{path}' is {DataFile.Describe(kind)} where the preference store should be.");
        }
    }

    /// <summary>
    /// A <c>prefs</c> table of another shape (another program's, or a damaged schema) cannot be
    /// read or written: the store is treated as unreadable, as a corrupt file is.
    /// </summary>
    private static void ThrowUnlessOwnTable(SqliteConnection target)
    {
        using var command = target.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('prefs');";
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }
        string[] wanted = ["key", "type", "int_value", "real_value", "text_value"];
        var missing = wanted.Where(c => !columns.Contains(c)).ToArray();
        if (missing.Length > 0)
        {
            throw new ForeignTableException($"its prefs table has no column {string.Join(", ", missing)}");
        }
    }

    private sealed class ForeignTableException(string message) : Exception(message);

    private SqliteConnection OpenAndLoad()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            Execute(opened, "PRAGMA journal_mode=WAL;", expect: "wal");
            Execute(opened, "PRAGMA synchronous=NORMAL;");
            // Checkpoints run on the background checkpointer, not inside a frame's commit.
            Execute(opened, "PRAGMA wal_autocheckpoint=0;");
            Execute(opened, "PRAGMA journal_size_limit=" + WalLimitBytes.ToString(CultureInfo.InvariantCulture) + ";");
            Execute(opened, """
                CREATE TABLE IF NOT EXISTS prefs (
                    key TEXT PRIMARY KEY NOT NULL,
                    type INTEGER NOT NULL,
                    int_value INTEGER,
                    real_value REAL,
                    text_value TEXT
                ) WITHOUT ROWID;
                """);
            ThrowUnlessOwnTable(opened);
            LoadRows(opened);
            PrepareCommands(opened);
            return opened;
        }
        catch
        {
            DisposeCommands();
            opened.Dispose();
            throw;
        }
    }

    private void Execute(SqliteConnection target, string sql, string? expect = null)
    {
        using var command = target.CreateCommand();
        command.CommandText = sql;
        var result = Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (expect is not null && !string.Equals(result, expect, StringComparison.OrdinalIgnoreCase))
        {
            log.Warning($"Preference store '{Path}': '{sql}' answered '{result}'.");
        }
    }

    private void LoadRows(SqliteConnection target)
    {
        using var command = target.CreateCommand();
        command.CommandText = SelectAll;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (TryReadValue(reader, out var value, out bool clamped))
            {
                if (clamped)
                {
                    log.Warning(ClampedWarning(Path, key, value));
                }
                Load(key, value);
            }
            else
            {
                HasRowsNotInMemory = true;
                log.Warning($"Preference store '{Path}': ignoring unreadable entry '{key}'.");
            }
        }
    }

    private static string ClampedWarning(string path, string key, PreferenceValue value) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Preference store '{path}': '{key}' holds a whole number outside the 32-bit range; read as {value.Bits}.");

    /// <summary>
    /// One row as a value; false when it is none. A whole number beyond the 32-bit range (a hand
    /// edit) stops at the nearest limit, with <paramref name="clamped"/> set, rather than wrapping
    /// to some unrelated number.
    /// </summary>
    private static bool TryReadValue(SqliteDataReader reader, out PreferenceValue value, out bool clamped)
    {
        value = default;
        clamped = false;
        if (reader.IsDBNull(1))
        {
            return false;
        }

        switch ((PreferenceType)reader.GetInt64(1))
        {
            case PreferenceType.Int when !reader.IsDBNull(2):
                long whole = reader.GetInt64(2);
                int kept = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
                clamped = kept != whole;
                value = PreferenceValue.OfInt(kept);
                return true;
            case PreferenceType.Float when !reader.IsDBNull(2):
                value = PreferenceValue.OfFloatBits(unchecked((int)reader.GetInt64(2)));
                return true;
            case PreferenceType.Float when !reader.IsDBNull(3):
                value = PreferenceValue.OfFloat((float)reader.GetDouble(3));
                return true;
            case PreferenceType.String when !reader.IsDBNull(4):
                value = PreferenceValue.OfString(reader.GetString(4));
                return true;
            default:
                return false;
        }
    }

    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.corrupt-{stamp}";
        File.Move(Path, target, overwrite: true);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(Path + suffix))
            {
                File.Move(Path + suffix, target + suffix, overwrite: true);
            }
        }

        return target;
    }
}
