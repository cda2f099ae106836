/*
 * Turns the recorded events of one or more data directories into text figures, one JSON object or
 * an HTML page, and reports the outcome as an exit code. Run checks the page's path, has
 * ReportSource gather a single ReportData, and stops there when that holds no events. Otherwise it
 * writes the page if a path was given, then prints JSON, the text table or a confirmation. The
 * writers only format what ReportData holds, so the figures agree whichever form is chosen.
 * Expected failures become one line on the error writer, while other exceptions reach the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tilewright.Report;

/// <param name="DataDirs">Data directories to read; none for the default one.</param>
/// <param name="OutPath">Where to write the HTML page; null prints the figures instead.</param>
/// <param name="Json">Print the figures as one JSON object.</param>
public sealed record ReportOptions(IReadOnlyList<string> DataDirs, string? OutPath = null, bool Json = false);

/// <summary><c>tilewright report</c>: the players' events as headline numbers, a level table, JSON or a page of charts.</summary>
public static class ReportCommand
{
    public const int ExitOk = 0;
    /// <summary>
    /// Returned for each failure Run handles: a refused page path, unreadable input, no events, or
    /// a page that could not be written.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>
    /// Numbers are formatted with this culture so the user's locale can't change separators or
    /// signs in the output.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Returns the exit code: 0, or 2 with one line on <paramref name="error"/> when there is nothing to report or the page cannot be written.</summary>
    public static int Run(ReportOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ReportData data;
        try
        {
            if (options.OutPath is { } outPath)
            {
                CheckOutPath(outPath);
            }
            // Both this call and the path check signal bad input with ReportInputException, so one
            // catch turns either into a line of text and exit code 2.
            data = ReportSource.Read(options.DataDirs);
        }
        catch (ReportInputException e)
        {
            error.WriteLine("tilewright: " + e.Message);
            return ExitUsage;
        }
        // Tested before anything is written, so a run that finds no events leaves an existing page
        // at the output path as it was.
        if (data.IsEmpty)
        {
            // With three directories the line reads "none of the 3 data directories holds any
            // recorded event: nothing to report"; with one, that directory is named instead.
            error.WriteLine("tilewright: " + (data.Directories.Count == 1 ? StoreCopy.CliQuote(data.Directories[0]) + " holds no" : "none of the " + data.Directories.Count.ToString(Inv) + " data directories holds any")
                + " recorded event: nothing to report");
            return ExitUsage;
        }
        if (options.OutPath is { } path)
        {
            try
            {
                // The charts and the HTML are complete in memory before WritePage touches the
                // disk. Charts are drawn only here, so text and JSON runs without a page skip that
                // work.
                WritePage(path, ReportPage.Build(data, ReportCharts.Draw(data), DateTimeOffset.UtcNow));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine("tilewright: cannot write " + StoreCopy.CliQuote(path) + ": " + e.Message);
                return ExitUsage;
            }
        }
        // A page and JSON can be asked for together. The page is then already written, and the
        // confirmation line is left out so that the output stays a single JSON object.
        if (options.Json)
        {
            output.WriteLine(ToJson(data));
        }
        else if (options.OutPath is null)
        {
            WriteText(data, output);
        }
        else
        {
            output.WriteLine("tilewright: report of " + data.Players.ToString(Inv) + (data.Players == 1 ? " player" : " players") + " written to " + options.OutPath);
        }
        return ExitOk;
    }

    /// <summary>The headline numbers, then one line a level: level, started, completed.</summary>
    internal static void WriteText(ReportData data, TextWriter output)
    {
        foreach (var (_, label, value) in ReportPage.Headlines(data))
        {
            // Padding to 22 columns lines the values up, but it never cuts: a label of 22
            // characters or more would run straight into its value.
            output.WriteLine(label.PadRight(22) + value);
        }
        if (data.SkippedRows > 0)
        {
            output.WriteLine("damaged records".PadRight(22) + data.SkippedRows.ToString(Inv) + " (left out)");
        }
        output.WriteLine();
        // The widths here must match those of the row below, column by column. Positive widths
        // align right, so level 7 prints as five spaces and a 7.
        output.WriteLine($"{"level",6} {"started",8} {"completed",10} {"game s",8} {"clock s",8} {"earned",9} {"spent",9} {"inters.",8} {"videos paid",12}");
        foreach (var l in data.Levels)
        {
            output.WriteLine(string.Create(Inv, $"{l.Level,6} {l.Started,8} {l.Completed,10} {ReportPage.Fixed(l.MeanGameSeconds, "0.0"),8} {ReportPage.Fixed(l.MeanSeconds, "0.0"),8} {ReportPage.Fixed(l.MeanEarned, "0.#"),9} {ReportPage.Fixed(l.MeanSpent, "0.#"),9} {l.Interstitials,8} {l.RewardedPaid,12}"));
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
        // This inner block has to close before the stream is read, because disposing the writer
        // flushes its buffered JSON into the stream. The relaxed encoder leaves characters such as
        // < and & unescaped, so the result is meant to be read as JSON, not pasted into HTML.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("players", data.Players);
            w.WriteNumber("sessions", data.Sessions);
            w.WriteNumber("levels_completed", data.LevelsCompleted);
            w.WriteNumber("interstitials_shown", data.InterstitialsShown);
            w.WriteNumber("rewarded_paid", data.RewardedPaid);
            w.WriteNumber("revenue", data.Revenue);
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
                // Left out entirely when there is no mean, unlike "seconds", "earned" and "spent"
                // below, which are written as null.
                if (l.MeanSeconds is { } s)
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
                w.WriteNumber("mean_play_seconds", m.MeanPlaySeconds);
                w.WriteNumber("mean_interstitials", m.MeanInterstitials);
                w.WriteNumber("mean_rewarded", m.MeanRewarded);
                w.WriteNumber("mean_revenue", m.MeanRevenue);
            });
            Array(w, "consent", data.Consent, (w, c) =>
            {
                w.WriteString("answer", c.Label);
                w.WriteNumber("sessions", c.Count);
            });
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // only the first Length bytes are decoded.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void NumberOrNull(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v)
        {
            // The writer throws on NaN or infinity, so a mean without data must arrive as null,
            // not as the result of a division by zero.
            w.WriteNumber(name, v);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    /// <summary>
    /// Opens and closes an object around each row, so the callback writes only properties and must
    /// close whatever it opens itself. An empty list still gives the name with an empty array.
    /// </summary>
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

    // Checked before the stores are read, so a typo in the page's path costs no wait.
    private static void CheckOutPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ReportInputException("--out must name a file");
        }
        if (Directory.Exists(path))
        {
            throw new ReportInputException(StoreCopy.CliQuote(path) + " is a folder; --out names the page's file");
        }
        // Made absolute first, so a bare "report.html" is checked against the current directory.
        // The folder is null only when the path is a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            throw new ReportInputException("the folder of " + StoreCopy.CliQuote(path) + " does not exist");
        }
    }

    /// <summary>Written beside the target and moved over it, so a failed write never leaves half a page.</summary>
    private static void WritePage(string path, string html)
    {
        string full = Path.GetFullPath(path);
        // The temporary file sits in the target's folder, so the move is a rename within it, and
        // the process id keeps concurrent runs apart: process 42 writes "report.html.42.tmp".
        string temp = full + "." + Environment.ProcessId.ToString(Inv) + ".tmp";
        try
        {
            // UTF-8 without a byte order mark.
            File.WriteAllText(temp, html, new UTF8Encoding(false));
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes only what a
            // failed write or move left behind.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
