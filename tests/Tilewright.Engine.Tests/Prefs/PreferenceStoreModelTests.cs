/*
 * Compares the SQLite store with a memory store used as the model, by feeding both the same
 * pseudo-random operations. `RandomFrame` draws each operation once and `Each` applies it to both
 * stores; the test then commits the SQLite store and, after about one frame in four, closes and
 * reopens it to compare snapshots. The fixed seeds make a run repeatable, so adding, removing or
 * reordering a `Random` call changes all later operations.
 */
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Prefs;

/// <summary>
/// Random frames of writes, single and bulk deletes and clears, applied to the SQLite store and to
/// the memory store alike: after every reopen the file must hold exactly what memory holds. Bulk
/// deletes of various sizes drive every way a commit can write its deletions.
/// </summary>
public sealed class PreferenceStoreModelTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_file_always_matches_the_same_writes_in_memory(int seed)
    {
        var random = new Random(seed);
        var path = folder.File("prefs.db");
        // Never committed or reopened: its snapshot is taken straight from the live object.
        var model = new MemoryPreferenceStore();
        var store = new SqlitePreferenceStore(path);
        var log = new MemoryLog();
        try
        {
            for (var frame = 0; frame < 120; frame++)
            {
                RandomFrame(random, model, store);
                store.CommitFrame();
                if (random.Next(4) == 0)
                {
                    // The old store must be closed before the same path is opened again.
                    // Reassigning `store` lets the `finally` block close whichever one is current.
                    store.Dispose();
                    store = new SqlitePreferenceStore(path, log);
                    Assert.Equal(model.Snapshot(), store.Snapshot());
                }
            }

            store.Dispose();
            store = new SqlitePreferenceStore(path, log);
            Assert.Equal(model.Snapshot(), store.Snapshot());
            log.AssertNoErrors();
        }
        finally
        {
            store.Dispose();
        }
    }

    private static void RandomFrame(Random random, params IPreferenceStore[] stores)
    {
        var operations = random.Next(0, 40);
        for (var i = 0; i < operations; i++)
        {
            // With only 300 keys and up to 39 operations a frame, keys are often overwritten,
            // deleted and written again.
            var key = "k" + random.Next(300);
            switch (random.Next(100))
            {
                case < 30:
                    // Drawn outside the lambda, which runs once per store: drawing inside would
                    // give each store a different value.
                    var number = random.Next(-5, 5);
                    Each(stores, s => s.SetInt(key, number));
                    break;
                case < 50:
                    var real = random.Next(3) == 0 ? float.NaN : (float)random.NextDouble();
                    Each(stores, s => s.SetFloat(key, real));
                    break;
                case < 65:
                    var text = random.Next(3) == 0 ? "" : "t" + random.Next(4) + "é😀";
                    Each(stores, s => s.SetString(key, text));
                    break;
                case < 85:
                    Each(stores, s => s.DeleteKey(key));
                    break;
                case < 97:
                    // A bulk delete of a run of keys, small or large.
                    var from = random.Next(300);
                    var count = random.Next(1, 150);
                    for (var k = from; k < from + count; k++)
                    {
                        // The run wraps round: from 250 with a count of 100 it deletes k250 to
                        // k299, then k0 to k49. A count below 300 means no key comes up twice.
                        var bulk = "k" + (k % 300);
                        Each(stores, s => s.DeleteKey(bulk));
                    }

                    break;
                // Clears everything in 3 of 100 draws, rarely enough for entries to build up in
                // between.
                default:
                    Each(stores, s => s.DeleteAll());
                    break;
            }
        }
    }

    private static void Each(IPreferenceStore[] stores, Action<IPreferenceStore> action)
    {
        foreach (var store in stores)
        {
            action(store);
        }
    }
}
