using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tilewright.Engine;

public sealed partial class SqlitePreferenceStore
{
    /// <summary>Above this many deletions in one commit, they go as one statement over a JSON list of keys.</summary>
    internal const int BatchDeleteThreshold = 8;

    private static readonly JsonWriterOptions KeyListOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly List<string> deletedKeys = [];
    private readonly ArrayBufferWriter<byte> keyListBuffer = new();

    private SqliteCommand? upsert;
    private SqliteParameter? upsertKey;
    private SqliteParameter? upsertType;
    private SqliteParameter? upsertInt;
    private SqliteParameter? upsertReal;
    private SqliteParameter? upsertText;
    private SqliteCommand? deleteOne;
    private SqliteParameter? deleteOneKey;
    private SqliteCommand? deleteMany;
    private SqliteParameter? deleteManyKeys;
    private SqliteCommand? deleteAll;

    private bool failing;

    /// <summary>
    /// A failed commit (disk full, I/O error) is logged once, rolled back and retried with the next
    /// frame's commit; the game goes on with the values in memory.
    /// </summary>
    private protected override bool WritePending()
    {
        var target = Connection;
        SqliteTransaction? transaction = null;
        try
        {
            transaction = target.BeginTransaction();
            if (ClearAllPending)
            {
                Run(deleteAll!, transaction);
            }

            deletedKeys.Clear();
            foreach (var key in ChangedKeys)
            {
                if (TryGetValue(key, out var value))
                {
                    Upsert(key, value, transaction);
                }
                else if (!ClearAllPending)
                {
                    deletedKeys.Add(key);
                }
            }

            DeleteKeys(transaction);
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            if (!failing)
            {
                failing = true;
                log.Error($"Preference store '{Path}' could not commit, will retry: {e.Message}");
            }

            return false;
        }
        finally
        {
            transaction?.Dispose();
            deletedKeys.Clear();
        }

        if (failing)
        {
            failing = false;
            log.Info($"Preference store '{Path}' commits again.");
        }

        return true;
    }

    private void Upsert(string key, PreferenceValue value, SqliteTransaction transaction)
    {
        upsertKey!.Value = key;
        upsertType!.Value = (int)value.Type;
        switch (value.Type)
        {
            case PreferenceType.Int:
                upsertInt!.Value = value.Bits;
                upsertReal!.Value = DBNull.Value;
                upsertText!.Value = DBNull.Value;
                break;
            case PreferenceType.Float:
                var number = value.Float;
                upsertInt!.Value = value.Bits;
                upsertReal!.Value = float.IsNaN(number) ? DBNull.Value : (double)number;
                upsertText!.Value = DBNull.Value;
                break;
            default:
                upsertInt!.Value = DBNull.Value;
                upsertReal!.Value = DBNull.Value;
                upsertText!.Value = value.Text;
                break;
        }

        Run(upsert!, transaction);
    }

    private void DeleteKeys(SqliteTransaction transaction)
    {
        if (deletedKeys.Count > BatchDeleteThreshold)
        {
            deleteManyKeys!.Value = KeyList(deletedKeys);
            Run(deleteMany!, transaction);
            return;
        }

        foreach (var key in deletedKeys)
        {
            deleteOneKey!.Value = key;
            Run(deleteOne!, transaction);
        }
    }

    private string KeyList(List<string> keys)
    {
        keyListBuffer.Clear();
        using (var writer = new Utf8JsonWriter(keyListBuffer, KeyListOptions))
        {
            writer.WriteStartArray();
            foreach (var key in keys)
            {
                writer.WriteStringValue(key);
            }

            writer.WriteEndArray();
        }

        return System.Text.Encoding.UTF8.GetString(keyListBuffer.WrittenSpan);
    }

    private static void Run(SqliteCommand command, SqliteTransaction transaction)
    {
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private void PrepareCommands(SqliteConnection target)
    {
        upsert = target.CreateCommand();
        upsert.CommandText = """
            INSERT INTO prefs (key, type, int_value, real_value, text_value)
            VALUES ($key, $type, $int, $real, $text)
            ON CONFLICT (key) DO UPDATE SET
                type = excluded.type,
                int_value = excluded.int_value,
                real_value = excluded.real_value,
                text_value = excluded.text_value;
            """;
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Integer);
        upsertInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        upsertReal = upsert.Parameters.Add("$real", SqliteType.Real);
        upsertText = upsert.Parameters.Add("$text", SqliteType.Text);
        upsert.Prepare();

        deleteOne = target.CreateCommand();
        deleteOne.CommandText = "DELETE FROM prefs WHERE key = $key;";
        deleteOneKey = deleteOne.Parameters.Add("$key", SqliteType.Text);
        deleteOne.Prepare();

        deleteMany = target.CreateCommand();
        deleteMany.CommandText = "DELETE FROM prefs WHERE key IN (SELECT value FROM json_each($keys));";
        deleteManyKeys = deleteMany.Parameters.Add("$keys", SqliteType.Text);
        deleteMany.Prepare();

        deleteAll = target.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs;";
        deleteAll.Prepare();
    }

    private void DisposeCommands()
    {
        upsert?.Dispose();
        deleteOne?.Dispose();
        deleteMany?.Dispose();
        deleteAll?.Dispose();
        upsert = deleteOne = deleteMany = deleteAll = null;
    }
}
