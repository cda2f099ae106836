using Microsoft.Data.Sqlite;
using Tilewright.Services.Events;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

/// <summary>
/// The event log past its limit while a reader keeps it from being folded in: once the reader is
/// gone, the very next commit folds it in, not the next regular look many commits later.
/// </summary>
public sealed class EventWalFoldInRetryTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_fold_in_kept_busy_by_a_reader_is_tried_again_at_the_next_commit()
    {
        string path = _dir.File(EventStore.FileName);
        using var store = new EventStore(path);
        string payload = "{\"text\":\"" + new string('x', 60_000) + "\"}";
        var time = DateTimeOffset.UnixEpoch;
        // Commits short of the first look (every WalLookInterval-th commit looks), past the limit.
        int commit = 0;
        while (++commit < EventStore.WalLookInterval)
        {
            store.Append(time, "ga", "design", payload);
            store.CommitFrame();
        }
        Assert.True(Wal(path) > EventStore.WalLimitBytes, $"the log is {Wal(path)} bytes");
        using (var reader = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False"))
        {
            reader.Open();
            using var snapshot = reader.BeginTransaction();
            using (var read = reader.CreateCommand())
            {
                read.Transaction = snapshot;
                read.CommandText = "SELECT count(*) FROM events";
                read.ExecuteScalar();
            }
            // The first look, kept from finishing by the reader.
            store.Append(time, "ga", "design", "{}");
            store.CommitFrame();
            Assert.True(Wal(path) > EventStore.WalLimitBytes, $"the log is {Wal(path)} bytes");
        }

        // No regular look: it folds the log in because the last one was busy.
        store.Append(time, "ga", "design", "{}");
        store.CommitFrame();
        Assert.True(Wal(path) < EventStore.WalLimitBytes / 4, $"the log is still {Wal(path)} bytes");
    }

    private static long Wal(string path) => new FileInfo(path + "-wal").Length;
}
