using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tilewright.Engine;

namespace Tilewright.Bench;

/// <summary>The preference store figures of <c>tilewright bench</c>.</summary>
/// <param name="UsPerFrame30Writes">prefs.us_per_frame_30_writes: 30 writes plus the frame commit, µs per frame.</param>
/// <param name="UsPerBareTransaction30Rows">The same 30 rows upserted by a bare prepared loop in one transaction, µs.</param>
/// <param name="RatioVsOneTransaction">prefs.ratio_vs_one_transaction: the first over the second.</param>
/// <param name="MsDelete5000Keys">prefs.ms_delete_5000_keys: the commit of a frame that deleted 5,000 keys, ms.</param>
public sealed record PrefsBenchResult(double UsPerFrame30Writes, double UsPerBareTransaction30Rows, double RatioVsOneTransaction, double MsDelete5000Keys);

/// <summary>
/// Measures the SQLite preference store on real files in a scratch folder. Every figure is the
/// median over <c>runs</c> repetitions, after a warm-up.
/// </summary>
public static class PrefsBench
{
    public const int WritesPerFrame = 30;

    /// <summary>The figures of the "prefs" group, measured in the system temp folder.</summary>
    public static IEnumerable<BenchFigure> Figures()
    {
        var result = Run(Path.GetTempPath());
        yield return new BenchFigure("prefs.us_per_frame_30_writes", result.UsPerFrame30Writes, "us");
        yield return new BenchFigure("prefs.us_per_bare_transaction_30_rows", result.UsPerBareTransaction30Rows, "us");
        yield return new BenchFigure("prefs.ratio_vs_one_transaction", result.RatioVsOneTransaction, "x");
        yield return new BenchFigure("prefs.ms_delete_5000_keys", result.MsDelete5000Keys, "ms");
    }

    /// <summary>All figures, measured in a new folder under <paramref name="scratchDirectory"/> that is removed afterwards.</summary>
    public static PrefsBenchResult Run(string scratchDirectory, int frames = 2000, int runs = 9)
    {
        var folder = Directory.CreateDirectory(Path.Combine(scratchDirectory, "prefs-bench-" + Guid.NewGuid().ToString("N")));
        try
        {
            var (store, bare, ratio) = FrameWrites(folder.FullName, frames, runs);
            var delete = MillisecondsDelete5000Keys(folder.FullName, runs);
            return new PrefsBenchResult(store, bare, ratio, delete);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Frames of 30 SetInt calls with new values plus CommitFrame, against a bare loop of 30
    /// prepared upserts into the same table shape in one transaction (same journal settings).
    /// The two alternate run by run so both see the same machine; the ratio is the median of the
    /// per-run ratios. Returns median µs per frame of each and that ratio.
    /// </summary>
    public static (double StoreUs, double BareUs, double Ratio) FrameWrites(string directory, int frames, int runs)
    {
        using var store = new StoreFrames(Path.Combine(directory, "bench-store.db"));
        using var bare = new BareFrames(Path.Combine(directory, "bench-bare.db"));
        var warmUp = Math.Max(100, frames / 10);
        store.Run(warmUp);
        bare.Run(warmUp);
        var storeTimes = new List<double>();
        var bareTimes = new List<double>();
        var ratios = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var storeUs = MicrosecondsPerFrame(store.Run, frames);
            var bareUs = MicrosecondsPerFrame(bare.Run, frames);
            storeTimes.Add(storeUs);
            bareTimes.Add(bareUs);
            ratios.Add(storeUs / bareUs);
        }

        return (Measure.Median([.. storeTimes]), Measure.Median([.. bareTimes]), Measure.Median([.. ratios]));
    }

    /// <summary>
    /// A store holding 5,000 keys and <paramref name="otherKeys"/> others deletes the 5,000 in one
    /// frame; median ms of that commit. With few others (a level's pieces going) the table is
    /// rewritten; with many, the deletions go as one batched statement.
    /// </summary>
    public static double MillisecondsDelete5000Keys(string directory, int runs, int otherKeys = 100)
    {
        var path = Path.Combine(directory, "bench-delete.db");
        DeleteDatabase(path);
        var keys = Keys("piece_", 5000);
        var times = new List<double>();
        using var store = new SqlitePreferenceStore(path);
        foreach (var other in Keys("other_", otherKeys))
        {
            store.SetInt(other, 1);
        }

        for (var run = -1; run < runs; run++)
        {
            foreach (var key in keys)
            {
                store.SetInt(key, run);
            }

            store.CommitFrame();
            foreach (var key in keys)
            {
                store.DeleteKey(key);
            }

            var clock = Stopwatch.StartNew();
            store.CommitFrame();
            if (run >= 0)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        return Measure.Median([.. times]);
    }

    private static double MicrosecondsPerFrame(Action<int> frames, int frameCount)
    {
        var clock = Stopwatch.StartNew();
        frames(frameCount);
        return clock.Elapsed.TotalMicroseconds / frameCount;
    }

    private static string[] Keys(string prefix, int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }

    private static void DeleteDatabase(string path)
    {
        foreach (var suffix in (ReadOnlySpan<string>)["", "-wal", "-shm"])
        {
            File.Delete(path + suffix);
        }
    }

    /// <summary>The game's way: writes into the store, one commit per frame.</summary>
    private sealed class StoreFrames : IDisposable
    {
        private readonly string[] keys = Keys("key", WritesPerFrame);
        private readonly SqlitePreferenceStore store;
        private int value;

        public StoreFrames(string path)
        {
            DeleteDatabase(path);
            store = new SqlitePreferenceStore(path);
        }

        public void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                foreach (var key in keys)
                {
                    store.SetInt(key, value++);
                }

                store.CommitFrame();
            }
        }

        public void Dispose() => store.Dispose();
    }

    /// <summary>The least a frame's 30 rows can cost through Microsoft.Data.Sqlite.</summary>
    private sealed class BareFrames : IDisposable
    {
        private readonly string[] keys = Keys("key", WritesPerFrame);
        private readonly SqliteConnection connection;
        private readonly SqliteCommand upsert;
        private readonly SqliteParameter keyParameter;
        private readonly SqliteParameter intParameter;
        private int value;

        public BareFrames(string path)
        {
            DeleteDatabase(path);
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            connection.Open();
            using (var setup = connection.CreateCommand())
            {
                setup.CommandText = """
                    PRAGMA journal_mode=WAL;
                    PRAGMA synchronous=NORMAL;
                    CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID;
                    """;
                setup.ExecuteNonQuery();
            }

            upsert = connection.CreateCommand();
            upsert.CommandText = """
                INSERT INTO prefs (key, type, int_value) VALUES ($key, 1, $int)
                ON CONFLICT (key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value;
                """;
            keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
            intParameter = upsert.Parameters.Add("$int", SqliteType.Integer);
            upsert.Prepare();
        }

        public void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                using var transaction = connection.BeginTransaction();
                upsert.Transaction = transaction;
                foreach (var key in keys)
                {
                    keyParameter.Value = key;
                    intParameter.Value = value++;
                    upsert.ExecuteNonQuery();
                }

                transaction.Commit();
            }
        }

        public void Dispose()
        {
            upsert.Dispose();
            connection.Dispose();
        }
    }
}
