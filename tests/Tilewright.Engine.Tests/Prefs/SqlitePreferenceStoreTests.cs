/*
 * Runs SqlitePreferenceStore against real database files in a temporary folder and checks what
 * lands on disk. Sets and deletes first change the store's memory; CommitFrame, Save or Dispose
 * then carries them to the prefs table. To see the file's state and not the store's memory, tests
 * query it through a separate connection, reopen the store, or call ReadEntries. Some tests also
 * damage, lock or hand-edit the file to see how opening and committing cope. The later classes
 * cover the memory allocated per frame and the listing of entries without a store.
 */
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Prefs;

/// <summary>What the SQLite store does on disk: transactions, the file format, failures.</summary>
public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the log start
    /// empty each time. Checks such as a single moved-aside file or a single logged error depend on
    /// that.
    /// </summary>
    private readonly TempDirectory folder = new();
    private readonly MemoryLog log = new();

    private string DbPath => folder.File("prefs.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Rows are counted through a second connection, which sees committed data alone. A count that
    /// stays put after a set or delete therefore shows that the change is still in memory.
    /// </summary>
    [Fact]
    public void Writes_reach_the_file_only_at_the_frame_commit()
    {
        using var store = new SqlitePreferenceStore(DbPath, log);
        for (var i = 0; i < 30; i++)
        {
            store.SetInt($"k{i}", i);
        }

        // Getting zero rather than an SQL error also shows that opening the store has already
        // created the table.
        Assert.Equal(0, CountRows());
        store.CommitFrame();
        Assert.Equal(30, CountRows());

        store.DeleteKey("k0");
        store.SetFloat("k1", 0.25f);
        Assert.Equal(30, CountRows());
        // The pending SetFloat changes k1's type in memory, while the file keeps the old Int row
        // until Save.
        Assert.Equal(PreferenceType.Int, (PreferenceType)(long)Scalar("SELECT type FROM prefs WHERE key = 'k1'")!);
        store.Save();
        // 30 rows less the deleted k0. The rewritten k1 replaces its own row and adds none.
        Assert.Equal(29, CountRows());
        Assert.Equal(PreferenceType.Float, (PreferenceType)(long)Scalar("SELECT type FROM prefs WHERE key = 'k1'")!);
        log.AssertNoErrors();
    }

    /// <summary>
    /// Pairs each kind of frame with the number of SQLite commits it may cost. Rewriting equal
    /// values costs none, 5000 deletes still cost one, and a new key written and deleted in the
    /// same frame costs one although the table ends as it began. A name added here needs its own
    /// case in the switch below, or the test throws.
    /// </summary>
    public static TheoryData<string, int> Frames => new()
    {
        { "nothing", 0 },
        { "the same values again", 0 },
        { "30 writes", 1 },
        { "30 writes and 10 deletes", 1 },
        { "delete all and writes", 1 },
        { "5000 deletes", 1 },
        { "write then delete of a new key", 1 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Each_frame_is_one_transaction_or_none(string frame, int expectedCommits)
    {
        using var store = new SqlitePreferenceStore(DbPath, log);
        for (var i = 0; i < 5000; i++)
        {
            store.SetInt($"k{i}", i);
        }

        // Commits the 5000 starting rows before the hook is in place, so that this transaction
        // isn't counted.
        store.CommitFrame();
        var commits = 0;
        // SQLite calls this hook for each transaction committed on the store's own connection.
        // Returning 0 lets the commit go ahead; any other value would turn it into a rollback.
        raw.sqlite3_commit_hook(store.Connection.Handle, _ =>
        {
            commits++;
            return 0;
        }, null);

        switch (frame)
        {
            case "nothing":
                break;
            case "the same values again":
                for (var i = 0; i < 30; i++)
                {
                    store.SetInt($"k{i}", i);
                }

                break;
            case "30 writes":
                for (var i = 0; i < 30; i++)
                {
                    // The extra -1 makes each value differ from the stored one: k0 goes from 0 to
                    // -1, whereas plain -i would leave it at 0 and unchanged.
                    store.SetInt($"k{i}", -i - 1);
                }

                break;
            case "30 writes and 10 deletes":
                for (var i = 0; i < 30; i++)
                {
                    store.SetString($"s{i}", "x");
                }

                for (var i = 0; i < 10; i++)
                {
                    store.DeleteKey($"k{i}");
                }

                break;
            case "delete all and writes":
                store.DeleteAll();
                store.SetInt("Money", 5);
                break;
            case "5000 deletes":
                for (var i = 0; i < 5000; i++)
                {
                    store.DeleteKey($"k{i}");
                }

                break;
            case "write then delete of a new key":
                store.SetInt("new", 1);
                store.DeleteKey("new");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(frame), frame, null);
        }

        store.CommitFrame();
        // The second call has nothing left to write, so a frame whose changes stayed pending after
        // the first would show up as an extra commit.
        store.CommitFrame();
        raw.sqlite3_commit_hook(store.Connection.Handle, null, null);
        Assert.Equal(expectedCommits, commits);
        // Memory and table must agree on the number of keys, so one commit that wrote just part of
        // the frame fails here.
        Assert.Equal(store.Count, CountRowsVia(store.Connection));
        log.AssertNoErrors();
    }

    /// <summary>
    /// Takes the batch threshold itself and one more, so that both sides of the boundary run, along
    /// with a single delete and a very large frame.
    /// </summary>
    public static TheoryData<int> DeleteCounts => new() { 1, SqlitePreferenceStore.BatchDeleteThreshold, SqlitePreferenceStore.BatchDeleteThreshold + 1, 5000 };

    [Theory]
    [MemberData(nameof(DeleteCounts))]
    public void Deletes_of_one_frame_remove_exactly_the_deleted_keys(int count)
    {
        // Keys that need escaping in a JSON list, and look-alikes that must stay.
        string[] shapes = ["plain", "quo\"te", "back\\slash", "nul\0", "tab\t", "ünï", "😀", "[1]", "", " "];
        // The index keeps keys unique when the shapes repeat: 0 gives "plain0", 10 gives
        // "plain10", and the empty shape at 8 gives "8".
        var deleted = Enumerable.Range(0, count).Select(i => shapes[i % shapes.Length] + i).ToList();
        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            foreach (var key in deleted)
            {
                store.SetInt(key, 1);
                // Each doomed key gets a longer twin, which a delete matching by prefix or pattern
                // would take as well. With 2 * count rows stored and count deleted, exactly count
                // must be left.
                store.SetInt(key + "_kept", 2);
            }

            // The rows have to be in the file before the deletes, otherwise the deletes would
            // merely cancel pending writes. The deletes themselves get no CommitFrame and reach
            // the file when the store is disposed.
            store.CommitFrame();
            foreach (var key in deleted)
            {
                store.DeleteKey(key);
            }
        }

        using var reopened = new SqlitePreferenceStore(DbPath, log);
        Assert.Equal(count, reopened.Count);
        Assert.All(deleted, key =>
        {
            Assert.False(reopened.HasKey(key), key);
            Assert.Equal(2, reopened.GetInt(key + "_kept"));
        });
        log.AssertNoErrors();
    }

    [Fact]
    public void Floats_are_stored_as_bits_with_a_readable_value_beside()
    {
        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            store.SetFloat("speed", 2.5f);
            store.SetFloat("nan", float.NaN);
            store.SetInt("money", 12);
            store.SetString("sound", "On");
            store.SetString("empty", "");
        }

        using var read = OpenReader();
        using var command = read.CreateCommand();
        command.CommandText = "SELECT key, type, int_value, real_value, text_value FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            // NULL is spelled out as "null" so that it can't be mistaken for the empty string,
            // which shows as nothing after the last bar.
            rows.Add(string.Join("|", Enumerable.Range(0, 5).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }

        // The rows follow ORDER BY key. A float keeps its exact bits in int_value, 1075838976 for
        // 2.5f, and its plain value in real_value. SQLite stores NaN as NULL, so for that row the
        // bits are the sole record of the value.
        Assert.Equal(
            [
                "empty|3|null|null|",
                "money|1|12|null|null",
                $"nan|2|{BitConverter.SingleToInt32Bits(float.NaN)}|null|null",
                "sound|3|null|null|On",
                $"speed|2|{BitConverter.SingleToInt32Bits(2.5f)}|2.5|null",
            ],
            rows);
    }

    [Fact]
    public void Rows_written_by_hand_are_read_and_unreadable_ones_skipped_but_cleared_by_delete_all()
    {
        // Opening and closing a store creates the file with its prefs table, which the
        // hand-written inserts need.
        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
        }

        // The first row has no bits, so the float must come from real_value. The second is 2^32 +
        // 1, outside the int range. The last two, an unknown type and a string with no text, can't
        // be turned into a value.
        Execute("""
            INSERT INTO prefs VALUES ('real only', 2, NULL, 0.75, NULL);
            INSERT INTO prefs VALUES ('big int', 1, 4294967297, NULL, NULL);
            INSERT INTO prefs VALUES ('odd type', 9, 1, NULL, NULL);
            INSERT INTO prefs VALUES ('string without text', 3, NULL, NULL, NULL);
            """);

        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            Assert.Equal(0.75f, store.GetFloat("real only"));
            // Beyond the 32-bit range it stops at the limit and says so, rather than wrapping to 1.
            Assert.Equal(int.MaxValue, store.GetInt("big int"));
            Assert.True(log.Contains(LogLevel.Warning, "'big int' holds a whole number outside the 32-bit range; read as 2147483647"));
            Assert.False(store.HasKey("odd type"));
            Assert.False(store.HasKey("string without text"));
            Assert.True(log.Contains(LogLevel.Warning, "'odd type'"));
            Assert.True(log.Contains(LogLevel.Warning, "'string without text'"));

            // With the two readable keys deleted first, DeleteAll has no known key left. A row
            // count of zero then shows that it clears the table itself, including rows the store
            // skipped on loading.
            store.DeleteKey("real only");
            store.DeleteKey("big int");
            store.DeleteAll();
        }

        Assert.Equal(0, CountRows());
    }

    /// <summary>
    /// The last case is exactly int.MaxValue, which fits and must be read without a warning; the
    /// other two lie outside the range on either side.
    /// </summary>
    [Theory]
    [InlineData(-5_000_000_000L, int.MinValue)]
    [InlineData(10_000_000_000L, int.MaxValue)]
    [InlineData(2_147_483_647L, int.MaxValue)]
    public void A_whole_number_beyond_32_bits_stops_at_the_nearest_limit(long stored, int read)
    {
        using (new SqlitePreferenceStore(DbPath, log))
        {
        }
        Execute($"INSERT INTO prefs VALUES ('Money', 1, {stored}, NULL, NULL);");

        using var store = new SqlitePreferenceStore(DbPath, log);

        Assert.Equal(read, store.GetInt("Money"));
        // A warning is due exactly when the value read differs from the one stored, so the same
        // line checks that it appears and that it stays away.
        Assert.Equal(stored != read, log.Contains(LogLevel.Warning, "'Money' holds a whole number outside the 32-bit range"));
    }

    [Fact]
    public void A_rewrite_after_a_large_delete_keeps_the_rows_it_could_not_read()
    {
        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            for (int i = 0; i < 50; i++)
            {
                store.SetString("Tile_1_" + i, "Destroy");
            }
        }
        // A row of a later build's type: not in memory, so a rewrite from memory would lose it.
        Execute("INSERT INTO prefs VALUES ('FromLaterBuild', 9, 1, NULL, NULL);");

        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            // One frame adds Money and deletes all 50 tiles, so memory ends with a single key
            // while the file still holds 51 rows. The commit has to leave two: Money and the row
            // that was never loaded.
            store.SetInt("Money", 5);
            for (int i = 0; i < 50; i++)
            {
                store.DeleteKey("Tile_1_" + i);
            }
            store.CommitFrame();
        }

        Assert.Equal(1L, Scalar("SELECT count(*) FROM prefs WHERE key = 'FromLaterBuild';"));
        Assert.Equal(5L, Scalar("SELECT int_value FROM prefs WHERE key = 'Money';"));
        Assert.Equal(2, CountRows());
    }

    [Fact]
    public void A_prefs_table_of_another_shape_is_moved_aside_like_an_unreadable_file()
    {
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('Money', '12');";
            command.ExecuteNonQuery();
        }

        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            // The Money value in the other table isn't carried over; the store starts empty in a
            // new file.
            Assert.Empty(store.Snapshot());
            store.SetInt("Money", 3);
        }

        Assert.True(log.Contains(LogLevel.Error, "its prefs table has no column type, int_value, real_value, text_value"));
        // The pattern also matches the -wal and -shm companions of a moved database, so these are
        // filtered out before exactly one main file is expected.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal(3, reopened.GetInt("Money"));
    }

    [Fact]
    public void The_log_stays_small_when_frames_commit_faster_than_the_background_pass_copies()
    {
        using var store = new SqlitePreferenceStore(DbPath, log);
        long largest = 0;
        for (int frame = 0; frame < 20_000; frame++)
        {
            store.SetInt("Counter", frame);
            store.SetString("Tile_" + (frame % 500), "Destroy");
            store.CommitFrame();
            if (frame % 100 == 0)
            {
                // The log file exists by the first look, because frame 0 has been committed;
                // FileInfo.Length throws for a missing file.
                largest = Math.Max(largest, new FileInfo(DbPath + "-wal").Length);
            }
        }

        // The limit, plus what the commits between two looks at it may add.
        Assert.True(largest < SqlitePreferenceStore.WalLimitBytes + (SqlitePreferenceStore.CheckpointInterval * 3 * 4096), $"the log reached {largest} bytes");
        log.AssertNoErrors();
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty()
    {
        var garbage = new byte[8192];
        // A fixed seed gives the same bytes on each run, so the outcome can't vary with the data.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);

        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            Assert.Empty(store.Snapshot());
            store.SetInt("Money", 3);
        }

        Assert.True(log.Contains(LogLevel.Error, "moved it to"));
        // No filter here, so the damaged file must be the sole match, and its bytes must have
        // survived the move unchanged.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal(3, reopened.GetInt("Money"));
    }

    [Theory]
    [InlineData("empty file", "was an empty file (0 bytes)")]
    [InlineData("money as text", "'Money' is stored as string '120' but read as int; read as the number 120")]
    [InlineData("count as a fraction", "'PileMoneySpawner' is stored as float '2.5' but read as int; not a clean number")]
    public void What_would_lose_progress_silently_is_logged_once(string damage, string logged)
    {
        switch (damage)
        {
            case "empty file":
                File.WriteAllBytes(DbPath, []);
                break;
            // Both remaining cases share one file holding both mistyped values, and each looks for
            // its own message. The writer gets no log, so nothing it reports can be counted below.
            default:
                using (var writer = new SqlitePreferenceStore(DbPath))
                {
                    writer.SetString("Money", "120");
                    writer.SetFloat("PileMoneySpawner", 2.5f);
                }
                break;
        }

        using var store = new SqlitePreferenceStore(DbPath, log);
        // Reads both keys three times. Assert.Single then fails if the warning is missing and also
        // if it is repeated on each read.
        for (int frame = 0; frame < 3; frame++)
        {
            store.GetInt("Money");
            store.GetInt("PileMoneySpawner");
        }

        var warning = Assert.Single(log.MessagesAt(LogLevel.Warning), m => m.Contains(logged, StringComparison.Ordinal));
        Assert.Contains(DbPath, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_commit_keeps_the_frame_in_memory_and_is_retried_within_a_few_frames()
    {
        using var store = new SqlitePreferenceStore(DbPath, log);
        store.SetInt("Money", 1);
        store.CommitFrame();

        using (var blocker = OpenReader())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, so the store's commits fail until
            // the blocker is disposed, which ends its transaction and frees the lock.
            using var begin = blocker.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            store.SetInt("Money", 2);
            store.DeleteKey("absent");
            store.CommitFrame();
            store.SetInt("Level", 3);
            // After one failure the gap is one frame, so this call tries again and fails as well.
            // Two failures still log a single error.
            store.CommitFrame();

            Assert.True(store.HasPendingChanges);
            Assert.Equal(2, store.GetInt("Money"));
            Assert.Single(log.MessagesAt(LogLevel.Error));
        }

        // Two failures so far: the next try comes two frames after the last one.
        store.CommitFrame();
        // The lock is gone by now, yet the changes are still pending: this frame is spent waiting,
        // and the next call is the one that writes.
        Assert.True(store.HasPendingChanges);
        store.CommitFrame();
        Assert.False(store.HasPendingChanges);
        // Changes from both failed frames arrive together, with Money at its newer value.
        Assert.Equal(2L, Scalar("SELECT int_value FROM prefs WHERE key = 'Money'"));
        Assert.Equal(3L, Scalar("SELECT int_value FROM prefs WHERE key = 'Level'"));
        Assert.True(log.Contains(LogLevel.Info, "commits again"));
    }

    [Fact]
    public void The_log_is_copied_into_the_main_file_during_play_and_starts_over()
    {
        using var store = new SqlitePreferenceStore(DbPath, log);
        for (int frame = 0; frame < SqlitePreferenceStore.CheckpointInterval; frame++)
        {
            store.SetInt("Counter", frame);
            store.SetString("Tile_1_" + frame, "Destroy");
            store.CommitFrame();
        }
        // The copy runs in the background, so the test polls for it, with a deadline so that a
        // pass that never finishes fails the assertion below and doesn't hang the run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (store.CheckpointsCompleted == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }
        Assert.Equal(1, store.CheckpointsCompleted);

        // The main file alone, as a copy without its log, already holds the frames.
        var copy = Path.Combine(folder.Path, "copy.db");
        File.Copy(DbPath, copy);
        var entries = SqlitePreferenceStore.ReadEntries(copy);
        // Frames count from 0, so the last Counter is the interval less one. The entries are one
        // tile per frame plus Counter itself, hence the interval plus one.
        Assert.Equal(SqlitePreferenceStore.CheckpointInterval - 1, entries.Single(e => e.Key == "Counter").IntValue);
        Assert.Equal(SqlitePreferenceStore.CheckpointInterval + 1, entries.Count);

        // Once a log has been copied in full, SQLite writes the next commit from its start again,
        // reusing the space. The file therefore must not grow with this commit.
        long before = new FileInfo(DbPath + "-wal").Length;
        store.SetInt("Counter", -1);
        store.CommitFrame();
        Assert.True(new FileInfo(DbPath + "-wal").Length <= before);
        log.AssertNoErrors();
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log()
    {
        using var store = new SqlitePreferenceStore(DbPath, log);
        // The synchronous setting belongs to a connection and isn't saved in the file, so it has
        // to be asked of the store's own connection.
        using var command = store.Connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
        command.CommandText = "PRAGMA synchronous";
        Assert.Equal(1L, command.ExecuteScalar()); // NORMAL
    }

    [Fact]
    public void A_disposed_store_refuses_use_and_can_be_disposed_again()
    {
        var store = new SqlitePreferenceStore(DbPath, log);
        store.SetInt("a", 1);
        store.Dispose();
        // The first Dispose writes the pending value, as the final query shows, and the second
        // must do nothing and not throw.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        Assert.Throws<ObjectDisposedException>(() => store.DeleteKey("a"));
        Assert.Throws<ObjectDisposedException>(store.CommitFrame);
        Assert.Equal(1L, Scalar("SELECT int_value FROM prefs WHERE key = 'a'"));
    }

    /// <summary>
    /// Opens a connection independent of the store's; despite its name it can write too, which
    /// Execute and the blocking transaction rely on. Without pooling, disposing it really closes
    /// the file and drops its locks. The caller owns it and must dispose it.
    /// </summary>
    private SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, DefaultTimeout = 5 }.ToString());
        connection.Open();
        return connection;
    }

    private long CountRows() => (long)Scalar("SELECT count(*) FROM prefs")!;

    /// <summary>
    /// Counts through the given connection, so it sees the table as the store itself does.
    /// </summary>
    private static int CountRowsVia(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns null when the query gives no row and DBNull for an SQL NULL. SQLite integers arrive
    /// boxed as long, so callers must unbox to long before converting to anything else, as with
    /// PreferenceType.
    /// </summary>
    private object? Scalar(string sql)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

public sealed class PreferenceStoreAllocationTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Frames_that_change_nothing_allocate_nothing()
    {
        using var store = new SqlitePreferenceStore(folder.File("prefs.db"));
        store.SetInt("Money", 10);
        store.SetFloat("Speed", 2f);
        store.SetString("SoundStatus", "On");
        store.CommitFrame();

        // Uses constant keys and writes back the values just read, so the test builds no strings
        // of its own that would count as the store's allocations.
        void Frame()
        {
            store.SetInt("Money", store.GetInt("Money"));
            store.SetFloat("Speed", store.GetFloat("Speed"));
            store.SetString("SoundStatus", store.GetString("SoundStatus"));
            _ = store.HasKey("Money");
            store.CommitFrame();
        }

        long allocated = Allocations.QuietestRound(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                Frame();
            }
        });

        Assert.Equal(0, allocated);
        // The one commit is the setup above; thousands of unchanged frames must not have opened
        // another.
        Assert.Equal(1, store.CommitCount);
    }

    [Fact]
    public void Frames_that_write_and_delete_commit_without_allocating()
    {
        using var store = new SqlitePreferenceStore(folder.File("prefs.db"));
        string[] texts = ["On", "Off", ""];
        int frame = 0;

        // Speed changes in each frame, so each one has something to commit. Money is written in
        // odd frames and written then deleted in even ones, while the text cycles through three
        // ready-made strings. Frame 1 gives 1, 0.5 and "Off"; frame 2 gives no Money, 1.0 and the
        // empty string.
        void Frame()
        {
            frame++;
            store.SetInt("Money", frame);
            store.SetFloat("Speed", frame * 0.5f);
            store.SetString("SoundStatus", texts[frame % texts.Length]);
            if (frame % 2 == 0)
            {
                store.DeleteKey("Money");
            }
            store.CommitFrame();
        }

        // One frame runs ahead of the measurement, so that what it allocates on first use isn't
        // counted.
        Frame();
        long allocated = Allocations.QuietestRound(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                Frame();
            }
        });

        Assert.Equal(0, allocated);
        // The frame counter includes the warm-up and all measured rounds, so this holds however
        // many rounds are run.
        Assert.Equal(frame, store.CommitCount);
        using var reopened = new SqlitePreferenceStore(folder.File("prefs.db"));
        // The fallback "absent" tells a lost key from a stored empty string, which is one of the
        // values the last frame may have written.
        Assert.Equal(texts[frame % texts.Length], reopened.GetString("SoundStatus", "absent"));
        Assert.Equal(frame * 0.5f, reopened.GetFloat("Speed"));
    }
}

public sealed class PreferenceReadEntriesTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Lists_a_store_in_use_without_writing_anything()
    {
        var path = folder.File("prefs.db");
        using var running = new SqlitePreferenceStore(path);
        running.SetInt("Money", 7);
        running.SetFloat("Speed", float.NaN);
        running.CommitFrame();
        // Left uncommitted on purpose: the first listing must show two entries, and the one after
        // the next CommitFrame three.
        running.SetString("pending", "not yet committed");

        var entries = SqlitePreferenceStore.ReadEntries(path);

        Assert.Equal(["Money", "Speed"], entries.Select(e => e.Key));
        Assert.Equal(7, entries[0].IntValue);
        Assert.True(float.IsNaN(entries[1].FloatValue));
        running.CommitFrame();
        Assert.Equal(3, SqlitePreferenceStore.ReadEntries(path).Count);
    }

    [Fact]
    public void Lists_a_closed_store()
    {
        var path = folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(path))
        {
            store.SetString("SoundStatus", "Off");
        }

        var before = File.ReadAllBytes(path);
        // A string entry carries 0 and 0f in its number fields, and records compare by value, so
        // these must match as well.
        Assert.Equal([new PreferenceEntry("SoundStatus", PreferenceType.String, 0, 0f, "Off")], SqlitePreferenceStore.ReadEntries(path));
        Assert.Equal(before, File.ReadAllBytes(path));
        // Passes if the log file is missing or is there but empty; what matters is that listing
        // left nothing written in it.
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);

        using var reopened = new SqlitePreferenceStore(path);
        Assert.Equal("Off", reopened.GetString("SoundStatus"));
    }

    [Fact]
    public void A_missing_file_lists_nothing_and_is_not_created()
    {
        Assert.Empty(SqlitePreferenceStore.ReadEntries(folder.File("prefs.db")));
        // Opening a missing file with SQLite's usual settings would create it, so the folder is
        // checked to be still empty.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void An_unreadable_file_throws_and_stays_where_it_is()
    {
        var path = folder.File("prefs.db");
        File.WriteAllText(path, "not a database, just text that is long enough to have a header".PadRight(4096, '.'));
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => SqlitePreferenceStore.ReadEntries(path));
        // Unlike opening a store, which moves a bad file aside, listing must leave it in place
        // under its own name and add no companion files.
        Assert.Equal(["prefs.db"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }
}
