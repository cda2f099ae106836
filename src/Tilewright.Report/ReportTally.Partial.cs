/*
 * Turns a tally into one JSON object of totals and fixed-width row arrays, and such an object back
 * into a new tally. Rows carry no column names, so the order in WritePartial and the indexes in
 * FromPartial must change together, along with PartialVersion. ReadPartial bounds and parses the
 * bytes and hands the root to FromPartial, which takes it apart through small checking readers
 * such as Rows, Int and Sum. These throw FormatException on a bad value, and ReadPartial turns
 * that into a ReportInputException naming the path.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Tilewright.Engine;

namespace Tilewright.Report;

/// <summary>
/// A tally as a partial report: the sums and counts themselves (never means), so partial reports
/// of shards merge into the figures of one report over all. Read back as outside input: its size,
/// every number, name and key count is checked before it is counted.
/// </summary>
internal sealed partial class ReportTally
{
    /// <summary>The format's name and version, the first property of every partial report.</summary>
    public const string PartialFormat = "tilewright_report_partial";

    /// <summary>
    /// Compared for equality on reading. Raise it whenever a property or a column changes, or a
    /// file with other columns would be read into the wrong fields.
    /// </summary>
    public const int PartialVersion = 1;

    /// <summary>The biggest partial report read: a shard's folder names and two days' slots are a few tens of MB at most.</summary>
    public const int MaxPartialBytes = 256 * 1024 * 1024;

    /// <summary>
    /// Longest directory text accepted on reading, in UTF-16 characters.
    /// </summary>
    private const int MaxPathChars = 4096;

    /// <summary>
    /// Must hold the stage names passed to Failure while counting; a stage missing here makes a
    /// written partial report unreadable.
    /// </summary>
    private static readonly string[] Stages = ["load", "show", "start-up"];
    /// <summary>
    /// Must match the names Format gives its rows. The length is also the row limit on reading.
    /// </summary>
    private static readonly string[] Formats = ["Banner", "Interstitial", "Rewarded", Other];
    /// <summary>
    /// Must match the answers Count stores for an ads start-up, letter for letter.
    /// </summary>
    private static readonly string[] Answers = ["consent given", "consent not given", "not recorded"];

    /// <summary>
    /// Writes the whole tally as one object. Disposing the writer flushes what is left, and the
    /// stream stays open for the caller.
    /// </summary>
    public void WritePartial(Stream stream)
    {
        // This encoder leaves more characters unescaped, such as non-ASCII letters in folder
        // names. The result is valid JSON but not meant for embedding in HTML.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber(PartialFormat, PartialVersion);
        w.WriteNumber("players", _players);
        w.WriteNumber("sessions", _sessions);
        w.WriteNumber("levels_completed", _levelsCompleted);
        w.WriteNumber("interstitials_shown", _interstitials);
        w.WriteNumber("rewarded_paid", _rewardedPaid);
        w.WriteNumber("revenue", _revenue);
        w.WriteNumber("skipped_rows", _skipped);
        w.WriteStartArray("levels");
        // Sorted for a steady output only; reading accepts the rows in any order.
        foreach (var (level, c) in _levels.OrderBy(p => p.Key))
        {
            w.WriteStartArray();
            // Nine whole numbers, widened to long because ClockTicks is one, then three decimals:
            // the twelve columns FromPartial asks for.
            foreach (long n in (long[])[level, c.Started, c.Completed, c.ClockTicks, c.Timed, c.Interstitials, c.RewardedShown, c.RewardedPaid, c.Recorded])
            {
                w.WriteNumberValue(n);
            }
            w.WriteNumberValue(c.GameSeconds);
            w.WriteNumberValue(c.Earned);
            w.WriteNumberValue(c.Spent);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("reasons");
        foreach (var (reason, c) in _reasons)
        {
            w.WriteStartArray();
            w.WriteStringValue(reason);
            // The three counts follow the name as shown, watched and paid, which makes a row of
            // four.
            Array.ForEach(c, w.WriteNumberValue);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("formats");
        foreach (var (format, c) in _formats)
        {
            w.WriteStartArray();
            w.WriteStringValue(format);
            // Column order is the contract with FromPartial: the name plus six counts gives seven.
            Array.ForEach([c.Loads, c.Filled, c.ShowsFailed, c.Impressions, c.Closes, c.ClosedEarly], w.WriteNumberValue);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("failures");
        foreach (var ((stage, code), count) in _failures)
        {
            w.WriteStartArray();
            w.WriteStringValue(stage);
            w.WriteNumberValue(code);
            w.WriteNumberValue(count);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("milestones");
        // Six columns: level, players, then the four sums in the order of MilestoneSums.Values.
        foreach (var (level, c) in _milestones)
        {
            w.WriteStartArray();
            w.WriteNumberValue(level);
            w.WriteNumberValue(c.Players);
            Array.ForEach(c.Values, w.WriteNumberValue);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("consent");
        foreach (var (answer, count) in _consent)
        {
            w.WriteStartArray();
            w.WriteStringValue(answer);
            w.WriteNumberValue(count);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        WriteSlots(w, "revenue_slots", _revenuePoints);
        WriteSlots(w, "level_slots", _levelPoints);
        w.WriteStartArray("directories");
        _directories.ForEach(w.WriteStringValue);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes a timeline as [slot, value] pairs, the shape ReadSlots takes back. The values are per
    /// slot, not running totals, so two files can be added slot by slot.
    /// </summary>
    private static void WriteSlots(Utf8JsonWriter w, string name, Timeline timeline)
    {
        w.WriteStartArray(name);
        foreach (var (slot, value) in timeline.Slots)
        {
            w.WriteStartArray();
            w.WriteNumberValue(slot);
            w.WriteNumberValue(value);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>The tally a partial report holds; <see cref="ReportInputException"/> saying what is wrong with it otherwise.</summary>
    public static ReportTally ReadPartial(string path)
    {
        // The size limit goes in with the read, before any parsing. A missing file and an
        // unreadable one are then reported with different messages.
        var read = DataFile.ReadBounded(path, MaxPartialBytes);
        if (read.IsMissing)
        {
            throw new ReportInputException(ShownText.Quote(path) + " does not exist");
        }
        if (read.Problem is { } problem)
        {
            throw new ReportInputException("cannot read " + ShownText.Quote(path) + ": " + problem);
        }
        try
        {
            // The format nests three deep: object, section, row. Anything nested deeper than four
            // levels fails in the parser. The elements are views into this document, so
            // FromPartial must copy out all it needs before the document is disposed.
            using var doc = JsonDocument.Parse(read.Bytes!, new JsonDocumentOptions { MaxDepth = 4 });
            return FromPartial(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or OverflowException)
        {
            // A parser message can repeat characters of the file, so only its first line is shown,
            // and escaped.
            throw new ReportInputException(ShownText.Quote(path) + " is no partial report of this version: " + ShownText.Escape(e.Message.Split('\n')[0]));
        }
    }

    /// <summary>
    /// Builds a fresh tally and returns it only when every check has passed, so no half-read tally
    /// reaches the caller.
    /// </summary>
    private static ReportTally FromPartial(JsonElement root)
    {
        // Tested before anything else is read. A file with version 2 is refused here, before a row
        // of it can be taken for version 1 columns.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(PartialFormat, out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v) || v != PartialVersion)
        {
            throw new FormatException("no \"" + PartialFormat + "\": " + PartialVersion + " in it");
        }
        // These properties are required: GetProperty throws on an absent one instead of letting it
        // count as 0.
        var t = new ReportTally
        {
            _players = Count(root, "players"),
            _sessions = Count(root, "sessions"),
            _levelsCompleted = Count(root, "levels_completed"),
            _interstitials = Count(root, "interstitials_shown"),
            _rewardedPaid = Count(root, "rewarded_paid"),
            _revenue = Sum(root.GetProperty("revenue"), "revenue"),
            _skipped = Count(root, "skipped_rows"),
        };
        foreach (var row in Rows(root, "levels", 12, MaxKeys))
        {
            int level = Int(row[0], "level");
            // A repeated level would overwrite the first row and lose its counts, so it is refused
            // rather than summed.
            if (level is < 1 or > MaxLevel || t._levels.ContainsKey(level))
            {
                throw new FormatException("a level row for " + level + " is out of range or repeated");
            }
            t._levels[level] = new LevelCounts
            {
                Started = Int(row[1], "started"), Completed = Int(row[2], "completed"), ClockTicks = Long(row[3], "clock ticks"),
                Timed = Int(row[4], "timed"), Interstitials = Int(row[5], "interstitials"), RewardedShown = Int(row[6], "rewarded shown"),
                RewardedPaid = Int(row[7], "rewarded paid"), Recorded = Int(row[8], "recorded"),
                GameSeconds = Sum(row[9], "game seconds"), Earned = Sum(row[10], "earned"), Spent = Sum(row[11], "spent"),
            };
        }
        // One row more than the cap, because Reason can hold 1000 names and then still add
        // "(other)", 1001 in all.
        foreach (var row in Rows(root, "reasons", 4, MaxKeys + 1))
        {
            string reason = Text(row[0], "reason", EventRows.MaxPayloadChars);
            if (!t._reasons.TryAdd(reason, [Int(row[1], "shown"), Int(row[2], "watched"), Int(row[3], "paid")]))
            {
                throw new FormatException("a reason is repeated");
            }
        }
        foreach (var row in Rows(root, "formats", 7, Formats.Length))
        {
            string format = Known(row[0], "format", Formats);
            if (!t._formats.TryAdd(format, new FormatCounts
            {
                Loads = Int(row[1], "loads"), Filled = Int(row[2], "filled"), ShowsFailed = Int(row[3], "shows failed"),
                Impressions = Int(row[4], "impressions"), Closes = Int(row[5], "closes"), ClosedEarly = Int(row[6], "closed early"),
            }))
            {
                throw new FormatException("a format is repeated");
            }
        }
        foreach (var row in Rows(root, "failures", 3, MaxKeys))
        {
            // The code is read directly rather than through Int, since error codes may be negative
            // and Int refuses those. An unknown stage throws from Known with its own message
            // before the row is added.
            if (row[1].ValueKind != JsonValueKind.Number || !row[1].TryGetInt32(out int code) || !t._failures.TryAdd((Known(row[0], "stage", Stages), code), Int(row[2], "count")))
            {
                throw new FormatException("a failure row is damaged or repeated");
            }
        }
        foreach (var row in Rows(root, "milestones", 6, MaxKeys))
        {
            int level = Int(row[0], "milestone level");
            var sums = new MilestoneSums { Players = Int(row[1], "milestone players") };
            // Columns 0 and 1 are level and players, so value i sits at i + 2, and the last one,
            // Values[3], comes from column 5.
            for (int i = 0; i < 4; i++)
            {
                sums.Values[i] = Sum(row[i + 2], "milestone value");
            }
            if (level is < 1 or > MaxLevel || !t._milestones.TryAdd(level, sums))
            {
                throw new FormatException("a milestone row for " + level + " is out of range or repeated");
            }
        }
        // With at most three rows, known names and no repeats, the consent table cannot grow past
        // its three answers.
        foreach (var row in Rows(root, "consent", 2, Answers.Length))
        {
            if (!t._consent.TryAdd(Known(row[0], "answer", Answers), Int(row[1], "sessions")))
            {
                throw new FormatException("a consent answer is repeated");
            }
        }
        ReadSlots(root, "revenue_slots", t._revenuePoints);
        ReadSlots(root, "level_slots", t._levelPoints);
        var directories = root.GetProperty("directories");
        if (directories.ValueKind != JsonValueKind.Array || directories.GetArrayLength() > ReportSource.MaxDirectories)
        {
            throw new FormatException("\"directories\" is no list of at most " + ReportSource.MaxDirectories + " folders");
        }
        foreach (var d in directories.EnumerateArray())
        {
            t._directories.Add(Text(d, "directory", MaxPathChars));
        }
        // BeginPlayer adds a directory before EndPlayer can count its player, and a directory
        // without events adds no player. So 3 directories with 2 players is fine, while 3 players
        // in 2 directories cannot come from counting.
        if (t._players > t._directories.Count)
        {
            throw new FormatException("more players than data directories");
        }
        return t;
    }

    /// <summary>
    /// Fills one timeline from its pairs. The set of seen slots is needed to refuse a repeated slot
    /// before its value goes into the timeline.
    /// </summary>
    private static void ReadSlots(JsonElement root, string name, Timeline timeline)
    {
        var seen = new HashSet<int>();
        // Slots run from 0 to MaxSlot, so there are MaxSlot + 1 distinct ones. Int has already
        // refused a negative slot.
        foreach (var row in Rows(root, name, 2, Timeline.MaxSlot + 1))
        {
            int slot = Int(row[0], "slot");
            if (slot > Timeline.MaxSlot || !seen.Add(slot))
            {
                throw new FormatException("a slot of \"" + name + "\" is out of range or repeated");
            }
            timeline.AddSlot(slot, Sum(row[1], "slot value"));
        }
    }

    /// <summary>
    /// Returns the rows of one section once the shape is proved: a list within its limit, each row
    /// an array of exactly the given width. Callers can therefore index columns without further
    /// length checks.
    /// </summary>
    private static List<JsonElement[]> Rows(JsonElement root, string name, int width, int maxRows)
    {
        var list = root.GetProperty(name);
        // The row limit is tested before the list below is allocated at that size.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > maxRows)
        {
            throw new FormatException("\"" + name + "\" is no list of at most " + maxRows + " rows");
        }
        var rows = new List<JsonElement[]>(list.GetArrayLength());
        foreach (var row in list.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != width)
            {
                throw new FormatException("a row of \"" + name + "\" is not " + width + " values");
            }
            rows.Add([.. row.EnumerateArray()]);
        }
        return rows;
    }

    /// <summary>
    /// Reads a required total from the root, using its property name in the error message as well.
    /// </summary>
    private static int Count(JsonElement root, string name) => Int(root.GetProperty(name), name);

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is no number. -1, 2.5
    /// and 3000000000 are all refused; 0 is allowed.
    /// </summary>
    private static int Int(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n >= 0 ? n : throw new FormatException(what + " is no count");

    /// <summary>
    /// Same rule as Int, for tick sums that outgrow 32 bits.
    /// </summary>
    private static long Long(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n) && n >= 0 ? n : throw new FormatException(what + " is no count");

    // Sums are bounded so that a merge of a million of them still fits in a decimal.
    private static decimal Sum(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal d) && d is >= 0 and <= 1e22m ? d : throw new FormatException(what + " is no plausible sum");

    /// <summary>
    /// Refuses an empty string as well as one over the limit, counted in UTF-16 characters after
    /// unescaping.
    /// </summary>
    private static string Text(JsonElement e, string what, int maxChars)
    {
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return text is { Length: > 0 } && text.Length <= maxChars ? text : throw new FormatException(what + " is no text of 1 to " + maxChars + " characters");
    }

    /// <summary>
    /// Accepts only an exact, case-sensitive match, so "banner" is refused where "Banner" passes.
    /// The limit of 64 keeps the name quoted in the message short.
    /// </summary>
    private static string Known(JsonElement e, string what, string[] names)
    {
        string text = Text(e, what, 64);
        return names.Contains(text, StringComparer.Ordinal) ? text : throw new FormatException(what + " " + ShownText.Quote(text) + " is none of " + string.Join(", ", names));
    }
}
