using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;
using Tolvane.SDK;

namespace Tilewright.Bench;

/// <summary>
/// Cost of one analytics event from the dispatcher call to its row in <c>events.db</c>: the
/// dispatcher, the attribution builder, the stand-ins' payloads and the per-frame commit, on a
/// store already at its capacity so every commit also trims.
/// </summary>
public static class EventsBench
{
    /// <summary>Target of <c>events.us_per_event</c>.</summary>
    public const double TargetUsPerEvent = 20;

    private const int Frames = 400;
    private const int Runs = 7;

    /// <summary>Rows one frame of <see cref="SendFrame"/> records.</summary>
    private const int EventsPerFrame = 12;

    public static IEnumerable<BenchFigure> Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tw-bench-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var figure in UsPerEvent(dir))
            {
                yield return figure;
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary><c>events.us_per_event</c>: median over runs of frames of mixed reports, each frame committed.</summary>
    public static IEnumerable<BenchFigure> UsPerEvent(string dataDirectory)
    {
        using var store = EventStore.OpenInDirectory(dataDirectory);
        Fill(store);

        var world = new World();
        world.Scenes.Add(new DelegateScene("Loading", _ => { }));
        world.Scenes.LoadScene(0);
        world.Step(1f / 60f);
        var clock = TimeProvider.System;
        SdkPlatform.Install(world, new GameAnalyticsStandIn(store, clock), new AttributionStandIn(store, clock), clock);
        var manager = TolvaneSDKEventsManager.InstanceIn(world);

        double runMs = Measure.MedianMs(() =>
        {
            for (int f = 0; f < Frames; f++)
            {
                SendFrame(manager, f);
                store.CommitFrame();
            }
        }, Runs, warmup: 2);
        // The commit alone: the events' own strings are their senders' cost, not the store's.
        long commitBytes = 0;
        for (int f = 0; f < Frames; f++)
        {
            SendFrame(manager, f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.CommitFrame();
            commitBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        world.Destroy(manager.GameObject);
        world.Step(1f / 60f);
        yield return BenchFigure.AtMost("events.us_per_event", runMs * 1000.0 / (Frames * EventsPerFrame), "us", TargetUsPerEvent);
        yield return BenchFigure.AtMost("events.commit_bytes_per_frame", commitBytes / (double)Frames, "bytes", 0);
    }

    /// <summary>A busy frame: level start and end with a milestone report, an ad click and an ad shown.</summary>
    private static void SendFrame(TolvaneSDKEventsManager manager, int frame)
    {
        string level = (frame % 100 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        manager.SendLevelStartEvents(level);                                                          // 2 rows
        manager.SendAdEvents(AdAction.Clicked, AdType.Interstitial, "BenchNet", "level_complete_" + level, 0); // 2 rows
        manager.SendAdEvents(AdAction.Show, AdType.RewardedVideo, "BenchNet", "spin", 0);             // 1 row
        manager.SendLevelCompleteEvents(level);                                                       // 2 rows
        manager.SendLevelCompleteLtvEvent(level, TolvaneAdjustEventTokens.LEVEL_COMPLETED_5, 1234.5f, 3, 7, 0.0421); // 5 rows
    }

    /// <summary>Brings the store to its capacity so the measured commits trim as in long play.</summary>
    private static void Fill(EventStore store)
    {
        var now = DateTimeOffset.UtcNow;
        const string payload = """{"status":"Start","progression01":"1"}""";
        for (int i = 0; i < store.Capacity; i++)
        {
            store.Append(now, GameAnalyticsStandIn.ServiceName, GameAnalyticsStandIn.ProgressionKind, payload);
            if (i % 10_000 == 9_999)
            {
                store.CommitFrame();
            }
        }
        store.CommitFrame();
    }
}
