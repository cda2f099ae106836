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
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _stopping;
    private int _completed;

    public WalCheckpointer(string path)
    {
        _path = path;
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
    /// writer's connection between two commits it always copies everything, and the next commit
    /// writes the log from its start again. True when it ran.
    /// </summary>
    public static bool FoldInIfLarger(SqliteConnection writer, string databasePath, long limitBytes)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var wal = new FileInfo(databasePath + "-wal");
        if (!wal.Exists || wal.Length <= limitBytes)
        {
            return false;
        }
        try
        {
            using var command = writer.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException)
        {
            // Busy (the background pass holds the checkpoint) or a disk problem: next time.
            return false;
        }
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
                    connection ??= Connect(_path);
                    using var command = connection.CreateCommand();
                    // PASSIVE never blocks the writer; what it cannot copy now goes next time.
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    command.ExecuteNonQuery();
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
