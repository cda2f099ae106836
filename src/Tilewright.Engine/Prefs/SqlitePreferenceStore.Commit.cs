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

    private UpsertCommand? upsertInt;
    private UpsertCommand? upsertFloat;
    private UpsertCommand? upsertString;
    private SqliteCommand? deleteOne;
    private SqliteParameter? deleteOneKey;
    private SqliteCommand? deleteMany;
    private SqliteParameter? deleteManyKeys;
    private SqliteCommand? deleteAll;

    private bool failing;
    private int commitsSinceCheckpoint;
    private bool walOverLimit;

    /// <summary>True while the last commit failed: what was written since is only in memory.</summary>
    public bool IsFailing => failing;

    /// <summary>Commits that failed since the store was opened, counting every retry.</summary>
    public int FailedCommits { get; private set; }

    /// <summary>Why the last failed commit failed; null when none has.</summary>
    public string? LastError { get; private set; }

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
            CollectDeletedKeys();
            if (ClearAllPending)
            {
                Run(deleteAll!, transaction);
                UpsertChanged(transaction);
            }
            else if (ShouldRewrite())
            {
                // Most of the table goes (a level's pieces): emptying it and writing back the few
                // survivors is far cheaper than thousands of single-row deletes.
                Run(deleteAll!, transaction);
                foreach (var (key, value) in Values)
                {
                    Upsert(key, value, transaction);
                }
            }
            else
            {
                UpsertChanged(transaction);
                DeleteKeys(transaction);
            }

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            FailedCommits++;
            LastError = e.Message;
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

        // Once over its limit, the log is looked at in every commit until it has been cut.
        if (++commitsSinceCheckpoint >= CheckpointInterval || walOverLimit)
        {
            commitsSinceCheckpoint = 0;
            var foldIn = checkpointer?.FoldInIfLarger(target, WalLimitBytes) ?? WalCheckpointer.FoldIn.Small;
            walOverLimit = foldIn == WalCheckpointer.FoldIn.Busy;
            if (foldIn == WalCheckpointer.FoldIn.Small)
            {
                checkpointer?.Request();
            }
        }

        return true;
    }

    private void UpsertChanged(SqliteTransaction transaction)
    {
        foreach (var key in ChangedKeys)
        {
            if (TryGetValue(key, out var value))
            {
                Upsert(key, value, transaction);
            }
        }
    }

    /// <summary>Collects the changed keys that are gone from memory.</summary>
    private void CollectDeletedKeys()
    {
        deletedKeys.Clear();
        foreach (var key in ChangedKeys)
        {
            if (!TryGetValue(key, out _))
            {
                deletedKeys.Add(key);
            }
        }
    }

    /// <summary>True when more rows are deleted than remain, and every row is known in memory.</summary>
    private bool ShouldRewrite() =>
        !HasRowsNotInMemory && deletedKeys.Count > BatchDeleteThreshold && deletedKeys.Count > Count;

    private void Upsert(string key, PreferenceValue value, SqliteTransaction transaction)
    {
        switch (value.Type)
        {
            case PreferenceType.Int:
                upsertInt!.Key.Value = key;
                upsertInt.Bits.Value = value.Bits;
                Run(upsertInt.Command, transaction);
                break;
            case PreferenceType.Float:
                var number = value.Float;
                upsertFloat!.Key.Value = key;
                upsertFloat.Bits.Value = value.Bits;
                upsertFloat.Real.Value = float.IsNaN(number) ? DBNull.Value : (double)number;
                Run(upsertFloat.Command, transaction);
                break;
            default:
                upsertString!.Key.Value = key;
                upsertString.Text.Value = value.Text;
                Run(upsertString.Command, transaction);
                break;
        }
    }

    /// <summary>Deletes the keys collected by <see cref="CollectDeletedKeys"/>.</summary>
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
        // One statement per type, so an int write binds two values and the others are constants.
        upsertInt = new UpsertCommand(target, PreferenceType.Int, "$bits", "NULL", "NULL");
        upsertFloat = new UpsertCommand(target, PreferenceType.Float, "$bits", "$real", "NULL");
        upsertString = new UpsertCommand(target, PreferenceType.String, "NULL", "NULL", "$text");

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
        upsertInt?.Command.Dispose();
        upsertFloat?.Command.Dispose();
        upsertString?.Command.Dispose();
        deleteOne?.Dispose();
        deleteMany?.Dispose();
        deleteAll?.Dispose();
        upsertInt = upsertFloat = upsertString = null;
        deleteOne = deleteMany = deleteAll = null;
    }

    /// <summary>A prepared insert-or-update of one value type.</summary>
    private sealed class UpsertCommand
    {
        public UpsertCommand(SqliteConnection connection, PreferenceType type, string intValue, string realValue, string textValue)
        {
            Command = connection.CreateCommand();
            var typeNumber = ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Command.CommandText = $"""
                INSERT INTO prefs (key, type, int_value, real_value, text_value)
                VALUES ($key, {typeNumber}, {intValue}, {realValue}, {textValue})
                ON CONFLICT (key) DO UPDATE SET
                    type = {typeNumber},
                    int_value = excluded.int_value,
                    real_value = excluded.real_value,
                    text_value = excluded.text_value;
                """;
            Key = Command.Parameters.Add("$key", SqliteType.Text);
            Bits = Command.Parameters.Add("$bits", SqliteType.Integer);
            Real = Command.Parameters.Add("$real", SqliteType.Real);
            Text = Command.Parameters.Add("$text", SqliteType.Text);
            Command.Prepare();
        }

        public SqliteCommand Command { get; }

        public SqliteParameter Key { get; }

        public SqliteParameter Bits { get; }

        public SqliteParameter Real { get; }

        public SqliteParameter Text { get; }
    }
}
