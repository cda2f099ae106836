using Microsoft.Data.Sqlite;
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Prefs;

/// <summary>
/// The log past its limit while a reader keeps it from being folded in: once the reader is gone,
/// the very next commit folds it in, not the next regular look a few commits later.
/// </summary>
public sealed class WalFoldInRetryTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_fold_in_kept_busy_by_a_reader_is_tried_again_at_the_next_commit()
    {
        string path = folder.File("prefs.db");
        using var store = new SqlitePreferenceStore(path, NullLog.Instance);
        string big = new('x', 60_000);
        // Seven commits past the log's limit, no look at it yet (every 8th commit looks).
        int commit = 0;
        while (++commit < SqlitePreferenceStore.WalLookInterval)
        {
            store.SetString("Big" + commit, big);
            store.CommitFrame();
        }
        Assert.True(Wal(path) > SqlitePreferenceStore.WalLimitBytes, $"the log is {Wal(path)} bytes");
        using (var reader = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False"))
        {
            reader.Open();
            using var snapshot = reader.BeginTransaction();
            using (var read = reader.CreateCommand())
            {
                read.Transaction = snapshot;
                read.CommandText = "SELECT count(*) FROM prefs";
                read.ExecuteScalar();
            }
            // The 8th commit looks, and the reader keeps the fold-in from finishing.
            store.SetInt("Money", 0);
            store.CommitFrame();
            Assert.True(Wal(path) > SqlitePreferenceStore.WalLimitBytes, $"the log is {Wal(path)} bytes");
        }

        // The 9th is no regular look: it folds the log in because the last one was busy.
        store.SetInt("Money", 1);
        store.CommitFrame();
        Assert.True(Wal(path) < SqlitePreferenceStore.WalLimitBytes / 4, $"the log is still {Wal(path)} bytes");
    }

    private static long Wal(string path) => new FileInfo(path + "-wal").Length;
}
