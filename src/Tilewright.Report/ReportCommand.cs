using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tilewright.Report;

/// <param name="DataDirs">Data directories to read; none for the default one (unless <paramref name="MergePaths"/> names partial reports).</param>
/// <param name="OutPath">Where to write the HTML page ("-": standard output); null prints the figures instead.</param>
/// <param name="Json">Print the figures as one JSON object.</param>
/// <param name="PartialPath">Where to write the partial report of these players ("-": standard output), to merge later.</param>
/// <param name="MergePaths">Partial reports to merge instead of reading data directories.</param>
public sealed record ReportOptions(IReadOnlyList<string> DataDirs, string? OutPath = null, bool Json = false, string? PartialPath = null, IReadOnlyList<string>? MergePaths = null);

/// <summary><c>tilewright report</c>: the players' events as headline numbers, a level table, JSON or a page of charts.</summary>
public static class ReportCommand
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Returns the exit code: 0, or 2 with one line on <paramref name="error"/> when there is nothing to report or an output cannot be written.</summary>
    public static int Run(ReportOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ReportTally tally;
        var merge = options.MergePaths ?? [];
        try
        {
            CheckOptions(options, merge);
            tally = merge.Count > 0 ? Merge(merge) : ReportSource.Tally(options.DataDirs);
            if (options.PartialPath is { } partialPath)
            {
                using var bytes = new MemoryStream();
                tally.WritePartial(bytes);
                ReportOutput.Write(partialPath, "--partial", bytes.ToArray(), output);
            }
        }
        catch (ReportInputException e)
        {
            error.WriteLine("tilewright: " + e.Message);
            return ExitUsage;
        }
        var data = tally.Finish();
        if (options.PartialPath is { } written && options.OutPath is null && !options.Json)
        {
            if (written != ReportOutput.StandardOutput)
            {
                output.WriteLine("tilewright: partial report of " + Players(data) + " written to " + ShownText.Escape(written));
            }
            return ExitOk;
        }
        if (data.IsEmpty)
        {
            error.WriteLine("tilewright: " + (merge.Count > 0 ? "the partial reports hold no player with a recorded event"
                : data.Directories.Count == 1 ? ShownText.Quote(data.Directories[0]) + " holds no recorded event"
                : "none of the " + data.Directories.Count.ToString(Inv) + " data directories holds a recorded event") + ": nothing to report");
            return ExitUsage;
        }
        if (options.OutPath is { } path)
        {
            try
            {
                ReportOutput.Write(path, "--out", Encoding.UTF8.GetBytes(ReportPage.Build(data, ReportCharts.Draw(data), DateTimeOffset.UtcNow)), output);
            }
            catch (ReportInputException e)
            {
                error.WriteLine("tilewright: " + e.Message);
                return ExitUsage;
            }
        }
        if (options.Json)
        {
            output.WriteLine(ToJson(data));
        }
        else if (options.OutPath is null)
        {
            WriteText(data, output);
        }
        else if (options.OutPath != ReportOutput.StandardOutput)
        {
            output.WriteLine("tilewright: report of " + Players(data) + " written to " + ShownText.Escape(options.OutPath));
        }
        return ExitOk;
    }

    private static string Players(ReportData data) => data.Players.ToString(Inv) + (data.Players == 1 ? " player" : " players");

    // Checked before the stores are read, so a typo in an output's path costs no wait.
    private static void CheckOptions(ReportOptions options, IReadOnlyList<string> merge)
    {
        if (merge.Count > 0 && options.DataDirs.Count > 0)
        {
            throw new ReportInputException("--merge reads partial reports, not data directories: give one or the other");
        }
        int toStandardOutput = (options.OutPath == ReportOutput.StandardOutput ? 1 : 0) + (options.PartialPath == ReportOutput.StandardOutput ? 1 : 0)
            + (options.Json ? 1 : 0);
        if (toStandardOutput > 1)
        {
            throw new ReportInputException("only one of --json, --out - and --partial - can use the standard output");
        }
        if (options.OutPath is { } outPath)
        {
            ReportOutput.Check(outPath, "--out");
        }
        if (options.PartialPath is { } partialPath)
        {
            ReportOutput.Check(partialPath, "--partial");
        }
        if (options.OutPath is { } a && options.PartialPath is { } b && a != ReportOutput.StandardOutput && ReportOutput.SameFile(a, b))
        {
            throw new ReportInputException("--out and --partial name the same file");
        }
    }

    private static ReportTally Merge(IReadOnlyList<string> paths)
    {
        var total = new ReportTally();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string path in paths)
        {
            var part = ReportTally.ReadPartial(path);
            if (part.Directories.FirstOrDefault(d => !seen.Add(d)) is { } twice)
            {
                throw new ReportInputException(ShownText.Quote(twice) + " is in more than one of the partial reports (" + ShownText.Quote(path) + " again): each player counts once");
            }
            try
            {
                total.Merge(part);
            }
            catch (OverflowException e)
            {
                throw new ReportInputException("the counts passed what one report holds at " + ShownText.Quote(path) + ": merge fewer at a time", e);
            }
        }
        return total;
    }

    /// <summary>The headline numbers, then one line a level: level, started, completed.</summary>
    internal static void WriteText(ReportData data, TextWriter output)
    {
        foreach (var (_, label, value) in ReportPage.Headlines(data))
        {
            output.WriteLine(label.PadRight(22) + value);
        }
        if (data.SkippedRows > 0)
        {
            output.WriteLine("damaged records".PadRight(22) + data.SkippedRows.ToString(Inv) + " (left out)");
        }
        output.WriteLine();
        string[] headers = ["level", "started", "completed", "game s", "clock s", "earned", "spent", "inters.", "videos paid"];
        var rows = data.Levels.Select(l => new[]
        {
            l.Level.ToString(Inv), l.Started.ToString(Inv), l.Completed.ToString(Inv), ReportPage.Fixed(l.MeanGameSeconds, "0.0"), ReportPage.Fixed(l.MeanSeconds, "0.0"),
            ReportPage.Fixed(l.MeanEarned, "0.#"), ReportPage.Fixed(l.MeanSpent, "0.#"), l.Interstitials.ToString(Inv), l.RewardedPaid.ToString(Inv),
        }).ToList();
        // Each column as wide as its widest cell, so a 7-digit level or a 10-digit count keeps the columns in line.
        int[] widths = [.. headers.Select((h, i) => rows.Select(r => r[i].Length).Append(h.Length).Max() + (i == 0 ? 1 : 2))];
        output.WriteLine(string.Concat(headers.Select((h, i) => h.PadLeft(widths[i]))));
        foreach (var row in rows)
        {
            output.WriteLine(string.Concat(row.Select((c, i) => c.PadLeft(widths[i]))));
        }
        if (!data.HasLevelEnds)
        {
            output.WriteLine();
            output.WriteLine("game time and money per level: no data (no level-end records in these stores; clock s is the time between the level's records)");
        }
    }

    internal static string ToJson(ReportData data)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("players", data.Players);
            w.WriteNumber("sessions", data.Sessions);
            w.WriteNumber("levels_completed", data.LevelsCompleted);
            w.WriteNumber("interstitials_shown", data.InterstitialsShown);
            w.WriteNumber("rewarded_paid", data.RewardedPaid);
            NumberOrNull(w, "revenue", data.Revenue);
            w.WriteNumber("skipped_rows", data.SkippedRows);
            w.WriteStartArray("directories");
            foreach (string d in data.Directories)
            {
                w.WriteStringValue(d);
            }
            w.WriteEndArray();
            Array(w, "levels", data.Levels, (w, l) =>
            {
                w.WriteNumber("level", l.Level);
                w.WriteNumber("started", l.Started);
                w.WriteNumber("completed", l.Completed);
                if (l.MeanSeconds is { } s && double.IsFinite(s))
                {
                    w.WriteNumber("mean_seconds", s);
                }
                w.WriteNumber("interstitials", l.Interstitials);
                w.WriteNumber("rewarded_shown", l.RewardedShown);
                w.WriteNumber("rewarded_paid", l.RewardedPaid);
                // Means over the completions with a level-end record; null where a level has none.
                w.WriteNumber("recorded", l.Recorded);
                NumberOrNull(w, "seconds", l.MeanGameSeconds);
                NumberOrNull(w, "earned", l.MeanEarned);
                NumberOrNull(w, "spent", l.MeanSpent);
            });
            Array(w, "rewarded_by_reason", data.Reasons, (w, r) =>
            {
                w.WriteString("reason", r.Reason);
                w.WriteNumber("shown", r.Shown);
                w.WriteNumber("watched_to_end", r.WatchedToEnd);
                w.WriteNumber("paid", r.Paid);
            });
            Array(w, "formats", data.Formats, (w, f) =>
            {
                w.WriteString("format", f.Format);
                w.WriteNumber("loads", f.Loads);
                w.WriteNumber("filled", f.Filled);
                w.WriteNumber("shows_failed", f.ShowsFailed);
                w.WriteNumber("impressions", f.Impressions);
                w.WriteNumber("closes", f.Closes);
                w.WriteNumber("closed_early", f.ClosedEarly);
            });
            Array(w, "failures", data.Failures, (w, f) =>
            {
                w.WriteString("stage", f.Stage);
                w.WriteNumber("code", f.Code);
                w.WriteNumber("count", f.Count);
            });
            Array(w, "milestones", data.Milestones, (w, m) =>
            {
                w.WriteNumber("level", m.Level);
                w.WriteNumber("players", m.Players);
                NumberOrNull(w, "mean_play_seconds", m.MeanPlaySeconds);
                NumberOrNull(w, "mean_interstitials", m.MeanInterstitials);
                NumberOrNull(w, "mean_rewarded", m.MeanRewarded);
                NumberOrNull(w, "mean_revenue", m.MeanRevenue);
            });
            Array(w, "consent", data.Consent, (w, c) =>
            {
                w.WriteString("answer", c.Label);
                w.WriteNumber("sessions", c.Count);
            });
            w.WriteEndObject();
        }
        return NoDirectionControls(Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length));
    }

    // Names from files may hold direction overrides, which the relaxed encoder leaves as they are:
    // escaped, they mean the same to a JSON reader and reverse nothing in a terminal.
    private static string NoDirectionControls(string json)
    {
        if (json.AsSpan().IndexOfAny(DirectionControls) < 0)
        {
            return json;
        }
        var b = new StringBuilder(json.Length + 32);
        foreach (char c in json)
        {
            if (DirectionControls.Contains(c))
            {
                b.Append("\\u").Append(((int)c).ToString("X4", Inv));
            }
            else
            {
                b.Append(c);
            }
        }
        return b.ToString();
    }

    private static readonly System.Buffers.SearchValues<char> DirectionControls =
        System.Buffers.SearchValues.Create("\u061C\u200E\u200F\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069");

    // JSON has no infinity: a figure that is not finite (none should be) is written as null, not a crash.
    private static void NumberOrNull(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v && double.IsFinite(v))
        {
            w.WriteNumber(name, v);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    private static void Array<T>(Utf8JsonWriter w, string name, IReadOnlyList<T> rows, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartArray(name);
        foreach (var row in rows)
        {
            w.WriteStartObject();
            write(w, row);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
