using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tilewright.Services.Events;

/// <summary>Reads recorded events back, oldest first, without changing what is stored.</summary>
public static class EventReader
{
    /// <summary>
    /// The events of the store at <paramref name="path"/>, oldest first, streamed: all of them, or
    /// only those of <paramref name="service"/>, and with <paramref name="limit"/> only the newest
    /// that many. A missing file reads as no events; a row without one of its values throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static IEnumerable<StoredEvent> Read(string path, string? service = null, int? limit = null)
    {
        if (!File.Exists(path) || limit is <= 0)
        {
            yield break;
        }
        // Read-write (never create) so a write-ahead log left by a killed writer is recovered;
        // read-only where the folder cannot be written.
        using var connection = Tilewright.Engine.SqlitePreferenceStore.OpenForReading(path, SqliteOpenMode.ReadWrite);
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events';";
            if ((long)check.ExecuteScalar()! == 0)
            {
                yield break;
            }
        }
        using var command = connection.CreateCommand();
        string select = "SELECT seq, time, service, kind, payload FROM events"
            + (service is null ? "" : " WHERE service = $service");
        command.CommandText = limit is null
            ? select + " ORDER BY seq;"
            : "SELECT * FROM (" + select + " ORDER BY seq DESC LIMIT $limit) ORDER BY seq;";
        if (service is not null)
        {
            command.Parameters.AddWithValue("$service", service);
        }
        if (limit is not null)
        {
            command.Parameters.AddWithValue("$limit", limit.Value);
        }
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            yield return new StoredEvent(reader.GetInt64(0), Text(reader, 1), Text(reader, 2), Text(reader, 3), Text(reader, 4));
        }
    }

    // A store written elsewhere or edited by hand may lack a value the writer always gives.
    private static string Text(SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal)
        ? throw new InvalidDataException("event " + reader.GetInt64(0).ToString(CultureInfo.InvariantCulture) + " has no " + reader.GetName(ordinal))
        : reader.GetString(ordinal);
}
