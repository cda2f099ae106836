/*
 * Turns raw events into counters, and the counters into report rows. For each player the caller
 * runs BeginPlayer, then Add for each event in time order, then EndPlayer; Finish builds the
 * report from whatever has been counted or merged so far. Add classifies an event, checks its
 * payload and passes it to one of the Count methods, which update the tally directly or leave
 * notes in PlayerState for later events and for EndPlayer. The payload buffer and the flat parser
 * are reused by each Add, so a tally must not be fed from two threads at once.
 */
using System.Globalization;
using System.Text.Json;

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

    /// <summary>
    /// Bounds levels from progression events, level ends, milestones and partial reports alike; the
    /// lowest valid level is 1.
    /// </summary>
    internal const int MaxLevel = 1_000_000;
    /// <summary>
    /// Revenue of one impression above this, or below 0, is left out of the sums, though the
    /// impression itself still counts.
    /// </summary>
    internal const double MaxImpressionRevenue = 1000;

    /// <summary>A lifetime value at a milestone above this (seconds, counts, USD) is no record of this game's.</summary>
    internal const double MaxMilestoneValue = 1e12;

    /// <summary>Game seconds one level can take in one launch (about four months); more is no record of this game's.</summary>
    internal const double MaxLevelSeconds = 1e7;

    /// <summary>Money one level can earn or spend; the balance itself is a 32-bit number.</summary>
    internal const long MaxLevelMoney = 1_000_000_000_000;
    /// <summary>
    /// Name of the shared row for reasons past the cap and for formats outside the known three.
    /// </summary>
    internal const string Other = "(other)";

    /// <summary>
    /// Gets an entry for each player begun, even one that turns out to have no events, so it can be
    /// longer than the player count.
    /// </summary>
    private readonly List<string> _directories = [];

    /// <summary>The data directories counted, in the order read.</summary>
    public IReadOnlyList<string> Directories => _directories;
    /// <summary>
    /// Add rows through Level, which keeps the cap.
    /// </summary>
    private readonly Dictionary<int, LevelCounts> _levels = [];
    /// <summary>
    /// Three counts per ad placement: [0] shown, [1] watched to the end, [2] paid out. Finish and
    /// the partial report rely on these positions.
    /// </summary>
    private readonly Dictionary<string, int[]> _reasons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FormatCounts> _formats = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts per stage ("load", "show" or "start-up") and error code, so one code at two stages
    /// makes two rows.
    /// </summary>
    private readonly Dictionary<(string Stage, int Code), int> _failures = [];
    private readonly Dictionary<int, MilestoneSums> _milestones = [];
    /// <summary>
    /// Counts ads start-ups by answer, not players: one player who launches five times can add
    /// five.
    /// </summary>
    private readonly Dictionary<string, int> _consent = new(StringComparer.Ordinal);
    /// <summary>
    /// Revenue placed by seconds since the player's session start; _levelPoints does the same with
    /// 1 per completion.
    /// </summary>
    private readonly Timeline _revenuePoints = new();
    private readonly Timeline _levelPoints = new();
    private int _players;
    private int _sessions;
    private int _levelsCompleted;
    private int _interstitials;
    private int _rewardedPaid;
    /// <summary>
    /// Decimal, because adding doubles in another order could change the last digits and make
    /// merged figures differ.
    /// </summary>
    private decimal _revenue;
    /// <summary>
    /// Rows reported as skipped by the caller plus the records Add found damaged.
    /// </summary>
    private int _skipped;

    /// <summary>
    /// The directory and its skipped rows are booked at once, before it is known whether the player
    /// has any events. The state returned belongs to one player and must go to Add and EndPlayer
    /// for that player only.
    /// </summary>
    internal PlayerState BeginPlayer(string directory, int skippedRows)
    {
        _directories.Add(directory);
        _skipped += skippedRows;
        return new PlayerState();
    }

    /// <summary>Counts one event of the player begun with <see cref="BeginPlayer"/>, oldest first.</summary>
    internal void Add(PlayerState player, RawEvent e)
    {
        // Counted before any check, so a player whose records are all damaged still counts as a
        // player.
        player.Events++;
        var kind = Classify(e.Service, e.Kind);
        // An escaped lone surrogate ("\ud800") parses but is no text: such a record is damaged, whatever its kind.
        bool escapes = e.Payload.IndexOf("\\u"u8) >= 0;
        // The quick path for events no figure uses. One with an escape must take the longer path
        // below, as its strings need checking too.
        if (kind == EventKind.Other && !escapes)
        {
            // Not counted: only checked to be one JSON object, without building it.
            if (!IsObject(e.Payload))
            {
                _skipped++;
            }
            return;
        }
        if (kind == EventKind.Attribution || escapes)
        {
            // The milestone's nested pairs need the document; an escape needs every nested string checked.
            e.Payload.CopyTo(_payload);
            // Declared outside the try so that only the parse is covered by the catch, and not the
            // counting that follows.
            JsonDocument doc;
            try
            {
                // The document reads from the shared buffer instead of copying it, so it has to be
                // disposed before the next Add overwrites the buffer. Only the payload's own
                // length is passed, since older bytes may follow it.
                doc = JsonDocument.Parse(_payload.AsMemory(0, e.Payload.Length), new JsonDocumentOptions { MaxDepth = 8 });
            }
            catch (JsonException)
            {
                _skipped++;
                return;
            }
            using (doc)
            {
                // The walk over nested strings is costly, so it runs only when an escape was seen.
                if (doc.RootElement.ValueKind != JsonValueKind.Object || (escapes && HasBrokenText(doc.RootElement)))
                {
                    _skipped++;
                    return;
                }
                // A milestone is finished here. Other kinds get this far only because of an
                // escape, and go on to the flat parser.
                if (kind == EventKind.Attribution)
                {
                    CountMilestone(player, doc.RootElement);
                    return;
                }
            }
        }
        if (!_flat.Parse(e.Payload))
        {
            _skipped++;
            return;
        }
        // An uncounted kind can reach this point if it held an escape; it has been checked by now
        // and adds nothing.
        if (kind != EventKind.Other)
        {
            Count(player, kind, e.Time, _flat);
        }
    }

    /// <summary>
    /// One parser for the whole tally, loaded anew for each event that Count sees.
    /// </summary>
    private readonly FlatJson _flat = new();

    // Room for the largest payload read, so each is parsed from one buffer per tally.
    private readonly byte[] _payload = new byte[EventRows.MaxPayloadChars];

    /// <summary>
    /// Skip moves from the opening brace to its match, and the second Read then proves that nothing
    /// follows. "{}" passes, while "[1]", "{} {}" and empty input do not.
    /// </summary>
    private static bool IsObject(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 8 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Other stands for a well-formed event that no figure uses, not for a damaged one.
    /// </summary>
    private enum EventKind
    {
        Other,
        Initialize,
        Progression,
        AnalyticsAd,
        Impression,
        Close,
        Load,
        ShowFailed,
        AdsInit,
        Attribution,
        LevelEnd,
    }

    /// <summary>
    /// Compares UTF-8 bytes, so no string is made per event, and case matters. A kind has meaning
    /// only within its service: "load" under "ads" is a Load, but under "ga" it is Other.
    /// </summary>
    private static EventKind Classify(ReadOnlySpan<byte> service, ReadOnlySpan<byte> kind)
    {
        if (service.SequenceEqual("ga"u8))
        {
            return kind.SequenceEqual("initialize"u8) ? EventKind.Initialize : kind.SequenceEqual("progression"u8) ? EventKind.Progression
                : kind.SequenceEqual("ad"u8) ? EventKind.AnalyticsAd : EventKind.Other;
        }
        if (service.SequenceEqual("ads"u8))
        {
            return kind.SequenceEqual("impression"u8) ? EventKind.Impression : kind.SequenceEqual("close"u8) ? EventKind.Close
                : kind.SequenceEqual("load"u8) ? EventKind.Load : kind.SequenceEqual("showFailed"u8) ? EventKind.ShowFailed
                : kind.SequenceEqual("init"u8) ? EventKind.AdsInit : EventKind.Other;
        }
        return service.SequenceEqual("attribution"u8) && kind.SequenceEqual("event"u8) ? EventKind.Attribution
            : service.SequenceEqual("game"u8) && kind.SequenceEqual("levelEnd"u8) ? EventKind.LevelEnd : EventKind.Other;
    }

    /// <summary>The time the store wrote with an event ("yyyy-MM-ddTHH:mm:ss.fffZ", UTC); null for any other text.</summary>
    internal static DateTimeOffset? ParseTime(ReadOnlySpan<byte> t)
    {
        // The length test must come first, as it keeps the fixed indexes after it in range. An
        // event whose time gives null is still counted, but is left out of the figures that need a
        // time.
        if (t.Length != 24 || t[4] != '-' || t[7] != '-' || t[10] != 'T' || t[13] != ':' || t[16] != ':' || t[19] != '.' || t[23] != 'Z')
        {
            return null;
        }
        int year = Digits(t, 0, 4), month = Digits(t, 5, 2), day = Digits(t, 8, 2), hour = Digits(t, 11, 2), minute = Digits(t, 14, 2), second = Digits(t, 17, 2), ms = Digits(t, 20, 3);
        // Year and month are tested before DaysInMonth, which throws on a year of 0 or a month of
        // 13.
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59 || ms < 0)
        {
            return null;
        }
        return new DateTimeOffset(year, month, day, hour, minute, second, ms, TimeSpan.Zero);
    }

    /// <summary>
    /// Reads a fixed run of ASCII digits: "07" gives 7 and "120" gives 120. Any other byte gives
    /// -1, which no run of digits can produce.
    /// </summary>
    private static int Digits(ReadOnlySpan<byte> t, int start, int count)
    {
        int value = 0;
        for (int i = start; i < start + count; i++)
        {
            if (t[i] is < (byte)'0' or > (byte)'9')
            {
                return -1;
            }
            value = (value * 10) + (t[i] - '0');
        }
        return value;
    }

    /// <summary>
    /// For skipped rows known apart from BeginPlayer. Throws on overflow rather than wrapping to a
    /// negative count.
    /// </summary>
    internal void AddSkipped(int rows) => _skipped = checked(_skipped + rows);

    /// <summary>
    /// Moves what was gathered per player into the totals. Call it once, after the player's last
    /// event: a second call would count the player again.
    /// </summary>
    internal void EndPlayer(PlayerState player)
    {
        // A store without events leaves its directory in the list but makes no player.
        if (player.Events == 0)
        {
            return;
        }
        _players++;
        // Started and Completed are sets, so these figures count players, not attempts: a player
        // who starts level 7 three times adds 1.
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
            // Tested before the row is made, since the lookup below would otherwise create it and
            // pass the cap.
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

    /// <summary>
    /// Tells whether a string anywhere in the element cannot be turned into text. The recursion
    /// stays shallow because the document was parsed with a depth limit of 8.
    /// </summary>
    private static bool HasBrokenText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                // GetString is called only for its exception: it throws on an escaped surrogate
                // that has no partner.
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

    /// <summary>
    /// A high surrogate directly followed by a low one is one character, so the index moves past
    /// both. Either half on its own makes the name broken.
    /// </summary>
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

    /// <summary>
    /// Sends a checked payload to the method for its kind. Times are parsed only for the kinds that
    /// use them.
    /// </summary>
    private void Count(PlayerState player, EventKind kind, ReadOnlySpan<byte> time, FlatJson payload)
    {
        switch (kind)
        {
            case EventKind.Initialize:
                _sessions++;
                // Null if the time is unreadable; completions and revenue then stay off the
                // session charts until the next session starts.
                player.SessionStart = ParseTime(time);
                // Forgets levels still open, so one begun in the last session and finished in this
                // one is not timed across the gap. The current level is kept, and ads shown before
                // the next Start count towards it.
                player.LevelStarts.Clear();
                break;
            case EventKind.Progression:
                CountProgression(player, payload, ParseTime(time));
                break;
            case EventKind.AnalyticsAd:
                CountAnalyticsAd(player, payload);
                break;
            case EventKind.Impression:
                CountImpression(player, payload, ParseTime(time));
                break;
            case EventKind.Close:
                CountClose(player, payload);
                break;
            case EventKind.Load:
                CountLoad(payload);
                break;
            case EventKind.ShowFailed:
                Format(FormatOf(payload)).ShowsFailed++;
                Failure("show", payload);
                break;
            case EventKind.AdsInit:
                // Anything but a true or false in "consent" counts as "not recorded".
                string answer = payload.Bool("consent"u8) is { } given ? (given ? "consent given" : "consent not given") : "not recorded";
                _consent[answer] = _consent.GetValueOrDefault(answer) + 1;
                if (payload.Is("outcome"u8, "failure"u8))
                {
                    Failure("start-up", payload);
                }
                break;
            case EventKind.LevelEnd:
                CountLevelEnd(payload);
                break;
        }
    }

    private void CountProgression(PlayerState player, FlatJson payload, DateTimeOffset? time)
    {
        // A record without a readable level is ignored, not counted as skipped.
        if (!TryLevel(payload.Utf8("progression01"u8, out _), out int level))
        {
            return;
        }
        if (payload.Is("status"u8, "Start"u8))
        {
            player.CurrentLevel = level;
            player.Started.Add(level);
            // Makes a replay count: start 10, complete 10, start 10, complete 10 gives two
            // completions.
            player.LastCompleted = null;
            if (time is { } t)
            {
                // A restart replaces the earlier time, so the clock measures the last attempt
                // only.
                player.LevelStarts[level] = t;
            }
            return;
        }
        if (!payload.Is("status"u8, "Complete"u8))
        {
            return;
        }
        // A milestone level is reported as several records in one go, each with one lifetime value: one completion.
        bool sameCompletion = payload.Has("progression02"u8) && player.LastCompleted == level;
        // Set after the comparison above, which needs the old value. If level 10 comes as three
        // records with "progression02", the first finds no last completion and counts, and the
        // other two find 10 and stop below.
        player.LastCompleted = level;
        if (sameCompletion)
        {
            return;
        }
        _levelsCompleted++;
        player.Completed.Add(level);
        if (time is { } done && player.SessionStart is { } start)
        {
            // A session begun at 10:00:00 with a completion at 10:02:30 adds 1 at 150 seconds.
            _levelPoints.Add((done - start).TotalSeconds, 1);
        }
        // Remove takes the start out as it is read, so one start times at most one completion. If
        // the clock went backwards the start is used up and no time is added.
        if (time is { } end && player.LevelStarts.Remove(level, out var begun) && end >= begun)
        {
            var counts = Level(level);
            // Ticks are whole 100 ns units, so the sum is exact: 90 seconds adds 900,000,000.
            counts.ClockTicks += (end - begun).Ticks;
            counts.Timed++;
        }
    }

    // All four numbers or none: a record with one of them implausible is damaged, not a zero.
    private void CountLevelEnd(FlatJson payload)
    {
        if (!payload.TryInt32("level"u8, out int level) || level is < 1 or > MaxLevel
            || !payload.TryDouble("seconds"u8, out double seconds)
            || !double.IsFinite(seconds) || seconds is < 0 or > MaxLevelSeconds
            || !TryMoney(payload, "earned"u8, out long earned) || !TryMoney(payload, "spent"u8, out long spent))
        {
            _skipped++;
            return;
        }
        // Fetched only after all four numbers have passed, so a damaged record creates no level
        // row.
        var counts = Level(level);
        counts.Recorded++;
        // Cannot overflow, since the range and finiteness of the double were checked above.
        counts.GameSeconds += (decimal)seconds;
        counts.Earned += earned;
        counts.Spent += spent;
    }

    /// <summary>
    /// Zero is a valid amount; negative, missing or over-limit ones fail and make the whole
    /// level-end record count as skipped.
    /// </summary>
    private static bool TryMoney(FlatJson payload, ReadOnlySpan<byte> name, out long value) =>
        payload.TryInt64(name, out value) && value is >= 0 and <= MaxLevelMoney;

    private void CountAnalyticsAd(PlayerState player, FlatJson payload)
    {
        if (!payload.Is("adType"u8, "RewardedVideo"u8))
        {
            return;
        }
        // A missing or empty placement shares the "(none)" row.
        string reason = payload.Text("adPlacement"u8) is { Length: > 0 } p ? p : "(none)";
        if (payload.Is("adAction"u8, "Show"u8))
        {
            Reason(reason)[0]++;
            // The ad's close event has an id but no placement, and this event has a placement but
            // no id. The rewarded impression seen just before supplies the link. It is cleared
            // once used, so a second Show cannot claim the same id.
            if (player.LastRewardedImpression is { } id)
            {
                player.ImpressionReasons[id] = reason;
                player.LastRewardedImpression = null;
            }
            // Null until the player's first Start, so earlier ads count in the totals but for no
            // level.
            if (player.CurrentLevel is { } level)
            {
                Level(level).RewardedShown++;
            }
        }
        else if (payload.Is("adAction"u8, "RewardReceived"u8))
        {
            Reason(reason)[2]++;
            _rewardedPaid++;
            if (player.CurrentLevel is { } level)
            {
                Level(level).RewardedPaid++;
            }
        }
    }

    /// <summary>
    /// Counts the impression in any case, while its level, reason link and revenue depend on what
    /// the payload holds.
    /// </summary>
    private void CountImpression(PlayerState player, FlatJson payload, DateTimeOffset? time)
    {
        string format = FormatOf(payload);
        Format(format).Impressions++;
        if (format == "Interstitial")
        {
            _interstitials++;
            if (player.CurrentLevel is { } level)
            {
                Level(level).Interstitials++;
            }
        }
        else if (format == "Rewarded" && payload.Text("impressionId"u8) is { } id && player.ImpressionReasons.Count < EventRows.MaxEvents)
        {
            // Waits here for the Show event that names the placement; a later rewarded impression
            // replaces it.
            player.LastRewardedImpression = id;
        }
        // An implausible or missing revenue adds nothing, and the event is not counted as skipped.
        if (payload.TryDouble("revenue"u8, out double revenue) && double.IsFinite(revenue) && revenue is >= 0 and <= MaxImpressionRevenue)
        {
            _revenue += (decimal)revenue;
            // The revenue is already in the total, so without both times only the chart misses it.
            if (time is { } t && player.SessionStart is { } start)
            {
                _revenuePoints.Add((t - start).TotalSeconds, (decimal)revenue);
            }
        }
    }

    private void CountClose(PlayerState player, FlatJson payload)
    {
        string format = FormatOf(payload);
        var counts = Format(format);
        counts.Closes++;
        // Only a true value counts as watched to the end; a missing one makes the ad closed early.
        bool toEnd = payload.IsTrue("watchedToEnd"u8);
        if (!toEnd)
        {
            counts.ClosedEarly++;
        }
        if (toEnd && format == "Rewarded" && payload.Text("impressionId"u8) is { } id)
        {
            // Taking the entry out keeps the table small and lets an id give its reason once. An
            // id with no Show before it, or closed a second time, counts under "(none)".
            string reason = player.ImpressionReasons.Remove(id, out var r) ? r : "(none)";
            Reason(reason)[1]++;
        }
    }

    private void CountLoad(FlatJson payload)
    {
        var counts = Format(FormatOf(payload));
        counts.Loads++;
        // Any outcome but "filled", a missing one included, counts as a failed load, though
        // Failure records it only if there is an error code.
        if (payload.Is("outcome"u8, "filled"u8))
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
        // Attribution events without such pairs are ordinary events of another sort, so they are
        // not counted as skipped.
        if (!payload.TryGetProperty("partnerParameters", out var pairs) || pairs.ValueKind != JsonValueKind.Array)
        {
            return;
        }
        // A name given twice keeps its last value. Entries that are not a pair of strings are
        // passed over.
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
        // The order must match MilestoneSums.Values and the columns in Finish. A missing value
        // becomes 0 and an implausible one -1.
        decimal[] lifetime =
        [
            Number(values.GetValueOrDefault("completion_time")),
            Number(values.GetValueOrDefault("interstitial_count")),
            Number(values.GetValueOrDefault("rewarded_count")),
            Number(values.GetValueOrDefault("total_revenue")),
        ];
        // One implausible value rejects all four, so the means of a milestone share one set of
        // players.
        if (lifetime.Any(v => v < 0))
        {
            _skipped++;
            return;
        }
        // A player reaches a milestone once; a second report of it (a new install) keeps the first.
        player.Milestones.TryAdd(level, lifetime);
    }

    /// <summary>
    /// Without a readable error code there is nothing to group by, so no failure row is made.
    /// </summary>
    private void Failure(string stage, FlatJson payload)
    {
        if (!payload.TryInt32("errorCode"u8, out int code))
        {
            return;
        }
        var key = (stage, code);
        // At the cap, known pairs go on counting and new ones are dropped, with no "(other)" row
        // to catch them.
        if (_failures.ContainsKey(key) || _failures.Count < MaxKeys)
        {
            _failures[key] = _failures.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>
    /// Sorts the rows and works out the means, leaving the counters as they are. Means are made
    /// here and not earlier because means of parts cannot be merged. Clock ticks of 1,200,000,000
    /// over 2 timed completions give 60 seconds.
    /// </summary>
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

    /// <summary>
    /// Null means nothing was recorded, which differs from a mean of 0. A sum of 90 over 4 gives
    /// 22.5.
    /// </summary>
    private static double? Mean(decimal sum, int count) => count > 0 ? (double)(sum / count) : null;

    /// <summary>
    /// Finds or creates the row for a level. Callers may always add to the result, but at the cap a
    /// new level's row is not stored.
    /// </summary>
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

    /// <summary>
    /// A name already held keeps its own row at the cap; only new names fall to "(other)". That row
    /// may come on top of the 1000 names.
    /// </summary>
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

    /// <summary>
    /// True when the key is new and the map is full. Keys already present may always be added to.
    /// </summary>
    private static bool Capped<T>(Dictionary<int, T> map, int key) => !map.ContainsKey(key) && map.Count >= MaxKeys;

    /// <summary>
    /// NumberStyles.None allows digits only: "12" passes, while "+12", " 12", "-3" and null fail.
    /// "0" parses but is out of range.
    /// </summary>
    private static bool TryLevel(string? text, out int level) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level is >= 1 and <= MaxLevel;

    /// <summary>
    /// The same rule for UTF-8 bytes, which saves making a string; an empty span fails.
    /// </summary>
    private static bool TryLevel(ReadOnlySpan<byte> text, out int level) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level is >= 1 and <= MaxLevel;

    // A missing or unreadable value counts as 0 (older builds left some out); an implausible one is -1: the record is damaged.
    private static decimal Number(string? text) =>
        !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || double.IsNaN(value) ? 0
        : value is >= 0 and <= MaxMilestoneValue ? (decimal)value : -1;

    // The network's three formats by name, without making a string of the payload's.
    private static string FormatOf(FlatJson payload)
    {
        // Returns constant strings, so callers can compare the result by name. A missing format
        // and an unknown one both give "(other)".
        var v = payload.Utf8("format"u8, out bool found);
        return !found ? Other : v.SequenceEqual("Banner"u8) ? "Banner" : v.SequenceEqual("Interstitial"u8) ? "Interstitial" : v.SequenceEqual("Rewarded"u8) ? "Rewarded" : Other;
    }

    /// <summary>
    /// Sums for one level. Started and Completed count players, while the other counts go up per
    /// event.
    /// </summary>
    internal sealed class LevelCounts
    {
        public int Started;
        public int Completed;
        /// <summary>
        /// Wall-clock time between start and completion, paused time included. Its divisor is
        /// Timed, not Completed.
        /// </summary>
        public long ClockTicks;
        public int Timed;
        public int Interstitials;
        public int RewardedShown;
        public int RewardedPaid;
        /// <summary>
        /// Number of level-end records, the divisor for the three sums below.
        /// </summary>
        public int Recorded;
        public decimal GameSeconds;
        public decimal Earned;
        public decimal Spent;
    }

    /// <summary>
    /// Sums over the players who reported one milestone; Finish divides each value by Players.
    /// </summary>
    internal sealed class MilestoneSums
    {
        public int Players;

        /// <summary>Play seconds, interstitials, rewarded videos, revenue.</summary>
        public readonly decimal[] Values = new decimal[4];
    }

    /// <summary>
    /// Event counts for one ad format. Filled is part of Loads, and ClosedEarly is part of Closes.
    /// </summary>
    internal sealed class FormatCounts
    {
        public int Loads;
        public int Filled;
        public int ShowsFailed;
        public int Impressions;
        public int Closes;
        public int ClosedEarly;
    }

    /// <summary>
    /// What must be remembered between the events of one player; dropped after EndPlayer, so
    /// nothing leaks from one player to the next.
    /// </summary>
    internal sealed class PlayerState
    {
        public int Events;
        public readonly HashSet<int> Started = [];
        public readonly HashSet<int> Completed = [];
        /// <summary>
        /// Open starts of the current session only, taken out as levels are completed.
        /// </summary>
        public readonly Dictionary<int, DateTimeOffset> LevelStarts = [];
        /// <summary>
        /// Placement by impression id, from the Show event until the ad is watched to the end.
        /// </summary>
        public readonly Dictionary<string, string> ImpressionReasons = new(StringComparer.Ordinal);
        public readonly Dictionary<int, decimal[]> Milestones = [];
        public DateTimeOffset? SessionStart;
        public int? CurrentLevel;
        /// <summary>
        /// The level last completed with no Start since; it tells repeated records of one
        /// completion from a new one.
        /// </summary>
        public int? LastCompleted;
        public string? LastRewardedImpression;
    }
}
