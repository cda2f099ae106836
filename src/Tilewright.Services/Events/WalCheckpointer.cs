using Microsoft.Data.Sqlite;

namespace Tilewright.Services.Events;

/// <summary>
/// Copies the write-ahead log back into the database file on a background thread, on its own
/// connection, so the game's frame never waits for the checkpoint's disk flushes. The writer
/// turns automatic checkpoints off and calls <see cref="Request"/> every so many commits.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    private readonly string _path;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _stopping;
    private int _completed;

    public WalCheckpointer(string path)
    {
        _path = path;
        _thread = new Thread(Loop) { IsBackground = true, Name = "events.db checkpoint" };
        _thread.Start();
    }

    /// <summary>Checkpoints completed on the background thread (for tests).</summary>
    public int Completed => Volatile.Read(ref _completed);

    public void Request() => _wake.Set();

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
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
                    connection ??= EventStore.Connect(_path, SqliteOpenMode.ReadWrite);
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
