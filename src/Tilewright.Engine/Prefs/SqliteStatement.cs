using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tilewright.Engine;

/// <summary>
/// One prepared statement run straight on the connection's native handle. A frame's commit goes
/// through these instead of <see cref="SqliteCommand"/>: the command path allocates a reader,
/// boxed values and transaction objects on every run (about 2 KB a commit), and the game commits
/// most frames. Text is bound from the string's own characters, so a run allocates nothing.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;

    public SqliteStatement(SqliteConnection connection, string sql)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        int rc = raw.sqlite3_prepare_v2(_db, sql, out _statement);
        if (rc != raw.SQLITE_OK)
        {
            throw Error(rc);
        }
    }

    /// <summary>Makes SQLite wait up to <paramref name="timeout"/> for a lock before a statement on <paramref name="connection"/> reports busy.</summary>
    public static void WaitWhenBusy(SqliteConnection connection, TimeSpan timeout)
    {
        var db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        raw.sqlite3_busy_timeout(db, (int)timeout.TotalMilliseconds);
    }

    /// <summary>The index of the named parameter (such as "$key"), or 0 when the statement has none of that name.</summary>
    public int Parameter(string name) => raw.sqlite3_bind_parameter_index(_statement, name);

    /// <summary>Binds the string's characters; empty text binds NULL (an empty span has no address), so a statement that stores text says ifnull(..., '').</summary>
    public void Bind(int index, string text) => Check(raw.sqlite3_bind_text16(_statement, index, text.AsSpan()));

    /// <summary>Binds characters from a buffer (SQLite copies them); empty binds NULL, as for a string.</summary>
    public void Bind(int index, ReadOnlySpan<char> text) => Check(raw.sqlite3_bind_text16(_statement, index, text));

    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(_statement, index, value));

    public void Bind(int index, double value) => Check(raw.sqlite3_bind_double(_statement, index, value));

    public void BindNull(int index) => Check(raw.sqlite3_bind_null(_statement, index));

    /// <summary>Runs the statement to its end and makes it ready for the next run; a failure is a <see cref="SqliteException"/>.</summary>
    public void Run()
    {
        int rc = raw.sqlite3_step(_statement);
        raw.sqlite3_reset(_statement);
        if (rc is not (raw.SQLITE_DONE or raw.SQLITE_ROW))
        {
            throw Error(rc);
        }
    }

    /// <summary>Runs the statement and gives its first row's first column (0 when it returned no row).</summary>
    public long RunForFirstValue()
    {
        int rc = raw.sqlite3_step(_statement);
        long value = rc == raw.SQLITE_ROW ? raw.sqlite3_column_int64(_statement, 0) : 0;
        raw.sqlite3_reset(_statement);
        if (rc is not (raw.SQLITE_DONE or raw.SQLITE_ROW))
        {
            throw Error(rc);
        }
        return value;
    }

    /// <summary>
    /// <see cref="RunForFirstValue"/> without waiting on a lock or a reader held elsewhere (it
    /// reports busy at once), then waiting up to <paramref name="usualWait"/> again as before.
    /// </summary>
    public long RunForFirstValueWithoutWaiting(TimeSpan usualWait)
    {
        raw.sqlite3_busy_timeout(_db, 0);
        try
        {
            return RunForFirstValue();
        }
        finally
        {
            raw.sqlite3_busy_timeout(_db, (int)usualWait.TotalMilliseconds);
        }
    }

    public void Dispose() => _statement.Dispose();

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            throw Error(rc);
        }
    }

    private SqliteException Error(int rc) => new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(_db).utf8_to_string()}'.", rc);
}
