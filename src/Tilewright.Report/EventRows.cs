using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Tilewright.Services.Events;

namespace Tilewright.Report;

/// <summary>Reads the events of one store, oldest first, with every size and the work itself bounded.</summary>
internal static class EventRows
{
    /// <summary>The most rows read from one store (the newest): its capacity plus what a killed game left over a trim.</summary>
    public const int MaxEvents = EventStore.DefaultCapacity * 2;

    /// <summary>A payload longer than this (in UTF-8 bytes) is no record of this game's and is skipped.</summary>
    public const int MaxPayloadChars = 16 * 1024;

    /// <summary>
    /// SQLite virtual-machine steps one store may cost, counted in blocks of <see cref="StepsPerCheck"/>:
    /// two scans of the largest store read take about a tenth of it.
    /// </summary>
    internal const long MaxSteps = 2_000_000_000;

    private const int StepsPerCheck = 100_000;

    /// <summary>The longest time, service or kind, in UTF-8 bytes.</summary>
    public const int MaxNameChars = 64;

    /// <summary>No value this game stores is longer; a longer string or blob stops the query at once.</summary>
    private const int MaxValueBytes = 1024 * 1024;

    private static readonly string[] Columns = ["seq", "time", "service", "kind", "payload"];

    /// <summary>
    /// Calls <paramref name="onEvent"/> for each usable event among the newest <see cref="MaxEvents"/>
    /// rows of <paramref name="store"/>, oldest first, with its values as UTF-8 (valid only during
    /// the call); returns the rows left out as damaged (oversized, or a value of the wrong type). A file that is no SQLite store, or a store not of
    /// this game's shape (other columns, generated columns, triggers, views), throws
    /// <see cref="ReportInputException"/>; a store without the events table holds no events.
    /// </summary>
    public static int Read(StoreFile store, string shownPath, EventSink onEvent)
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = store.Uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            Bound(connection);
            Execute(connection, "PRAGMA trusted_schema=OFF;");
            if (!CheckShape(connection, shownPath))
            {
                return 0;
            }
            // One pass over the newest rows, straight through the SQLite API: a row's bytes go to the
            // tally without a string or an object per value, and a damaged row's values are never read.
            var db = connection.Handle!;
            string sql = "SELECT " + Usable + ", time, service, kind, payload FROM events WHERE seq > COALESCE((SELECT seq FROM events ORDER BY seq DESC LIMIT 1 OFFSET "
                + (MaxEvents - 1).ToString(CultureInfo.InvariantCulture) + "), -9223372036854775808) ORDER BY seq;";
            int rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt statement);
            using (statement)
            {
                if (rc != raw.SQLITE_OK)
                {
                    throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
                }
                int damaged = 0;
                while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
                {
                    if (raw.sqlite3_column_int(statement, 0) != 1)
                    {
                        damaged++;
                        continue;
                    }
                    onEvent(new RawEvent(raw.sqlite3_column_blob(statement, 1), raw.sqlite3_column_blob(statement, 2),
                        raw.sqlite3_column_blob(statement, 3), raw.sqlite3_column_blob(statement, 4)));
                }
                if (rc != raw.SQLITE_DONE)
                {
                    throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
                }
                return damaged;
            }
        }
        catch (SqliteException e)
        {
            string why = e.SqliteErrorCode == raw.SQLITE_INTERRUPT ? "it costs more work than a store of this game can" : OneLine(e.Message);
            throw new ReportInputException("cannot read " + ShownText.Quote(shownPath) + ": " + why, e);
        }
    }

    // Nothing in a store may make a value bigger than this game writes, or a query run without end.
    private static void Bound(SqliteConnection connection)
    {
        var db = connection.Handle!;
        raw.sqlite3_limit(db, raw.SQLITE_LIMIT_LENGTH, MaxValueBytes);
        raw.sqlite3_limit(db, raw.SQLITE_LIMIT_SQL_LENGTH, 64 * 1024);
        long checks = 0;
        raw.sqlite3_progress_handler(db, StepsPerCheck, _ => ++checks * StepsPerCheck > MaxSteps ? 1 : 0, null);
    }

    // The game's own table: the five columns, plain; no trigger or view anywhere (a read fires
    // none, but a store that has them was not written by this game).
    private static bool CheckShape(SqliteConnection connection, string shownPath)
    {
        bool hasTable = false;
        using (var schema = connection.CreateCommand())
        {
            schema.CommandText = "SELECT type, name, sql FROM sqlite_schema;";
            using var r = schema.ExecuteReader();
            while (r.Read())
            {
                string type = r.IsDBNull(0) ? "" : r.GetString(0);
                string name = r.IsDBNull(1) ? "" : r.GetString(1);
                if (type is "trigger" or "view")
                {
                    throw Refused(shownPath, "it holds a " + type);
                }
                if (type == "table" && string.Equals(name, "events", StringComparison.OrdinalIgnoreCase))
                {
                    string sql = r.IsDBNull(2) ? "" : r.GetString(2);
                    if (!sql.StartsWith("CREATE TABLE", StringComparison.OrdinalIgnoreCase))
                    {
                        throw Refused(shownPath, "its events table is no plain table");
                    }
                    hasTable = true;
                }
            }
        }
        if (!hasTable)
        {
            return false;
        }
        var found = new List<string>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, hidden FROM pragma_table_xinfo('events');";
            using var r = info.ExecuteReader();
            while (r.Read())
            {
                if (r.GetInt64(1) != 0)
                {
                    throw Refused(shownPath, "its events table has a generated or hidden column");
                }
                found.Add(r.GetString(0));
            }
        }
        if (!found.SequenceEqual(Columns, StringComparer.OrdinalIgnoreCase))
        {
            throw Refused(shownPath, "its events table has other columns than " + string.Join(", ", Columns));
        }
        return true;
    }

    private static ReportInputException Refused(string shownPath, string why) =>
        new(ShownText.Quote(shownPath) + " is no event store of this game: " + why);

    // Types and lengths are checked by SQLite before a value is read, so no row sizes an allocation by itself.
    private static readonly string Usable =
        "(typeof(seq) = 'integer' AND typeof(time) = 'text' AND typeof(service) = 'text' AND typeof(kind) = 'text' AND typeof(payload) = 'text'"
        + Invariant($" AND length(CAST(time AS BLOB)) <= {MaxNameChars} AND length(CAST(service AS BLOB)) <= {MaxNameChars} AND length(CAST(kind AS BLOB)) <= {MaxNameChars}")
        + Invariant($" AND length(CAST(payload AS BLOB)) <= {MaxPayloadChars})");

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    internal static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One event's values as the store holds them (UTF-8), valid only while it is handled.</summary>
internal readonly ref struct RawEvent(ReadOnlySpan<byte> time, ReadOnlySpan<byte> service, ReadOnlySpan<byte> kind, ReadOnlySpan<byte> payload)
{
    public ReadOnlySpan<byte> Time { get; } = time;

    public ReadOnlySpan<byte> Service { get; } = service;

    public ReadOnlySpan<byte> Kind { get; } = kind;

    public ReadOnlySpan<byte> Payload { get; } = payload;
}

internal delegate void EventSink(RawEvent e);
