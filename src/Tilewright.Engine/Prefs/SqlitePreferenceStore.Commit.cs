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

    private UpsertStatement? upsertInt;
    private UpsertStatement? upsertFloat;
    private UpsertStatement? upsertString;
    private SqliteStatement? deleteOne;
    private SqliteStatement? deleteMany;
    private SqliteStatement? deleteAll;
    private SqliteStatement? begin;
    private SqliteStatement? commit;
    private SqliteStatement? rollback;
    private SqliteStatement? truncateLog;

    private bool failing;
    private int commitsSinceCheckpoint;
    private bool walOverLimit;

    /// <summary>True while the last commit failed: what was written since is only in memory.</summary>
    public bool IsFailing => failing;

    /// <summary>Commits that failed since the store was opened, counting every retry.</summary>
    public int FailedCommits { get; private set; }

    /// <summary>Why the last failed commit failed; null when none has.</summary>
    public string? LastError { get; private set; }

    /// <summary>Most frames a failing store lets pass between two frame commits (about a second).</summary>
    public const int MaxRetryGapFrames = 64;

    private int retryGap;
    private int framesToRetry;

    /// <summary>
    /// A failed commit (disk full, I/O error) is logged once, rolled back and retried; the game goes
    /// on with the values in memory. Frame commits retry after 1, 2, 4 ... up to
    /// <see cref="MaxRetryGapFrames"/> frames, so a failing disk does not cost every frame a whole
    /// rewrite of what is pending; an explicit save (pause, exit) always tries.
    /// </summary>
    private protected override bool WritePending(bool explicitSave)
    {
        _ = Connection; // throws once the store is closed
        if (failing && !explicitSave && --framesToRetry > 0)
        {
            return false;
        }
        bool open = false;
        try
        {
            begin!.Run();
            open = true;
            CollectDeletedKeys();
            if (ClearAllPending)
            {
                deleteAll!.Run();
                UpsertChanged();
            }
            else if (ShouldRewrite())
            {
                // Most of the table goes (a level's pieces): emptying it and writing back the few
                // survivors is far cheaper than thousands of single-row deletes.
                deleteAll!.Run();
                foreach (var (key, value) in Values)
                {
                    Upsert(key, value);
                }
            }
            else
            {
                UpsertChanged();
                DeleteKeys();
            }

            commit!.Run();
            open = false;
        }
        catch (SqliteException e)
        {
            FailedCommits++;
            LastError = e.Message;
            retryGap = Math.Clamp(retryGap * 2, 1, MaxRetryGapFrames);
            framesToRetry = retryGap;
            if (!failing)
            {
                failing = true;
                log.Error($"Preference store '{Path}' could not commit, will retry: {e.Message}");
            }

            return false;
        }
        finally
        {
            if (open)
            {
                RollBackQuietly();
            }
            deletedKeys.Clear();
        }

        retryGap = 0;
        if (failing)
        {
            failing = false;
            log.Info($"Preference store '{Path}' commits again.");
        }

        // The log's size is looked at every few commits, and at every commit while it is over its
        // limit and could not be cut yet; the background pass goes every CheckpointInterval.
        ++commitsSinceCheckpoint;
        if (walOverLimit || commitsSinceCheckpoint % WalLookInterval == 0)
        {
            var foldIn = checkpointer?.FoldInIfLarger(truncateLog!, WalLimitBytes, TimeSpan.FromSeconds(BusyTimeoutSeconds)) ?? WalCheckpointer.FoldIn.Small;
            walOverLimit = foldIn == WalCheckpointer.FoldIn.Busy;
            if (foldIn == WalCheckpointer.FoldIn.Done)
            {
                commitsSinceCheckpoint = 0;
            }
        }
        if (commitsSinceCheckpoint >= CheckpointInterval)
        {
            commitsSinceCheckpoint = 0;
            checkpointer?.Request();
        }

        return true;
    }

    private void UpsertChanged()
    {
        foreach (var key in ChangedKeys)
        {
            if (TryGetValue(key, out var value))
            {
                Upsert(key, value);
            }
        }
    }

    /// <summary>A failed commit leaves nothing half-written: the rows go back to the last commit (a failing rollback leaves that to SQLite).</summary>
    private void RollBackQuietly()
    {
        try
        {
            rollback!.Run();
        }
        catch (SqliteException)
        {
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

    private void Upsert(string key, PreferenceValue value)
    {
        switch (value.Type)
        {
            case PreferenceType.Int:
                upsertInt!.Run(key, value.Bits);
                break;
            case PreferenceType.Float:
                var number = value.Float;
                upsertFloat!.Run(key, value.Bits, float.IsNaN(number) ? null : number);
                break;
            default:
                upsertString!.Run(key, value.Text!);
                break;
        }
    }

    /// <summary>Deletes the keys collected by <see cref="CollectDeletedKeys"/>.</summary>
    private void DeleteKeys()
    {
        if (deletedKeys.Count > BatchDeleteThreshold)
        {
            deleteMany!.Bind(1, KeyList(deletedKeys));
            deleteMany.Run();
            return;
        }

        foreach (var key in deletedKeys)
        {
            deleteOne!.Bind(1, key);
            deleteOne.Run();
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

    private void PrepareCommands(SqliteConnection target)
    {
        // The commands' own retry loop waits out a lock held by the checkpointer; the statements
        // run on the handle, so SQLite waits for them as long (a busy commit is retried next frame).
        SqliteStatement.WaitWhenBusy(target, TimeSpan.FromSeconds(BusyTimeoutSeconds));
        // One statement per type, so an int write binds two values and the others are constants.
        upsertInt = new UpsertStatement(target, PreferenceType.Int, "$bits", "NULL", "NULL");
        upsertFloat = new UpsertStatement(target, PreferenceType.Float, "$bits", "$real", "NULL");
        upsertString = new UpsertStatement(target, PreferenceType.String, "NULL", "NULL", "ifnull($text, '')");
        deleteOne = new SqliteStatement(target, "DELETE FROM prefs WHERE key = $key;");
        deleteMany = new SqliteStatement(target, "DELETE FROM prefs WHERE key IN (SELECT value FROM json_each($keys));");
        deleteAll = new SqliteStatement(target, "DELETE FROM prefs;");
        begin = new SqliteStatement(target, "BEGIN;");
        commit = new SqliteStatement(target, "COMMIT;");
        rollback = new SqliteStatement(target, "ROLLBACK;");
        truncateLog = new SqliteStatement(target, WalCheckpointer.TruncateSql);
    }

    private void DisposeCommands()
    {
        foreach (var statement in (IDisposable?[])[upsertInt, upsertFloat, upsertString, deleteOne, deleteMany, deleteAll, begin, commit, rollback, truncateLog])
        {
            statement?.Dispose();
        }
        upsertInt = upsertFloat = upsertString = null;
        deleteOne = deleteMany = deleteAll = begin = commit = rollback = truncateLog = null;
    }

    /// <summary>A prepared insert-or-update of one value type.</summary>
    private sealed class UpsertStatement : IDisposable
    {
        private readonly SqliteStatement statement;
        private readonly int key;
        private readonly int bits;
        private readonly int real;
        private readonly int text;

        public UpsertStatement(SqliteConnection connection, PreferenceType type, string intValue, string realValue, string textValue)
        {
            var typeNumber = ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);
            statement = new SqliteStatement(connection, $"""
                INSERT INTO prefs (key, type, int_value, real_value, text_value)
                VALUES ($key, {typeNumber}, {intValue}, {realValue}, {textValue})
                ON CONFLICT (key) DO UPDATE SET
                    type = {typeNumber},
                    int_value = excluded.int_value,
                    real_value = excluded.real_value,
                    text_value = excluded.text_value;
                """);
            key = statement.Parameter("$key");
            bits = statement.Parameter("$bits");
            real = statement.Parameter("$real");
            text = statement.Parameter("$text");
        }

        public void Run(string k, int b)
        {
            statement.Bind(key, k);
            statement.Bind(bits, b);
            statement.Run();
        }

        /// <summary>A NaN is stored as no real value; its bits keep it.</summary>
        public void Run(string k, int b, double? r)
        {
            statement.Bind(key, k);
            statement.Bind(bits, b);
            if (r is { } number)
            {
                statement.Bind(real, number);
            }
            else
            {
                statement.BindNull(real);
            }
            statement.Run();
        }

        public void Run(string k, string t)
        {
            statement.Bind(key, k);
            statement.Bind(text, t);
            statement.Run();
        }

        public void Dispose() => statement.Dispose();
    }
}
