/*
 * Prepares event stores for the report tests. The methods of Events queue rows of service, kind
 * and JSON payload in memory and return the same object, so a scenario reads as one chain. WriteTo
 * ends the chain: it appends the rows to an EventStore in the order they were queued and returns
 * the directory. Payloads are put together as text, with numbers in invariant format so that the
 * machine's culture cannot break the JSON. TempDir supplies a folder for such a store and removes
 * it on disposal.
 */
using System.Globalization;
using Tilewright.Services.Events;

namespace Tilewright.Report.Tests;

/// <summary>Writes small event stores with the payloads the game's services record.</summary>
internal sealed class Events
{
    /// <summary>
    /// The position in this list decides both the order and the time stamp of an event.
    /// </summary>
    private readonly List<(string Service, string Kind, string Payload)> _rows = [];

    /// <summary>
    /// The payload is stored as given. The helpers below paste their text arguments in without
    /// escaping, so those must not contain quotes or backslashes.
    /// </summary>
    public Events Add(string service, string kind, string payload)
    {
        _rows.Add((service, kind, payload));
        return this;
    }

    /// <summary>
    /// Adds two rows, so it also moves the time of everything queued after it by two seconds.
    /// </summary>
    public Events Session(bool consent = true) =>
        Add("ga", "initialize", "{}").Add("ads", "init", "{\"appKey\":\"k\",\"userId\":\"u\",\"consent\":" + (consent ? "true" : "false") + ",\"isChildDirected\":\"false\",\"outcome\":\"success\"}");

    public Events Start(string level) => Add("ga", "progression", "{\"status\":\"Start\",\"progression01\":\"" + level + "\"}");

    public Events Complete(int level) => Add("ga", "progression", "{\"status\":\"Complete\",\"progression01\":\"" + N(level) + "\"}");

    /// <summary>A milestone's completion as the game sends it: four progression records and one attribution event.</summary>
    public Events Milestone(int level, double playSeconds, int interstitials, int rewarded, double revenue)
    {
        // The four records share the level and differ in key; the value goes in as a JSON string
        // even though it is a number.
        foreach (var (key, value) in new[] { ("ads_interstitial", N(interstitials)), ("ads_rewarded", N(rewarded)), ("completion_time", N(playSeconds)), ("revenue", N(revenue)) })
        {
            Add("ga", "progression", "{\"status\":\"Complete\",\"progression01\":\"" + N(level) + "\",\"progression02\":\"" + key + "\",\"progression03\":\"" + value + "\"}");
        }
        // Parameters are an array of name and value pairs, not an object, and the values are
        // strings here too. They repeat the figures of the four records above.
        return Add("attribution", "event", "{\"eventToken\":\"w5b0yu\",\"partnerParameters\":[[\"name\",\"level_completed\"],[\"level_name\",\"" + N(level)
            + "\"],[\"interstitial_count\",\"" + N(interstitials) + "\"],[\"rewarded_count\",\"" + N(rewarded) + "\"],[\"completion_time\",\"" + N(playSeconds)
            + "\"],[\"total_revenue\",\"" + N(revenue) + "\"]]}");
    }

    /// <summary>The game's own record of a completed level, as the desktop build keeps it.</summary>
    public Events LevelEnd(int level, double seconds, long earned, long spent, int scene = 1) =>
        Add("game", "levelEnd", "{\"level\":" + N(level) + ",\"scene\":" + N(scene) + ",\"seconds\":" + N(seconds)
            + ",\"earned\":" + earned.ToString(CultureInfo.InvariantCulture) + ",\"spent\":" + spent.ToString(CultureInfo.InvariantCulture) + "}");

    /// <summary>
    /// A null revenue leaves the field out altogether, which is different from writing 0.
    /// </summary>
    public Events Impression(string format, string id, double? revenue) =>
        Add("ads", "impression", "{\"format\":\"" + format + "\",\"adUnitId\":\"u\",\"adNetwork\":\"n\",\"placement\":\"DefaultPlacement\""
            + (revenue is { } r ? ",\"revenue\":" + N(r) : "") + ",\"impressionId\":\"" + id + "\"}");

    /// <summary>
    /// The id has to be the one given to Impression for the two rows to belong together.
    /// </summary>
    public Events Close(string format, string id, bool toEnd) =>
        Add("ads", "close", "{\"format\":\"" + format + "\",\"adUnitId\":\"u\",\"impressionId\":\"" + id + "\",\"watchedToEnd\":" + (toEnd ? "true" : "false") + "}");

    public Events Ad(string action, string type, string placement) =>
        Add("ga", "ad", "{\"adAction\":\"" + action + "\",\"adType\":\"" + type + "\",\"adSdkName\":\"n\",\"adPlacement\":\"" + placement + "\",\"duration\":0}");

    /// <summary>A rewarded video from its impression to its close, paid when watched to the end.</summary>
    public Events Video(string reason, string id, bool toEnd, double revenue = 0.01)
    {
        // Each call queues on this same object, so the chain's result can be dropped. An abandoned
        // video makes three rows; one watched to the end makes a fourth, the reward, after the
        // close.
        Impression("Rewarded", id, revenue).Ad("Show", "RewardedVideo", reason).Close("Rewarded", id, toEnd);
        return toEnd ? Ad("RewardReceived", "RewardedVideo", reason) : this;
    }

    /// <summary>
    /// The error code decides the outcome: null gives "filled" without a code, and any number, 0
    /// included, gives "failure" with it.
    /// </summary>
    public Events Load(string format, int? errorCode) =>
        Add("ads", "load", "{\"format\":\"" + format + "\",\"adUnitId\":\"u\",\"outcome\":\"" + (errorCode is null ? "filled" : "failure") + "\""
            + (errorCode is { } c ? ",\"errorCode\":" + N(c) : "") + "}");

    /// <summary>Writes the store into <paramref name="dir"/>, one event a second from a fixed time.</summary>
    public string WriteTo(string dir)
    {
        Directory.CreateDirectory(dir);
        // A fixed start keeps the stored times the same in each run; row i is stamped i seconds
        // later, so the third row comes two seconds after the first.
        var start = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        using var store = EventStore.OpenInDirectory(dir);
        for (int i = 0; i < _rows.Count; i++)
        {
            store.Append(start.AddSeconds(i), _rows[i].Service, _rows[i].Kind, _rows[i].Payload);
        }
        // Called once, after all rows are appended. The using declaration then disposes the store
        // before the caller gets the directory back.
        store.CommitFrame();
        return dir;
    }

    /// <summary>
    /// "R" keeps enough digits to read the same double back, and a whole number gets no decimals:
    /// 40.0 becomes 40 and 0.01 stays 0.01.
    /// </summary>
    private static string N(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A fresh folder under the system's temporary one, deleted with the test.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // The random part keeps tests that run side by side out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tw-report-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only joins the path and creates nothing; WriteTo makes the directory when it is given one.
    /// </summary>
    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which is swallowed
        // so that cleaning up does not fail a test that has passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
