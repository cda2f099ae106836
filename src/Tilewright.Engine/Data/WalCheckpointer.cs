using Microsoft.Data.Sqlite;

namespace Tilewright.Engine;

/// <summary>
/// Copies the write-ahead log back into the database file on a background thread, on its own
/// connection, so the game's frame never waits for the checkpoint's disk flushes. The writer
/// turns automatic checkpoints off and calls <see cref="Request"/> every so many commits; the
/// writer's own close folds in the rest.
/// </summary>
public sealed class WalCheckpointer : IDisposable
{
    private readonly string _path;
    // Kept and refreshed rather than made per call: the size check runs inside frame commits,
    // which allocate nothing.
    private readonly FileInfo _wal;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _gate = new();
    private volatile bool _stopping;
    private int _completed;

    public WalCheckpointer(string path)
    {
        _path = path;
        _wal = new FileInfo(path + "-wal");
        _thread = new Thread(Loop) { IsBackground = true, Name = System.IO.Path.GetFileName(path) + " checkpoint" };
        _thread.Start();
    }

    /// <summary>Checkpoints completed on the background thread (for tests).</summary>
    public int Completed => Volatile.Read(ref _completed);

    public void Request() => _wake.Set();

    /// <summary>
    /// The writer's own checkpoint, for when the log has outgrown <paramref name="limitBytes"/>:
    /// a writer that commits thousands of times a second (a headless run) always has frames past
    /// what the background pass copied, so the log never starts over and only grows. Done on the
    /// writer's connection between two commits it copies everything and cuts the log to nothing,
    /// after a background pass still running. <see cref="FoldIn.Busy"/> while another process
    /// reads the store: try again at the next commit.
    /// </summary>
    public FoldIn FoldInIfLarger(SqliteConnection writer, long limitBytes)
    {
        ArgumentNullException.ThrowIfNull(writer);
        return FoldInIfLarger(limitBytes, writer, static w =>
        {
            using var command = w.CreateCommand();
            command.CommandText = TruncateSql;
            using var reader = command.ExecuteReader();
            return reader.Read() ? reader.GetInt64(0) : 0;
        });
    }

    /// <summary>
    /// The same through a statement prepared once (<see cref="TruncateSql"/>), for a writer whose
    /// commits allocate nothing. It does not wait for a reader to let go: waiting the writer's
    /// <paramref name="usualWait"/> for one would stall every frame while a reader keeps the log
    /// (a second a commit), and the next commit tries again anyway.
    /// </summary>
    internal FoldIn FoldInIfLarger(SqliteStatement truncate, long limitBytes, TimeSpan usualWait)
    {
        ArgumentNullException.ThrowIfNull(truncate);
        return FoldInIfLarger(limitBytes, (truncate, usualWait), static t => t.truncate.RunForFirstValueWithoutWaiting(t.usualWait));
    }

    /// <summary>One row: busy (1 when a reader kept it from finishing), log frames, copied frames.</summary>
    internal const string TruncateSql = "PRAGMA wal_checkpoint(TRUNCATE);";

    private FoldIn FoldInIfLarger<T>(long limitBytes, T writer, Func<T, long> truncate)
    {
        _wal.Refresh();
        if (!_wal.Exists || _wal.Length <= limitBytes)
        {
            return FoldIn.Small;
        }
        // The background pass would hold the checkpoint and make this one give up at once.
        lock (_gate)
        {
            try
            {
                return truncate(writer) == 0 ? FoldIn.Done : FoldIn.Busy;
            }
            catch (SqliteException)
            {
                return FoldIn.Busy;
            }
        }
    }

    /// <summary>What <see cref="FoldInIfLarger(SqliteConnection, long)"/> did.</summary>
    public enum FoldIn
    {
        /// <summary>The log is within its limit: the background pass is enough.</summary>
        Small,

        /// <summary>Copied and cut.</summary>
        Done,

        /// <summary>A background pass was running: nothing done.</summary>
        Busy,
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }

    private static SqliteConnection Connect(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 2 };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Loop()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                _wake.WaitOne();
                if (_stopping)
                {
                    return;
                }
                try
                {
                    lock (_gate)
                    {
                        connection ??= Connect(_path);
                        using var command = connection.CreateCommand();
                        // PASSIVE never blocks the writer; what it cannot copy now goes next time.
                        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                        command.ExecuteNonQuery();
                    }
                    Interlocked.Increment(ref _completed);
                }
                catch (SqliteException)
                {
                    // Busy or a disk problem: the log just grows until the next request or the close.
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }
}
