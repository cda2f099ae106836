using System.Globalization;
using System.Text.Json;
using Tilewright.Services.Events;

namespace Tilewright.Report;

/// <summary>
/// Counts the report's figures from the events of one player after another, or merges the tallies
/// of other players (read in parallel, or from partial reports). Every name and number comes from
/// a file, so the distinct keys are capped and numbers are range-checked. Sums are exact (whole
/// ticks, decimals), so a merge gives the same figures in any grouping.
/// </summary>
internal sealed partial class ReportTally
{
    /// <summary>Distinct levels, reasons or codes kept; a store with more is no record of this game's.</summary>
    public const int MaxKeys = 1000;

    /// <summary>Points kept per running total on the session charts.</summary>
    public const int TimelineBuckets = 60;

    internal const int MaxLevel = 1_000_000;
    internal const double MaxImpressionRevenue = 1000;

    /// <summary>A lifetime value at a milestone above this (seconds, counts, USD) is no record of this game's.</summary>
    internal const double MaxMilestoneValue = 1e12;

    /// <summary>Game seconds one level can take in one launch (about four months); more is no record of this game's.</summary>
    internal const double MaxLevelSeconds = 1e7;

    /// <summary>Money one level can earn or spend; the balance itself is a 32-bit number.</summary>
    internal const long MaxLevelMoney = 1_000_000_000_000;
    internal const string Other = "(other)";

    private readonly List<string> _directories = [];

    /// <summary>The data directories counted, in the order read.</summary>
    public IReadOnlyList<string> Directories => _directories;
    private readonly Dictionary<int, LevelCounts> _levels = [];
    private readonly Dictionary<string, int[]> _reasons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FormatCounts> _formats = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Stage, int Code), int> _failures = [];
    private readonly Dictionary<int, MilestoneSums> _milestones = [];
    private readonly Dictionary<string, int> _consent = new(StringComparer.Ordinal);
    private readonly Timeline _revenuePoints = new();
    private readonly Timeline _levelPoints = new();
    private int _players;
    private int _sessions;
    private int _levelsCompleted;
    private int _interstitials;
    private int _rewardedPaid;
    private decimal _revenue;
    private int _skipped;

    /// <summary>Counts one player's events, oldest first (a fresh tally per player, then <see cref="Merge"/>).</summary>
    public void AddPlayer(string directory, IEnumerable<StoredEvent> events, int skippedRows)
    {
        var player = BeginPlayer(directory, skippedRows);
        foreach (var e in events)
        {
            Add(player, e);
        }
        EndPlayer(player);
    }

    internal PlayerState BeginPlayer(string directory, int skippedRows)
    {
        _directories.Add(directory);
        _skipped += skippedRows;
        return new PlayerState();
    }

    internal void Add(PlayerState player, StoredEvent e)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(e.PayloadJson, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            _skipped++;
            return;
        }
        using (doc)
        {
            // An escaped lone surrogate ("\ud800") parses but is no text: the record is damaged.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || (e.PayloadJson.Contains("\\u", StringComparison.Ordinal) && HasBrokenText(doc.RootElement)))
            {
                _skipped++;
                return;
            }
            player.Events++;
            Count(player, e, doc.RootElement);
        }
    }


    internal void AddSkipped(int rows) => _skipped = checked(_skipped + rows);

    internal void EndPlayer(PlayerState player)
    {
        if (player.Events == 0)
        {
            return;
        }
        _players++;
        foreach (int level in player.Started)
        {
            Level(level).Started++;
        }
        foreach (int level in player.Completed)
        {
            Level(level).Completed++;
        }
        foreach (var (level, values) in player.Milestones)
        {
            if (Capped(_milestones, level))
            {
                continue;
            }
            var sum = _milestones.TryGetValue(level, out var s) ? s : _milestones[level] = new MilestoneSums();
            sum.Players++;
            for (int i = 0; i < 4; i++)
            {
                sum.Values[i] += values[i];
            }
        }
    }

    private static bool HasBrokenText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    element.GetString();
                    return false;
                }
                catch (InvalidOperationException)
                {
                    return true;
                }
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (HasBrokenText(item))
                    {
                        return true;
                    }
                }
                return false;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (!IsText(property.Name) || HasBrokenText(property.Value))
                    {
                        return true;
                    }
                }
                return false;
            default:
                return false;
        }
    }

    private static bool IsText(string name)
    {
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(name[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void Count(PlayerState player, StoredEvent e, JsonElement payload)
    {
        bool timed = DateTimeOffset.TryParseExact(e.Time, EventTime.Pattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time);
        switch (e.Service, e.Kind)
        {
            case ("ga", "initialize"):
                _sessions++;
                player.SessionStart = timed ? time : null;
                player.LevelStarts.Clear();
                break;
            case ("ga", "progression"):
                CountProgression(player, payload, timed ? time : null);
                break;
            case ("ga", "ad"):
                CountAnalyticsAd(player, payload);
                break;
            case ("ads", "impression"):
                CountImpression(player, payload, timed ? time : null);
                break;
            case ("ads", "close"):
                CountClose(player, payload);
                break;
            case ("ads", "load"):
                CountLoad(payload);
                break;
            case ("ads", "showFailed"):
                Format(Text(payload, "format")).ShowsFailed++;
                Failure("show", payload);
                break;
            case ("ads", "init"):
                string answer = payload.TryGetProperty("consent", out var c) && c.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? (c.GetBoolean() ? "consent given" : "consent not given")
                    : "not recorded";
                _consent[answer] = _consent.GetValueOrDefault(answer) + 1;
                if (Text(payload, "outcome") == "failure")
                {
                    Failure("start-up", payload);
                }
                break;
            case ("attribution", "event"):
                CountMilestone(player, payload);
                break;
            case ("game", "levelEnd"):
                CountLevelEnd(payload);
                break;
        }
    }

    private void CountProgression(PlayerState player, JsonElement payload, DateTimeOffset? time)
    {
        if (!TryLevel(Text(payload, "progression01"), out int level))
        {
            return;
        }
        string? status = Text(payload, "status");
        if (status == "Start")
        {
            player.CurrentLevel = level;
            player.Started.Add(level);
            player.LastCompleted = null;
            if (time is { } t)
            {
                player.LevelStarts[level] = t;
            }
            return;
        }
        if (status != "Complete")
        {
            return;
        }
        // A milestone level is reported as several records in one go, each with one lifetime value: one completion.
        bool sameCompletion = payload.TryGetProperty("progression02", out _) && player.LastCompleted == level;
        player.LastCompleted = level;
        if (sameCompletion)
        {
            return;
        }
        _levelsCompleted++;
        player.Completed.Add(level);
        if (time is { } done && player.SessionStart is { } start)
        {
            _levelPoints.Add((done - start).TotalSeconds, 1);
        }
        if (time is { } end && player.LevelStarts.Remove(level, out var begun) && end >= begun)
        {
            var counts = Level(level);
            counts.ClockTicks += (end - begun).Ticks;
            counts.Timed++;
        }
    }

    // All four numbers or none: a record with one of them implausible is damaged, not a zero.
    private void CountLevelEnd(JsonElement payload)
    {
        if (!payload.TryGetProperty("level", out var l) || l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out int level) || level is < 1 or > MaxLevel
            || !payload.TryGetProperty("seconds", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetDouble(out double seconds)
            || !double.IsFinite(seconds) || seconds is < 0 or > MaxLevelSeconds
            || !TryMoney(payload, "earned", out long earned) || !TryMoney(payload, "spent", out long spent))
        {
            _skipped++;
            return;
        }
        var counts = Level(level);
        counts.Recorded++;
        counts.GameSeconds += (decimal)seconds;
        counts.Earned += earned;
        counts.Spent += spent;
    }

    private static bool TryMoney(JsonElement payload, string name, out long value)
    {
        value = 0;
        return payload.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out value) && value is >= 0 and <= MaxLevelMoney;
    }

    private void CountAnalyticsAd(PlayerState player, JsonElement payload)
    {
        string? action = Text(payload, "adAction");
        if (Text(payload, "adType") != "RewardedVideo")
        {
            return;
        }
        string reason = Text(payload, "adPlacement") is { Length: > 0 } p ? p : "(none)";
        if (action == "Show")
        {
            Reason(reason)[0]++;
            if (player.LastRewardedImpression is { } id)
            {
                player.ImpressionReasons[id] = reason;
                player.LastRewardedImpression = null;
            }
            if (player.CurrentLevel is { } level)
            {
                Level(level).RewardedShown++;
            }
        }
        else if (action == "RewardReceived")
        {
            Reason(reason)[2]++;
            _rewardedPaid++;
            if (player.CurrentLevel is { } level)
            {
                Level(level).RewardedPaid++;
            }
        }
    }

    private void CountImpression(PlayerState player, JsonElement payload, DateTimeOffset? time)
    {
        string? format = Text(payload, "format");
        Format(format).Impressions++;
        if (format == "Interstitial")
        {
            _interstitials++;
            if (player.CurrentLevel is { } level)
            {
                Level(level).Interstitials++;
            }
        }
        else if (format == "Rewarded" && Text(payload, "impressionId") is { } id && player.ImpressionReasons.Count < EventRows.MaxEvents)
        {
            player.LastRewardedImpression = id;
        }
        if (payload.TryGetProperty("revenue", out var r) && r.ValueKind == JsonValueKind.Number
            && r.TryGetDouble(out double revenue) && double.IsFinite(revenue) && revenue is >= 0 and <= MaxImpressionRevenue)
        {
            _revenue += (decimal)revenue;
            if (time is { } t && player.SessionStart is { } start)
            {
                _revenuePoints.Add((t - start).TotalSeconds, (decimal)revenue);
            }
        }
    }

    private void CountClose(PlayerState player, JsonElement payload)
    {
        var counts = Format(Text(payload, "format"));
        counts.Closes++;
        bool toEnd = payload.TryGetProperty("watchedToEnd", out var w) && w.ValueKind == JsonValueKind.True;
        if (!toEnd)
        {
            counts.ClosedEarly++;
        }
        if (toEnd && Text(payload, "format") == "Rewarded" && Text(payload, "impressionId") is { } id)
        {
            string reason = player.ImpressionReasons.Remove(id, out var r) ? r : "(none)";
            Reason(reason)[1]++;
        }
    }

    private void CountLoad(JsonElement payload)
    {
        var counts = Format(Text(payload, "format"));
        counts.Loads++;
        if (Text(payload, "outcome") == "filled")
        {
            counts.Filled++;
        }
        else
        {
            Failure("load", payload);
        }
    }

    private void CountMilestone(PlayerState player, JsonElement payload)
    {
        if (!payload.TryGetProperty("partnerParameters", out var pairs) || pairs.ValueKind != JsonValueKind.Array)
        {
            return;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in pairs.EnumerateArray())
        {
            if (pair.ValueKind == JsonValueKind.Array && pair.GetArrayLength() == 2
                && pair[0].ValueKind == JsonValueKind.String && pair[1].ValueKind == JsonValueKind.String)
            {
                values[pair[0].GetString()!] = pair[1].GetString()!;
            }
        }
        if (values.GetValueOrDefault("name") != "level_completed" || !values.ContainsKey("completion_time")
            || !TryLevel(values.GetValueOrDefault("level_name"), out int level))
        {
            return;
        }
        decimal[] lifetime =
        [
            Number(values.GetValueOrDefault("completion_time")),
            Number(values.GetValueOrDefault("interstitial_count")),
            Number(values.GetValueOrDefault("rewarded_count")),
            Number(values.GetValueOrDefault("total_revenue")),
        ];
        if (lifetime.Any(v => v < 0))
        {
            _skipped++;
            return;
        }
        // A player reaches a milestone once; a second report of it (a new install) keeps the first.
        player.Milestones.TryAdd(level, lifetime);
    }

    private void Failure(string stage, JsonElement payload)
    {
        if (!payload.TryGetProperty("errorCode", out var c) || c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out int code))
        {
            return;
        }
        var key = (stage, code);
        if (_failures.ContainsKey(key) || _failures.Count < MaxKeys)
        {
            _failures[key] = _failures.GetValueOrDefault(key) + 1;
        }
    }

    public ReportData Finish() => new()
    {
        Directories = _directories,
        Players = _players,
        Sessions = _sessions,
        LevelsCompleted = _levelsCompleted,
        InterstitialsShown = _interstitials,
        RewardedPaid = _rewardedPaid,
        Revenue = (double)_revenue,
        SkippedRows = _skipped,
        Levels = [.. _levels.OrderBy(p => p.Key).Select(p => new LevelRow(
            p.Key, p.Value.Started, p.Value.Completed, p.Value.Timed > 0 ? (double)((decimal)p.Value.ClockTicks / p.Value.Timed / TimeSpan.TicksPerSecond) : null,
            p.Value.Interstitials, p.Value.RewardedShown, p.Value.RewardedPaid, p.Value.Recorded,
            Mean(p.Value.GameSeconds, p.Value.Recorded), Mean(p.Value.Earned, p.Value.Recorded), Mean(p.Value.Spent, p.Value.Recorded)))],
        Reasons = [.. _reasons.OrderByDescending(p => p.Value[0]).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => new ReasonRow(p.Key, p.Value[0], p.Value[1], p.Value[2]))],
        Formats = [.. _formats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new FormatRow(
            p.Key, p.Value.Loads, p.Value.Filled, p.Value.ShowsFailed, p.Value.Impressions, p.Value.Closes, p.Value.ClosedEarly))],
        Failures = [.. _failures.OrderBy(p => p.Key.Stage, StringComparer.Ordinal).ThenBy(p => p.Key.Code).Select(p => new FailureRow(p.Key.Stage, p.Key.Code, p.Value))],
        Milestones = [.. _milestones.OrderBy(p => p.Key).Select(p => new MilestoneRow(
            p.Key, p.Value.Players, (double)(p.Value.Values[0] / p.Value.Players), (double)(p.Value.Values[1] / p.Value.Players),
            (double)(p.Value.Values[2] / p.Value.Players), (double)(p.Value.Values[3] / p.Value.Players)))],
        Consent = [.. _consent.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new CountRow(p.Key, p.Value))],
        RevenueOverSession = _revenuePoints.RunningTotal(TimelineBuckets),
        LevelsOverSession = _levelPoints.RunningTotal(TimelineBuckets),
    };

    private static double? Mean(decimal sum, int count) => count > 0 ? (double)(sum / count) : null;

    private LevelCounts Level(int level)
    {
        if (_levels.TryGetValue(level, out var counts))
        {
            return counts;
        }
        // Past the cap the counts go nowhere: the figures of the levels kept stay true.
        counts = new LevelCounts();
        if (_levels.Count < MaxKeys)
        {
            _levels[level] = counts;
        }
        return counts;
    }

    private int[] Reason(string reason)
    {
        if (!_reasons.ContainsKey(reason) && _reasons.Count >= MaxKeys)
        {
            reason = Other;
        }
        return _reasons.TryGetValue(reason, out var counts) ? counts : _reasons[reason] = new int[3];
    }

    // Only the network's three formats get rows of their own: the names come from a file.
    private FormatCounts Format(string? format)
    {
        string name = format is "Banner" or "Interstitial" or "Rewarded" ? format : Other;
        return _formats.TryGetValue(name, out var counts) ? counts : _formats[name] = new FormatCounts();
    }

    private static bool Capped<T>(Dictionary<int, T> map, int key) => !map.ContainsKey(key) && map.Count >= MaxKeys;

    private static bool TryLevel(string? text, out int level) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level is >= 1 and <= MaxLevel;

    // A missing or unreadable value counts as 0 (older builds left some out); an implausible one is -1: the record is damaged.
    private static decimal Number(string? text) =>
        !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || double.IsNaN(value) ? 0
        : value is >= 0 and <= MaxMilestoneValue ? (decimal)value : -1;

    private static string? Text(JsonElement payload, string name) =>
        payload.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    internal sealed class LevelCounts
    {
        public int Started;
        public int Completed;
        public long ClockTicks;
        public int Timed;
        public int Interstitials;
        public int RewardedShown;
        public int RewardedPaid;
        public int Recorded;
        public decimal GameSeconds;
        public decimal Earned;
        public decimal Spent;
    }

    internal sealed class MilestoneSums
    {
        public int Players;

        /// <summary>Play seconds, interstitials, rewarded videos, revenue.</summary>
        public readonly decimal[] Values = new decimal[4];
    }

    internal sealed class FormatCounts
    {
        public int Loads;
        public int Filled;
        public int ShowsFailed;
        public int Impressions;
        public int Closes;
        public int ClosedEarly;
    }

    internal sealed class PlayerState
    {
        public int Events;
        public readonly HashSet<int> Started = [];
        public readonly HashSet<int> Completed = [];
        public readonly Dictionary<int, DateTimeOffset> LevelStarts = [];
        public readonly Dictionary<string, string> ImpressionReasons = new(StringComparer.Ordinal);
        public readonly Dictionary<int, decimal[]> Milestones = [];
        public DateTimeOffset? SessionStart;
        public int? CurrentLevel;
        public int? LastCompleted;
        public string? LastRewardedImpression;
    }
}
