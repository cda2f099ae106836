using System.Globalization;
using Microsoft.Data.Sqlite;
using Tilewright.Services.Events;

namespace Tilewright.Report;

/// <summary>Reads the events of a copied store, oldest first, with every size bounded.</summary>
internal static class EventRows
{
    /// <summary>The most events read from one store: its capacity plus what a killed game left over a trim.</summary>
    public const int MaxEvents = EventStore.DefaultCapacity * 2;

    /// <summary>A payload longer than this is no record of this game's and is skipped.</summary>
    public const int MaxPayloadChars = 16 * 1024;

    private const int MaxNameChars = 64;

    /// <summary>
    /// The events of <paramref name="copyPath"/>; <paramref name="skipped"/> counts the rows left
    /// out as damaged (oversized, or missing a value). A file that is no SQLite store, or whose
    /// table lacks a column, throws <see cref="ReportInputException"/>.
    /// </summary>
    public static List<StoredEvent> Read(string copyPath, string shownPath, out int skipped)
    {
        skipped = 0;
        var events = new List<StoredEvent>();
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = copyPath, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events';";
                if ((long)check.ExecuteScalar()! == 0)
                {
                    return events;
                }
            }
            // Types and lengths are checked by SQLite before a value is read, so no row sizes an
            // allocation by itself; the newest events are kept when a store holds more than the bound.
            using (var count = connection.CreateCommand())
            {
                count.CommandText = "SELECT count(*) FROM events WHERE NOT (" + Usable + ");";
                AddBounds(count);
                skipped = (int)Math.Min(int.MaxValue, (long)count.ExecuteScalar()!);
            }
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT seq, time, service, kind, payload FROM (SELECT seq, time, service, kind, payload FROM events WHERE "
                + Usable + " ORDER BY seq DESC LIMIT $max) ORDER BY seq;";
            AddBounds(command);
            command.Parameters.AddWithValue("$max", MaxEvents);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                events.Add(new StoredEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
            }
            return events;
        }
        catch (SqliteException e)
        {
            throw new ReportInputException("cannot read " + StoreCopy.CliQuote(shownPath) + ": " + OneLine(e.Message), e);
        }
    }

    private const string Usable =
        "typeof(seq) = 'integer' AND typeof(time) = 'text' AND typeof(service) = 'text' AND typeof(kind) = 'text' AND typeof(payload) = 'text'"
        + " AND length(CAST(time AS BLOB)) <= $name AND length(CAST(service AS BLOB)) <= $name AND length(CAST(kind AS BLOB)) <= $name"
        + " AND length(CAST(payload AS BLOB)) <= $payload";

    private static void AddBounds(SqliteCommand command)
    {
        command.Parameters.AddWithValue("$name", MaxNameChars);
        command.Parameters.AddWithValue("$payload", MaxPayloadChars);
    }

    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    internal static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
