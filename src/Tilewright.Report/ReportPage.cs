/*
 * Turns the counted figures and the drawn charts into one HTML string. Build appends the parts in
 * reading order to a single StringBuilder: head, headline figures, notes, one section per chart,
 * footer. For a section, Row turns the cells into plain text, Table encodes them and wraps them in
 * markup, and Section sets the finished table beside the chart of the same name. Text is encoded
 * where it is appended, so helpers that produce text return it raw; encoding it earlier would show
 * entities to the reader. Nothing is kept between calls.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Tilewright.Report;

/// <summary>
/// The report as one HTML page that needs nothing else: styles inline, charts embedded as SVG
/// images, no script, no font or file from elsewhere, so it opens from disk with no network.
/// </summary>
internal static class ReportPage
{
    /// <summary>
    /// Numbers and dates are formatted with this culture so that the page does not vary with the
    /// machine's locale: 12.5 stays "12.5" where a German locale would give "12,5".
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Reasons listed in the table, most shown first; a reason's full text is up to 16 KiB, so the page stays a few MB.</summary>
    public const int MaxReasonRows = 200;

    /// <summary>
    /// The order of the sections is fixed here, not by the order of the charts passed in, and a
    /// chart whose name no section asks for is left out. The time comes in as an argument, so the
    /// same inputs give the same page.
    /// </summary>
    public static string Build(ReportData data, IReadOnlyList<Chart> charts, DateTimeOffset madeAt)
    {
        var html = new StringBuilder(64 * 1024);
        // The policy blocks everything by default and opens two exceptions the page depends on:
        // data: images for the charts and inline styles for the style block. A script or an
        // outside font added later would be blocked until the policy names it.
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta http-equiv=\"Content-Security-Policy\" content=\"default-src 'none'; img-src data:; style-src 'unsafe-inline'\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>Tilewright session report</title>\n<style>\n").Append(Style).Append("</style>\n</head>\n<body>\n");
        // The time is converted to UTC before it is printed, so 01:30 at +02:00 shows as 23:30 of
        // the day before.
        html.Append("<header><h1>Tilewright session report</h1><p class=\"sub\">")
            .Append(Enc(Plural(data.Directories.Count, "data directory", "data directories")))
            .Append(", made ").Append(Enc(madeAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", Inv))).Append("</p></header>\n");
        html.Append("<section class=\"headlines\">\n");
        foreach (var (key, label, value) in Headlines(data))
        {
            // The key is appended unencoded because Headlines supplies only literals for it; label
            // and value are encoded.
            html.Append("<div class=\"headline\" data-key=\"").Append(key).Append("\"><span class=\"value\">").Append(Enc(value))
                .Append("</span><span class=\"label\">").Append(Enc(label)).Append("</span></div>\n");
        }
        html.Append("</section>\n");
        if (data.SkippedRows > 0)
        {
            html.Append("<p class=\"note\">").Append(Enc(Plural(data.SkippedRows, "damaged record", "damaged records"))).Append(" left out.</p>\n");
        }
        // Chart names must be unique, since ToDictionary throws on a duplicate, and they match the
        // section names by exact case.
        var byName = charts.ToDictionary(c => c.Name, StringComparer.Ordinal);
        Section(html, byName, "funnel", Table(["level", "started", "completed"], data.Levels.Select(l => Row(l.Level, l.Started, l.Completed)), "funnel"));
        // One recorded completion on one level is enough to drop this note; levels without a
        // record then show "-" in their own cells.
        if (!data.HasLevelEnds)
        {
            html.Append("<p class=\"note\" data-note=\"no-level-ends\">Game time per level and money earned and spent per level: no data. These stores hold no level-end records of the game (runs recorded before it kept them); the time chart shows the clock time between each level's start and completion records instead.</p>\n");
        }
        Section(html, byName, "level-time", Table(["level", "game seconds", "clock seconds", "completions recorded"],
            data.Levels.Select(l => Row(l.Level, Fixed(l.MeanGameSeconds, "0.0"), Fixed(l.MeanSeconds, "0.0"), l.Recorded)), "level-time"));
        Section(html, byName, "level-money", Table(["level", "earned", "spent", "completions recorded"],
            data.Levels.Select(l => Row(l.Level, Fixed(l.MeanEarned, "0.#"), Fixed(l.MeanSpent, "0.#"), l.Recorded)), "level-money"));
        Section(html, byName, "level-ads", Table(["level", "interstitials", "rewarded shown", "rewarded paid"], data.Levels.Select(l => Row(l.Level, l.Interstitials, l.RewardedShown, l.RewardedPaid)), "level-ads"));
        // Take keeps the first rows as they come, so the reasons must already be sorted by videos
        // shown. With 230 reasons the table lists 200 and the line below it says "30 reasons with
        // fewer videos not listed". The reason is free text: it is escaped for display here and
        // HTML-encoded later in Table.
        Section(html, byName, "rewarded", Table(["reason", "shown", "watched to end", "paid"],
            data.Reasons.Take(MaxReasonRows).Select(r => Row(ShownText.Escape(r.Reason), r.Shown, r.WatchedToEnd, r.Paid)), "rewarded",
            data.Reasons.Count > MaxReasonRows ? Plural(data.Reasons.Count - MaxReasonRows, "reason", "reasons") + " with fewer videos not listed (all are in --json)" : null));
        // The cast makes the division fractional: 3 filled of 4 loads gives 0.75, where integers
        // would give 0. A format with no loads shows "-" instead of dividing by zero.
        Section(html, byName, "fill", Table(["format", "loads", "filled", "fill", "shows failed", "impressions"], data.Formats.Select(f => Row(f.Format, f.Loads, f.Filled, f.Loads > 0 ? ((double)f.Filled / f.Loads).ToString("P0", Inv) : "-", f.ShowsFailed, f.Impressions)), "fill"));
        Section(html, byName, "failures", Table(["stage", "code", "count"], data.Failures.Select(f => Row(f.Stage, f.Code, f.Count)), "failures"));
        // A format with no closes gets no row, rather than a row of zeros.
        Section(html, byName, "closes", Table(["format", "closed", "before the end"], data.Formats.Where(f => f.Closes > 0).Select(f => Row(f.Format, f.Closes, f.ClosedEarly)), "closes"));
        Section(html, byName, "revenue-time", Table(["seconds", "revenue"], Sampled(data.RevenueOverSession).Select(p => Row(p.Seconds.ToString("0.0", Inv), p.Value.ToString("0.0000", Inv))), "revenue-time"));
        Section(html, byName, "levels-time", Table(["seconds", "levels"], Sampled(data.LevelsOverSession).Select(p => Row(p.Seconds.ToString("0.0", Inv), p.Value.ToString("0", Inv))), "levels-time"));
        Section(html, byName, "milestones", Table(["level", "players", "play seconds", "interstitials", "rewarded", "revenue"],
            data.Milestones.Select(m => Row(m.Level, m.Players, m.MeanPlaySeconds.ToString("0", Inv), m.MeanInterstitials.ToString("0.#", Inv), m.MeanRewarded.ToString("0.#", Inv), m.MeanRevenue.ToString("0.0000", Inv))), "milestones"));
        Section(html, byName, "consent", Table(["answer", "sessions"], data.Consent.Select(c => Row(c.Label, c.Count)), "consent"));
        html.Append("<footer>Game time, money earned and money spent are means over the completions with a level-end record. Milestone figures are lifetime means at the milestone. Other times are clock seconds as recorded with each event.</footer>\n");
        html.Append("</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>The first block of the page, in order: key (as in the JSON), label, shown value.</summary>
    internal static IEnumerable<(string Key, string Label, string Value)> Headlines(ReportData data) =>
    [
        ("players", "players", data.Players.ToString(Inv)),
        ("sessions", "sessions", data.Sessions.ToString(Inv)),
        ("levels_completed", "levels completed", data.LevelsCompleted.ToString(Inv)),
        ("interstitials_shown", "interstitials shown", data.InterstitialsShown.ToString(Inv)),
        ("rewarded_paid", "videos paid", data.RewardedPaid.ToString(Inv)),
        ("revenue", "revenue (USD)", data.Revenue.ToString("0.0000", Inv)),
    ];

    /// <summary>
    /// Without a chart of this name the whole section is skipped, its table included. The table
    /// arrives as finished markup and must not be encoded again.
    /// </summary>
    private static void Section(StringBuilder html, Dictionary<string, Chart> charts, string name, string table)
    {
        if (!charts.TryGetValue(name, out var chart))
        {
            return;
        }
        // Base64 has no character that needs escaping inside the attribute, so the SVG text can go
        // in whatever it contains.
        html.Append("<section class=\"chart\" data-chart=\"").Append(name).Append("\">\n<h2>").Append(Enc(chart.Title)).Append("</h2>\n<div class=\"pair\">")
            .Append("<img alt=\"").Append(Enc(chart.Title)).Append("\" width=\"").Append(ReportCharts.Width.ToString(Inv)).Append("\" height=\"").Append(ReportCharts.Height.ToString(Inv))
            .Append("\" src=\"data:image/svg+xml;base64,").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(chart.Svg))).Append("\">")
            .Append(table).Append("</div>\n</section>\n");
    }

    /// <summary>
    /// Cells match headers by position only, with no check of the count, so a new column needs a
    /// change in both. No rows gives a table with just its header.
    /// </summary>
    private static string Table(string[] headers, IEnumerable<string[]> rows, string name, string? more = null)
    {
        var t = new StringBuilder();
        t.Append("<div class=\"numbers\"><table data-table=\"").Append(name).Append("\"><thead><tr>");
        foreach (string h in headers)
        {
            t.Append("<th>").Append(Enc(h)).Append("</th>");
        }
        t.Append("</tr></thead><tbody>");
        foreach (var row in rows)
        {
            t.Append("<tr>");
            foreach (string cell in row)
            {
                t.Append("<td>").Append(Enc(cell)).Append("</td>");
            }
            t.Append("</tr>");
        }
        t.Append("</tbody></table>");
        if (more is not null)
        {
            t.Append("<p class=\"note\" data-more=\"").Append(name).Append("\">").Append(Enc(more)).Append("</p>");
        }
        t.Append("</div>");
        return t.ToString();
    }

    // The tables of the session charts show every sixth point: the chart has them all.
    private static IEnumerable<TimePoint> Sampled(IReadOnlyList<TimePoint> points) =>
        points.Where((_, i) => i % 6 == 0 || i == points.Count - 1);

    /// <summary>
    /// Numbers are formatted with the invariant culture and strings pass through unchanged. A null
    /// cell would throw, so optional figures go through Fixed first.
    /// </summary>
    private static string[] Row(params object[] cells) =>
        [.. cells.Select(c => c is IFormattable f ? f.ToString(null, Inv) : c.ToString() ?? "")];

    /// <summary>A figure in <paramref name="format"/>, or "-" where there is none.</summary>
    internal static string Fixed(double? value, string format) => value is { } v ? v.ToString(format, Inv) : "-";

    /// <summary>
    /// Only 1 takes the singular; 0 takes the plural.
    /// </summary>
    private static string Plural(int n, string one, string many) => n.ToString(Inv) + " " + (n == 1 ? one : many);

    /// <summary>
    /// Quotes are encoded as well as angle brackets and ampersands, so the result fits both element
    /// text and a quoted attribute.
    /// </summary>
    private static string Enc(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Tables scroll inside .numbers while the sticky header cells stay in view; those need their
    /// own background, or the rows would show through them.
    /// </summary>
    private const string Style = """
        :root { --ink: #1d2433; --muted: #5b6478; --card: #ffffff; --back: #eef2f8; --line: #d7deea; --accent: #4c8df6; }
        * { box-sizing: border-box; }
        body { margin: 0; padding: 24px 32px 40px; background: var(--back); color: var(--ink); font: 15px/1.45 system-ui, "DejaVu Sans", sans-serif; }
        header h1 { margin: 0 0 4px; font-size: 26px; }
        .sub { margin: 0 0 20px; color: var(--muted); }
        .headlines { display: grid; grid-template-columns: repeat(auto-fit, minmax(160px, 1fr)); gap: 14px; margin-bottom: 22px; }
        .headline { background: var(--card); border-radius: 14px; padding: 16px 18px; border-top: 4px solid var(--accent); box-shadow: 0 1px 3px rgba(0,0,0,.08); }
        .headline .value { display: block; font-size: 30px; font-weight: 700; }
        .headline .label { color: var(--muted); }
        .chart { background: var(--card); border-radius: 14px; padding: 14px 18px 18px; margin-bottom: 18px; box-shadow: 0 1px 3px rgba(0,0,0,.08); }
        .chart h2 { margin: 0 0 10px; font-size: 18px; }
        .pair { display: flex; flex-wrap: wrap; gap: 18px; align-items: flex-start; }
        .pair img { max-width: 100%; height: auto; border: 1px solid var(--line); border-radius: 8px; }
        .numbers { max-height: 360px; overflow: auto; }
        table { border-collapse: collapse; font-size: 13px; }
        th, td { padding: 3px 10px; border-bottom: 1px solid var(--line); text-align: right; }
        th:first-child, td:first-child { text-align: left; }
        th { position: sticky; top: 0; background: var(--card); color: var(--muted); font-weight: 600; }
        .note, footer { color: var(--muted); font-size: 13px; }

        """;
}
