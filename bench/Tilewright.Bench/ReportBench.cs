/*
 * Times ReportSource.Read over a generated folder tree and turns the median into a per-player
 * cost. Run first has Fill build the tree in a scratch directory: one store is written event by
 * event, closed, and its database file copied into the other seed folders. The same tree then
 * serves the warm-up and every timed read, so building it stays outside the measured time. Fill
 * also returns the number of events in one store, which Run reports next to the time.
 */
using System.Globalization;
using Tilewright.Report;
using Tilewright.Services.Events;

namespace Tilewright.Bench;

/// <summary>
/// <c>report.ms_per_player</c>: the whole report's reading and counting over a folder of kept
/// runs, as a balance run leaves it (one data directory a seed, each store closed cleanly), divided
/// by the players. Each store holds a 40-level session of the game's records (starts, completions,
/// level-end records, loads, interstitials, rewarded videos, attribution milestones).
/// </summary>
public static class ReportBench
{
    /// <summary>Target of <c>report.ms_per_player</c>.</summary>
    public const double TargetMsPerPlayer = 0.3;

    /// <summary>
    /// Both the number of seed folders Fill makes and the divisor in Run, so the two stay in step.
    /// At 500 players the 0.3 ms target allows a median of 150 ms for one whole read.
    /// </summary>
    private const int Players = 500;
    private const int Levels = 40;
    private const int Runs = 5;

    /// <summary>
    /// An iterator: nothing is created or measured until the caller enumerates it, and the scratch
    /// directory is held until that enumeration ends or is disposed.
    /// </summary>
    public static IEnumerable<BenchFigure> Run()
    {
        using var dir = new BenchDirectory("report");
        string kept = Path.Combine(dir.Path, "kept");
        int events = Fill(kept);
        Measure.WarmUpFor(() => ReportSource.Read([kept]), Measure.WarmUp);
        double ms = Measure.MedianMs(() => ReportSource.Read([kept]), Runs, warmup: 1);
        yield return new BenchFigure("report.events_per_player", events, "events");
        yield return BenchFigure.AtMost("report.ms_per_player", ms / Players, "ms", TargetMsPerPlayer);
    }

    // One store written through the game's own event store, copied to every seed's folder.
    private static int Fill(string kept)
    {
        string first = Path.Combine(kept, "seed-1");
        Directory.CreateDirectory(first);
        int count = 0;
        // The block ends before the copying starts because only events.db is copied: the store has
        // to be committed and disposed by then.
        using (var store = EventStore.OpenInDirectory(first))
        {
            var t = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
            void Add(string service, string kind, string payload)
            {
                // Each event is stamped two seconds after the one before, so the times rise
                // strictly in the order of the calls.
                store.Append(t, service, kind, payload);
                t = t.AddSeconds(2);
                count++;
            }
            Add("ga", "initialize", "{}");
            Add("ads", "init", "{\"appKey\":\"k\",\"userId\":\"u\",\"consent\":true,\"isChildDirected\":\"false\",\"outcome\":\"success\"}");
            for (int level = 1; level <= Levels; level++)
            {
                string n = level.ToString(CultureInfo.InvariantCulture);
                Add("ga", "progression", "{\"status\":\"Start\",\"progression01\":\"" + n + "\"}");
                Add("ads", "load", "{\"format\":\"Rewarded\",\"adUnitId\":\"u\",\"outcome\":\"filled\"}");
                Add("ads", "load", "{\"format\":\"Interstitial\",\"adUnitId\":\"u\",\"outcome\":\"failure\",\"errorCode\":509}");
                // The impression and its close share this id within a level; the "v" and "i"
                // prefixes keep video and interstitial ids apart.
                string video = "v" + n;
                Add("ads", "impression", "{\"format\":\"Rewarded\",\"adUnitId\":\"u\",\"adNetwork\":\"n\",\"placement\":\"DefaultPlacement\",\"revenue\":0.0125,\"impressionId\":\"" + video + "\"}");
                Add("ga", "ad", "{\"adAction\":\"Show\",\"adType\":\"RewardedVideo\",\"adSdkName\":\"n\",\"adPlacement\":\"SpeedUpgrade\",\"duration\":0}");
                Add("ads", "close", "{\"format\":\"Rewarded\",\"adUnitId\":\"u\",\"impressionId\":\"" + video + "\",\"watchedToEnd\":true}");
                Add("ga", "ad", "{\"adAction\":\"RewardReceived\",\"adType\":\"RewardedVideo\",\"adSdkName\":\"n\",\"adPlacement\":\"SpeedUpgrade\",\"duration\":0}");
                Add("attribution", "adRevenue", "{\"source\":\"n\",\"revenue\":0.0125,\"currency\":\"USD\"}");
                Add("ga", "progression", "{\"status\":\"Complete\",\"progression01\":\"" + n + "\"}");
                // Scenes cycle from 1 to 8: level 8 gives 8, level 9 gives 1 again.
                Add("game", "levelEnd", "{\"level\":" + n + ",\"scene\":" + (((level - 1) % 8) + 1).ToString(CultureInfo.InvariantCulture) + ",\"seconds\":81.25,\"earned\":1740,\"spent\":1690}");
                string interstitial = "i" + n;
                Add("ads", "impression", "{\"format\":\"Interstitial\",\"adUnitId\":\"u\",\"adNetwork\":\"n\",\"placement\":\"DefaultPlacement\",\"revenue\":0.004,\"impressionId\":\"" + interstitial + "\"}");
                Add("ga", "ad", "{\"adAction\":\"Show\",\"adType\":\"Interstitial\",\"adSdkName\":\"n\",\"adPlacement\":\"LevelEnd\",\"duration\":0}");
                Add("ads", "close", "{\"format\":\"Interstitial\",\"adUnitId\":\"u\",\"impressionId\":\"" + interstitial + "\",\"watchedToEnd\":false}");
                // Holds for 8 of the 40 levels, so a store ends up with 2 + 40 × 13 + 8 = 530
                // events.
                if (level % 5 == 0)
                {
                    Add("attribution", "event", "{\"eventToken\":\"w5b0yu\",\"partnerParameters\":[[\"name\",\"level_completed\"],[\"level_name\",\"" + n
                        + "\"],[\"interstitial_count\",\"" + n + "\"],[\"rewarded_count\",\"" + n + "\"],[\"completion_time\",\"644.5\"],[\"total_revenue\",\"0.19\"]]}");
                }
            }
            store.CommitFrame();
        }
        // Starts at 2 because seed-1 is the source. File.Copy throws if the target exists, so the
        // tree must be new.
        for (int seed = 2; seed <= Players; seed++)
        {
            string to = Path.Combine(kept, "seed-" + seed.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(to);
            File.Copy(Path.Combine(first, "events.db"), Path.Combine(to, "events.db"));
        }
        return count;
    }
}
