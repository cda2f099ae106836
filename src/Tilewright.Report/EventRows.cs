using System.Globalization;
using SQLitePCL;
using Tilewright.Services.Events;

namespace Tilewright.Report;

/// <summary>
/// Reads the events of one store, oldest first, with every size and the work itself bounded.
/// Straight through the SQLite API: a row's bytes go to the tally without a string or an object
/// per value, and a damaged row's values are never read.
/// </summary>
internal static class EventRows
{
    /// <summary>The most rows read from one store (the newest): its capacity plus what a killed game left over a trim.</summary>
    public const int MaxEvents = EventStore.DefaultCapacity * 2;

    /// <summary>A payload longer than this (in UTF-8 bytes) is no record of this game's and is skipped.</summary>
    public const int MaxPayloadChars = 16 * 1024;

    /// <summary>The longest time, service or kind, in UTF-8 bytes.</summary>
    public const int MaxNameChars = 64;

    /// <summary>
    /// SQLite virtual-machine steps one store may cost, counted in blocks of <see cref="StepsPerCheck"/>:
    /// a pass over the largest store read takes about a tenth of it.
    /// </summary>
    internal const long MaxSteps = 2_000_000_000;

    private const int StepsPerCheck = 100_000;

    /// <summary>No value this game stores is longer; a longer string or blob stops the query at once.</summary>
    private const int MaxValueBytes = 1024 * 1024;

    private static readonly string[] Columns = ["seq", "time", "service", "kind", "payload"];

    // Types and lengths are checked by SQLite before a value is read, so no row sizes an allocation by itself.
    private static readonly string Usable =
        "(typeof(seq) = 'integer' AND typeof(time) = 'text' AND typeof(service) = 'text' AND typeof(kind) = 'text' AND typeof(payload) = 'text'"
        + Invariant($" AND length(CAST(time AS BLOB)) <= {MaxNameChars} AND length(CAST(service AS BLOB)) <= {MaxNameChars} AND length(CAST(kind AS BLOB)) <= {MaxNameChars}")
        + Invariant($" AND length(CAST(payload AS BLOB)) <= {MaxPayloadChars})");

    // The newest rows in order: seq is the table's rowid, so neither part sorts.
    private static readonly string RowsQuery = "SELECT " + Usable + ", time, service, kind, payload FROM events WHERE seq > COALESCE((SELECT seq FROM events ORDER BY seq DESC LIMIT 1 OFFSET "
        + (MaxEvents - 1).ToString(CultureInfo.InvariantCulture) + "), -9223372036854775808) ORDER BY seq;";

    // The schema's objects, then the events table's columns (none when there is no such table).
    private const string ShapeQuery = "SELECT type, name, sql, 0 FROM sqlite_schema UNION ALL SELECT 'column', name, NULL, hidden FROM pragma_table_xinfo('events');";

    static EventRows() => Batteries_V2.Init();

    /// <summary>
    /// Calls <paramref name="onEvent"/> for each usable event among the newest <see cref="MaxEvents"/>
    /// rows of <paramref name="store"/>, oldest first, with its values as UTF-8 (valid only during
    /// the call); returns the rows left out as damaged (oversized, or a value of the wrong type).
    /// A file that is no SQLite store, or a store not of this game's shape (other columns,
    /// generated columns, triggers, views), throws <see cref="ReportInputException"/>; a store
    /// without the events table holds no events.
    /// </summary>
    public static int Read(StoreFile store, string shownPath, EventSink onEvent)
    {
        int rc = raw.sqlite3_open_v2(store.Uri, out sqlite3 db, raw.SQLITE_OPEN_READONLY | raw.SQLITE_OPEN_URI | raw.SQLITE_OPEN_NOMUTEX, null);
        using (db)
        {
            Check(db, rc, shownPath);
            Bound(db);
            Check(db, raw.sqlite3_exec(db, "PRAGMA trusted_schema=OFF;"), shownPath);
            if (!CheckShape(db, shownPath))
            {
                return 0;
            }
            Check(db, raw.sqlite3_prepare_v2(db, RowsQuery, out sqlite3_stmt statement), shownPath);
            using (statement)
            {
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
                Check(db, rc, shownPath);
                return damaged;
            }
        }
    }

    private static void Check(sqlite3 db, int rc, string shownPath)
    {
        if (rc is raw.SQLITE_OK or raw.SQLITE_DONE or raw.SQLITE_ROW)
        {
            return;
        }
        string why = rc == raw.SQLITE_INTERRUPT ? "it costs more work than a store of this game can"
            : OneLine(db.IsInvalid ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string());
        throw new ReportInputException("cannot read " + ShownText.Quote(shownPath) + ": " + ShownText.Escape(why));
    }

    // Nothing in a store may make a value bigger than this game writes, or a query run without end.
    private static void Bound(sqlite3 db)
    {
        raw.sqlite3_limit(db, raw.SQLITE_LIMIT_LENGTH, MaxValueBytes);
        raw.sqlite3_limit(db, raw.SQLITE_LIMIT_SQL_LENGTH, 64 * 1024);
        long checks = 0;
        raw.sqlite3_progress_handler(db, StepsPerCheck, _ => ++checks * StepsPerCheck > MaxSteps ? 1 : 0, null);
    }

    // The game's own table: the five columns, plain; no trigger or view anywhere (a read fires
    // none, but a store that has them was not written by this game).
    private static bool CheckShape(sqlite3 db, string shownPath)
    {
        bool hasTable = false;
        var columns = new List<string>();
        Check(db, raw.sqlite3_prepare_v2(db, ShapeQuery, out sqlite3_stmt statement), shownPath);
        using (statement)
        {
            int rc;
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                string type = raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? "";
                string name = raw.sqlite3_column_text(statement, 1).utf8_to_string() ?? "";
                if (type is "trigger" or "view")
                {
                    throw Refused(shownPath, "it holds a " + type);
                }
                if (type == "table" && string.Equals(name, "events", StringComparison.OrdinalIgnoreCase))
                {
                    string sql = raw.sqlite3_column_text(statement, 2).utf8_to_string() ?? "";
                    if (!sql.StartsWith("CREATE TABLE", StringComparison.OrdinalIgnoreCase))
                    {
                        throw Refused(shownPath, "its events table is no plain table");
                    }
                    hasTable = true;
                }
                if (type == "column")
                {
                    if (raw.sqlite3_column_int64(statement, 3) != 0)
                    {
                        throw Refused(shownPath, "its events table has a generated or hidden column");
                    }
                    columns.Add(name);
                }
            }
            Check(db, rc, shownPath);
        }
        if (hasTable && !columns.SequenceEqual(Columns, StringComparer.OrdinalIgnoreCase))
        {
            throw Refused(shownPath, "its events table has other columns than " + string.Join(", ", Columns));
        }
        return hasTable;
    }

    private static ReportInputException Refused(string shownPath, string why) =>
        new(ShownText.Quote(shownPath) + " is no event store of this game: " + why);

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
