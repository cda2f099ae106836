using System.Globalization;
using Microsoft.Data.Sqlite;
using Tilewright.Engine;

namespace Tilewright.Services.Events;

/// <summary>
/// The queue of the analytics and attribution stand-ins: every event they receive, appended to
/// <c>events.db</c> with its payload, the service it went to and the time. Appends wait in memory
/// and reach disk in one transaction per frame (<see cref="CommitFrame"/>) and at dispose, so a
/// killed process loses at most the last frame's events and never leaves a broken file (WAL).
/// Only the newest <see cref="Capacity"/> events are kept: every <see cref="TrimInterval"/> commits,
/// and at open and dispose, the older ones are deleted with one range delete on the key, so
/// between trims the file holds at most that many frames' events more. A store that cannot be
/// opened or written never stops the game: the events wait in memory (the newest
/// <see cref="PendingLimit"/>, the older ones counted as dropped) and the store is tried again
/// every <see cref="ReopenInterval"/> frames. Main thread only.
/// </summary>
public sealed class EventStore : IDisposable
{
    public const string FileName = DataDirectory.EventsFileName;

    public const int DefaultCapacity = 100_000;

    public const int DefaultTrimInterval = 64;

    /// <summary>Commits between two background checkpoints (about 4 pages each, so a log of a few MB).</summary>
    public const int CheckpointInterval = 256;

    /// <summary>Seconds a statement waits for a lock the checkpointer or a reader holds.</summary>
    private const int BusyTimeoutSeconds = 2;

    /// <summary>
    /// Past this size the writer folds the log in itself, and a log that starts over is cut back
    /// to it: a headless run commits faster than the background pass can copy.
    /// </summary>
    internal const long WalLimitBytes = 512 * 1024;

    /// <summary>Commits between two looks at the log's size.</summary>
    internal const int WalLookInterval = 16;

    /// <summary>Events kept in memory while the store cannot be written; older ones are dropped.</summary>
    public const int PendingLimit = 10_000;

    /// <summary>Frames between two attempts to open a store that could not be opened (about 10 s).</summary>
    public const int ReopenInterval = 600;

    private const int SchemaVersion = 1;

    private readonly Queue<PendingEvent> _pending = new();
    private readonly ILog? _log;
    private SqliteConnection? _connection;
    private FrameStatements? _statements;
    private readonly char[] _timeText = new char[EventTime.Pattern.Length];
    private int _framesSinceOpenAttempt;
    private long _droppedSinceReport;
    private long _trimmedThrough;
    private int _commitsSinceTrim;
    private int _commitsSinceCheckpoint;
    private bool _walOverLimit;
    private readonly WalCheckpointer _checkpointer;
    private bool _failing;
    private bool _disposed;
    private int _retryGap;
    private int _framesToRetry;

    /// <summary>Most frames a failing store lets pass between two attempts to write (about a second).</summary>
    public const int MaxRetryGapFrames = 64;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    /// <param name="path">File of the store.</param>
    /// <param name="capacity">How many of the newest events are kept.</param>
    /// <param name="log">Where write failures are reported; the game keeps running without the store.</param>
    /// <param name="trimInterval">Commits between two trims of the oldest events.</param>
    public EventStore(string path, int capacity = DefaultCapacity, ILog? log = null, int trimInterval = DefaultTrimInterval)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(trimInterval, 1);
        Path = path;
        Capacity = capacity;
        TrimInterval = trimInterval;
        _log = log;
        TryOpen();
        _checkpointer = new WalCheckpointer(path);
    }

    /// <summary>True while the file is open; false while events wait in memory for it.</summary>
    public bool IsOpen => _connection is not null;

    /// <summary>Events dropped unwritten because the store could not take them for too long.</summary>
    public long DroppedCount { get; private set; }

    public string Path { get; }

    public int Capacity { get; }

    public int TrimInterval { get; }

    /// <summary>Background checkpoints done so far.</summary>
    internal int CheckpointsCompleted => _checkpointer.Completed;

    /// <summary>Events appended but not yet committed.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Opens the store in a data directory (<c>DIR/events.db</c>).</summary>
    public static EventStore OpenInDirectory(string dataDirectory, ILog? log = null) =>
        new(System.IO.Path.Combine(dataDirectory, FileName), DefaultCapacity, log);

    /// <summary>Queues one event for the next commit. <paramref name="payloadJson"/> is a JSON object.</summary>
    public void Append(DateTimeOffset time, string service, string kind, string payloadJson)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _pending.Enqueue(new PendingEvent(time, service, kind, payloadJson));
        if (_pending.Count > Math.Min(Capacity, PendingLimit))
        {
            // Only reachable while the store cannot be written: memory stays bounded, and the
            // oldest events are the first a full store would trim anyway.
            _pending.Dequeue();
            DroppedCount++;
            _droppedSinceReport++;
        }
    }

    /// <summary>Writes every pending event in one transaction and trims the oldest beyond the capacity.</summary>
    public void CommitFrame() => Commit(forceTrim: false);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Commit(forceTrim: true);
        _disposed = true;
        _checkpointer.Dispose();
        if (_pending.Count > 0)
        {
            // Where the failure was already reported, the loss it caused is a detail of that line.
            string line = "Event store " + Path + " closed with " + _pending.Count.ToString(CultureInfo.InvariantCulture)
                + " events unwritten" + DroppedNote() + ".";
            if (_failing)
            {
                _log?.Info(line);
            }
            else
            {
                _log?.Warning(line);
            }
        }
        CloseConnection();
    }

    private void Commit(bool forceTrim)
    {
        if (_disposed || (_pending.Count == 0 && !(forceTrim && _commitsSinceTrim > 0)))
        {
            return;
        }
        if (_connection is null && !RetryOpen(forceTrim))
        {
            return;
        }
        // A failed write is tried again after 1, 2, 4 ... frames: a full disk must not cost every
        // frame a transaction of everything kept in memory. The close always tries.
        if (_failing && !forceTrim && --_framesToRetry > 0)
        {
            return;
        }
        var st = _statements!;
        bool open = false;
        try
        {
            // Statements prepared once, run on the native handle: a frame's commit allocates nothing.
            st.Begin.Run();
            open = true;
            foreach (var e in _pending)
            {
                st.Insert.Bind(st.Time, FormatTime(e.Time));
                st.Insert.Bind(st.Service, e.Service);
                st.Insert.Bind(st.Kind, e.Kind);
                st.Insert.Bind(st.Payload, e.Payload);
                st.Insert.Run();
            }
            long cut = long.MinValue;
            if (forceTrim || _commitsSinceTrim + 1 >= TrimInterval)
            {
                cut = st.MaxSeq.RunForFirstValue() - Capacity;
                if (cut > _trimmedThrough)
                {
                    // A range delete on the key: costs the rows it removes, never a count.
                    st.Trim.Bind(st.Cut, cut);
                    st.Trim.Run();
                }
            }
            st.Commit.Run();
            open = false;
            if (cut == long.MinValue)
            {
                _commitsSinceTrim++;
            }
            else
            {
                _commitsSinceTrim = 0;
                _trimmedThrough = Math.Max(_trimmedThrough, cut);
            }
            _pending.Clear();
            _retryGap = 0;
            // The log's size is looked at every few commits, and at every commit while it is over
            // its limit and could not be cut yet; the background pass goes every CheckpointInterval.
            ++_commitsSinceCheckpoint;
            if (_walOverLimit || _commitsSinceCheckpoint % WalLookInterval == 0)
            {
                var foldIn = _checkpointer.FoldInIfLarger(st.TruncateLog, WalLimitBytes, TimeSpan.FromSeconds(BusyTimeoutSeconds));
                _walOverLimit = foldIn == WalCheckpointer.FoldIn.Busy;
                if (foldIn == WalCheckpointer.FoldIn.Done)
                {
                    _commitsSinceCheckpoint = 0;
                }
            }
            if (_commitsSinceCheckpoint >= CheckpointInterval)
            {
                _commitsSinceCheckpoint = 0;
                _checkpointer.Request();
            }
            if (_failing)
            {
                _failing = false;
                _log?.Info("Event store writes again: " + Path + DroppedNote());
            }
        }
        catch (SqliteException e)
        {
            // Keep the batch for a later frame; report once per failing streak.
            _retryGap = Math.Clamp(_retryGap * 2, 1, MaxRetryGapFrames);
            _framesToRetry = _retryGap;
            ReportFailure("could not write", e);
        }
        finally
        {
            if (open)
            {
                RollBackQuietly(st);
            }
        }
    }

    private static void RollBackQuietly(FrameStatements st)
    {
        try
        {
            st.Rollback.Run();
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back already (disk full, I/O error): nothing is open then.
        }
    }

    /// <summary>The event's time as <see cref="EventTime.Format"/> writes it, into a reused buffer.</summary>
    private ReadOnlySpan<char> FormatTime(DateTimeOffset time)
    {
        time.UtcDateTime.TryFormat(_timeText, out int written, EventTime.Pattern, CultureInfo.InvariantCulture);
        return _timeText.AsSpan(0, written);
    }

    /// <summary>Opens the store when it could not be opened before: at once at close, else every <see cref="ReopenInterval"/> frames.</summary>
    private bool RetryOpen(bool now)
    {
        if (!now && ++_framesSinceOpenAttempt < ReopenInterval)
        {
            return false;
        }
        _framesSinceOpenAttempt = 0;
        return TryOpen();
    }

    private bool TryOpen()
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // A pipe would hang the open and a device would swallow every event: neither is a store.
            var kind = DataFile.KindOf(Path);
            if (kind is not (DataFileKind.Missing or DataFileKind.Regular))
            {
                throw new IOException("it is " + DataFile.Describe(kind) + ", not a regular file");
            }
            (_connection, _statements) = OpenOrRecover();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Analytics never block play: the events wait in memory and the store is tried again.
            ReportFailure("cannot be opened, keeping events in memory", e);
            return false;
        }
    }

    private void ReportFailure(string what, Exception e)
    {
        if (!_failing)
        {
            _failing = true;
            _log?.Error("Event store " + Path + " " + what + ": " + e.Message);
        }
    }

    private string DroppedNote()
    {
        if (_droppedSinceReport == 0)
        {
            return "";
        }
        string note = " (" + _droppedSinceReport.ToString(CultureInfo.InvariantCulture) + " older events were dropped meanwhile)";
        _droppedSinceReport = 0;
        return note;
    }

    private void CloseConnection()
    {
        _statements?.Dispose();
        _connection?.Dispose();
        (_connection, _statements) = (null, null);
    }

    internal static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    private (SqliteConnection, FrameStatements) OpenOrRecover()
    {
        try
        {
            return Open();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // SQLITE_CORRUPT / SQLITE_NOTADB: the game must start anyway. Keep the bad file for a look.
            string aside = Path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            _log?.Warning("Event store " + Path + " is unreadable (" + e.Message + "); moved to " + aside);
            File.Move(Path, aside);
            File.Delete(Path + "-wal");
            File.Delete(Path + "-shm");
            return Open();
        }
    }

    private (SqliteConnection, FrameStatements) Open()
    {
        var connection = Connect(Path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            // Checkpoints run on a background connection (WalCheckpointer) and at close.
            Execute(connection, "PRAGMA wal_autocheckpoint=0;");
            Execute(connection, "PRAGMA journal_size_limit=" + WalLimitBytes.ToString(CultureInfo.InvariantCulture) + ";");
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS events(
                    seq INTEGER PRIMARY KEY,
                    time TEXT NOT NULL,
                    service TEXT NOT NULL,
                    kind TEXT NOT NULL,
                    payload TEXT NOT NULL);
                """);
            Execute(connection, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ";");

            using (var bounds = connection.CreateCommand())
            {
                bounds.CommandText = "SELECT COALESCE(MIN(seq), 0), COALESCE(MAX(seq), 0) FROM events;";
                using var reader = bounds.ExecuteReader();
                reader.Read();
                long min = reader.GetInt64(0);
                long max = reader.GetInt64(1);
                _trimmedThrough = min - 1;
                if (max - Capacity > _trimmedThrough)
                {
                    // A store written with a larger capacity.
                    using var trim = connection.CreateCommand();
                    trim.CommandText = "DELETE FROM events WHERE seq <= $cut;";
                    trim.Parameters.AddWithValue("$cut", max - Capacity);
                    trim.ExecuteNonQuery();
                    _trimmedThrough = max - Capacity;
                }
            }

            return (connection, new FrameStatements(connection));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private readonly record struct PendingEvent(DateTimeOffset Time, string Service, string Kind, string Payload);

    /// <summary>The statements of a frame's commit, prepared once per connection.</summary>
    private sealed class FrameStatements : IDisposable
    {
        public FrameStatements(SqliteConnection connection)
        {
            var made = new List<SqliteStatement>();
            try
            {
                Begin = Made(new SqliteStatement(connection, "BEGIN;"));
                Commit = Made(new SqliteStatement(connection, "COMMIT;"));
                Rollback = Made(new SqliteStatement(connection, "ROLLBACK;"));
                // An empty text binds NULL: stored as '' so the NOT NULL columns still take it.
                Insert = Made(new SqliteStatement(connection,
                    "INSERT INTO events(time, service, kind, payload) VALUES (ifnull($time, ''), ifnull($service, ''), ifnull($kind, ''), ifnull($payload, ''));"));
                // The newest event always survives a trim, so new keys keep growing without AUTOINCREMENT
                // (which would cost one more page write per commit).
                MaxSeq = Made(new SqliteStatement(connection, "SELECT COALESCE(MAX(seq), 0) FROM events;"));
                Trim = Made(new SqliteStatement(connection, "DELETE FROM events WHERE seq <= $cut;"));
                TruncateLog = Made(new SqliteStatement(connection, WalCheckpointer.TruncateSql));
            }
            catch
            {
                made.ForEach(m => m.Dispose());
                throw;
            }
            Time = Insert.Parameter("$time");
            Service = Insert.Parameter("$service");
            Kind = Insert.Parameter("$kind");
            Payload = Insert.Parameter("$payload");
            Cut = Trim.Parameter("$cut");
            _all = [.. made];

            SqliteStatement Made(SqliteStatement s)
            {
                made.Add(s);
                return s;
            }
        }

        private readonly SqliteStatement[] _all;

        public SqliteStatement Begin { get; }
        public SqliteStatement Commit { get; }
        public SqliteStatement Rollback { get; }
        public SqliteStatement Insert { get; }
        public SqliteStatement MaxSeq { get; }
        public SqliteStatement Trim { get; }
        public SqliteStatement TruncateLog { get; }
        public int Time { get; }
        public int Service { get; }
        public int Kind { get; }
        public int Payload { get; }
        public int Cut { get; }

        public void Dispose()
        {
            foreach (var s in _all)
            {
                s.Dispose();
            }
        }
    }
}
