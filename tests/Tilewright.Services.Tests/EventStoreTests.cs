/*
 * Tests the event store against real SQLite files in a temporary directory. Events go in through
 * Append, wait in memory and reach the file at CommitFrame or Dispose; EventReader then reads the
 * file on its own, so a test sees only what was really committed. The tests cover order and
 * numbering, trimming to a capacity, the write-ahead log, and files that are locked, unusable or
 * no database. Payloads carry a running number, which tells which events survived and in what
 * order.
 */
using Microsoft.Data.Sqlite;
using Tilewright.Services.Events;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

public sealed class EventStoreTests : IDisposable
{
    /// <summary>
    /// The 890 milliseconds are there to show that the stored time keeps them.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 3, 4, 5, 6, 7, 890, TimeSpan.Zero);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(EventStore.FileName);

    /// <summary>
    /// Start continues the numbering over several calls, so each payload stays unique within a
    /// test.
    /// </summary>
    private static void AppendN(EventStore store, int count, int start = 0)
    {
        for (int i = 0; i < count; i++)
        {
            store.Append(T0, "ga", "progression", "{\"n\":" + (start + i) + "}");
        }
    }

    [Fact]
    public void Appends_reach_disk_only_at_commit_in_order()
    {
        using var store = new EventStore(DbPath);
        AppendN(store, 3);
        Assert.Empty(EventReader.Read(DbPath));
        Assert.Equal(3, store.PendingCount);

        store.CommitFrame();

        var read = EventReader.Read(DbPath).ToList();
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(["{\"n\":0}", "{\"n\":1}", "{\"n\":2}"], read.Select(e => e.PayloadJson));
        Assert.Equal([1L, 2L, 3L], read.Select(e => e.Seq));
        Assert.All(read, e => Assert.Equal("2025-03-04T05:06:07.890Z", e.Time));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("read-only file")]
    public void An_unusable_file_never_blocks_and_the_events_wait_in_memory_until_it_works(string kind)
    {
        // Leaves a valid database behind, so that the read-only case meets a good file it may not
        // write and not a missing one.
        new EventStore(DbPath).Dispose();
        IDisposable? readOnly = null;
        if (kind == "folder")
        {
            File.Delete(DbPath);
            Directory.CreateDirectory(DbPath);
        }
        else
        {
            readOnly = new ReadOnlyPath(DbPath);
        }
        var log = new ListLog();
        using var store = new EventStore(DbPath, log: log);
        Assert.False(store.IsOpen);
        // Five more than memory may hold. The oldest go first, so n 0 to 4 are dropped and the
        // first event read back later is n 5.
        AppendN(store, EventStore.PendingLimit + 5);
        for (int i = 0; i < 3; i++)
        {
            store.CommitFrame();
        }
        Assert.Equal(EventStore.PendingLimit, store.PendingCount);
        Assert.Equal(5, store.DroppedCount);
        // Opening and three commits have failed by now, yet the trouble is reported once and not
        // in every frame.
        Assert.Single(log.Lines, l => l.StartsWith("E ", StringComparison.Ordinal));

        // Takes the obstacle away: the folder is deleted, or the file becomes writable again.
        if (readOnly is null)
        {
            Directory.Delete(DbPath);
        }
        readOnly?.Dispose();
        // The store does not retry in each frame, so it gets a full interval of commits, within
        // which one attempt must fall.
        for (int i = 0; i < EventStore.ReopenInterval; i++)
        {
            store.CommitFrame();
        }
        Assert.True(store.IsOpen);
        Assert.Equal(0, store.PendingCount);
        var read = EventReader.Read(DbPath).ToList();
        Assert.Equal(EventStore.PendingLimit, read.Count);
        Assert.Equal("{\"n\":5}", read[0].PayloadJson);
        Assert.Contains(log.Lines, l => l.StartsWith("I Event store writes again", StringComparison.Ordinal) && l.Contains("5 older events were dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Dispose_commits_what_is_pending_and_reopening_continues_the_sequence()
    {
        using (var store = new EventStore(DbPath))
        {
            // No CommitFrame here: only the Dispose at the end of the using block can have written
            // these two.
            AppendN(store, 2);
        }
        using (var store = new EventStore(DbPath))
        {
            AppendN(store, 1, start: 2);
            store.CommitFrame();
        }
        var read = EventReader.Read(DbPath).ToList();
        Assert.Equal([1L, 2L, 3L], read.Select(e => e.Seq));
        Assert.Equal("{\"n\":2}", read[2].PayloadJson);
    }

    [Theory]
    [InlineData(10, 1, 25)]   // one event per frame
    [InlineData(10, 7, 25)]   // frames that cross the capacity mid-batch
    [InlineData(10, 40, 3)]   // one batch bigger than the capacity
    [InlineData(1, 3, 5)]
    public void Keeps_exactly_the_newest_events_up_to_capacity(int capacity, int perFrame, int frames)
    {
        // A trim interval of 1 trims at every commit, so the limit must hold exactly after each
        // frame.
        using var store = new EventStore(DbPath, capacity, trimInterval: 1);
        int total = 0;
        for (int f = 0; f < frames; f++)
        {
            AppendN(store, perFrame, total);
            total += perFrame;
            store.CommitFrame();

            var read = EventReader.Read(DbPath).ToList();
            // With capacity 10 and 7 events a frame, the second frame makes 14 in total: 10 are
            // expected, starting at 14 - 10 = 4, so n 4 to 13.
            int expected = Math.Min(total, capacity);
            Assert.Equal(
                Enumerable.Range(total - expected, expected).Select(n => "{\"n\":" + n + "}"),
                read.Select(e => e.PayloadJson));
            Assert.True(read.Zip(read.Skip(1)).All(p => p.First.Seq < p.Second.Seq));
        }
    }

    [Fact]
    public void Between_trims_the_store_holds_at_most_the_interval_more_and_dispose_trims()
    {
        const int capacity = 10, interval = 4;
        // Not in a using block, because what Dispose does to the file is checked at the end.
        var store = new EventStore(DbPath, capacity, trimInterval: interval);
        int most = 0;
        for (int f = 0; f < 30; f++)
        {
            AppendN(store, 1, f);
            store.CommitFrame();
            int count = EventReader.Read(DbPath).Count();
            // With capacity 10 and interval 4 the file may hold up to 13 events: three commits of
            // one event can pass before the fourth trims. The lower bound catches a trim that
            // takes too much.
            Assert.InRange(count, Math.Min(f + 1, capacity), capacity + interval - 1);
            most = Math.Max(most, count);
        }
        // Without this, a store that trimmed at every commit would pass the range check as well.
        Assert.True(most > capacity, "trimming waits for the interval");
        store.Dispose();
        Assert.Equal(
            Enumerable.Range(20, capacity).Select(n => "{\"n\":" + n + "}"),
            EventReader.Read(DbPath).Select(e => e.PayloadJson));
    }

    [Fact]
    public void Reopening_with_a_smaller_capacity_trims_at_once()
    {
        using (var store = new EventStore(DbPath, 50))
        {
            AppendN(store, 30);
        }
        // Nothing is appended, so opening and closing alone must bring the 30 events down to the
        // newest 10, numbers 21 to 30.
        using (new EventStore(DbPath, 10))
        {
        }
        var seqs = EventReader.Read(DbPath).Select(e => e.Seq).ToList();
        Assert.Equal(Enumerable.Range(21, 10).Select(i => (long)i), seqs);
    }

    [Fact]
    public void Store_is_in_write_ahead_log_mode_and_passes_an_integrity_check()
    {
        using var store = new EventStore(DbPath);
        AppendN(store, 5);
        store.CommitFrame();

        // A second connection while the store is still open. Without pooling it lets go of the
        // file when disposed, so the temporary directory can be deleted.
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
        cmd.CommandText = "PRAGMA integrity_check;";
        Assert.Equal("ok", (string)cmd.ExecuteScalar()!);
    }

    [Fact]
    public void The_log_is_checkpointed_in_the_background_and_kept_small()
    {
        using var store = new EventStore(DbPath);
        long largest = 0;
        for (int f = 0; f < EventStore.CheckpointInterval * 8; f++)
        {
            AppendN(store, 4, f * 4);
            store.CommitFrame();
            // Measured after every commit, since the log may have grown large and started over
            // before the loop ends.
            largest = Math.Max(largest, new FileInfo(DbPath + "-wal").Length);
        }

        // Copied back by the background pass, or by the writer once past its limit: the log
        // starts over instead of growing with every commit.
        Assert.True(largest < EventStore.WalLimitBytes + (64 * 4096), $"the log reached {largest} bytes");
        // Starting the log over must lose no event: all four of every commit are still there.
        Assert.Equal(EventStore.CheckpointInterval * 8 * 4, EventReader.Read(DbPath).Count());
    }

    [Fact]
    public void A_file_that_is_no_database_is_moved_aside_and_a_fresh_store_starts()
    {
        File.WriteAllText(DbPath, "this is not a database, just some text that is long enough to have a header");
        var log = new ListLog();
        using (var store = new EventStore(DbPath, log: log))
        {
            AppendN(store, 1);
        }
        // The event appended after the bad file was found is in the new store, and the old content
        // is kept under another name.
        Assert.Single(EventReader.Read(DbPath));
        Assert.Single(Directory.GetFiles(_dir.Path, EventStore.FileName + ".bad-*"));
        Assert.Contains(log.Lines, l => l.StartsWith("W ", StringComparison.Ordinal) && l.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_commit_keeps_the_batch_for_the_next_frame()
    {
        var log = new ListLog();
        using var store = new EventStore(DbPath, log: log);
        AppendN(store, 2);

        // Another writer holds the write lock: this frame's commit cannot happen.
        using (var other = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False;Default Timeout=0"))
        {
            other.Open();
            // A transaction that is not deferred takes the write lock at once; a deferred one
            // would hold no lock until its first write, and the store's commit would succeed.
            using var tx = other.BeginTransaction(deferred: false);
            store.CommitFrame();
            Assert.Equal(2, store.PendingCount);
            tx.Rollback();
        }

        store.CommitFrame();
        Assert.Equal(0, store.PendingCount);
        // Exactly two: the batch was neither lost in the failed commit nor written twice.
        Assert.Equal(2, EventReader.Read(DbPath).Count());
        Assert.Single(log.Lines, l => l.StartsWith("E ", StringComparison.Ordinal));
    }
}
