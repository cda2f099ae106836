using ScottPlot;

namespace Tilewright.Report;

/// <summary>One drawn chart: its name (for the page and its tests) and the SVG the plotting library made.</summary>
public sealed record Chart(string Name, string Title, string Svg);

/// <summary>Draws the report's charts with ScottPlot; each is exported as SVG for the page.</summary>
internal static class ReportCharts
{
    public const int Width = 640;
    public const int Height = 360;

    /// <summary>Characters of a name under a bar; longer ones end in an ellipsis (the table beside the chart has the full text).</summary>
    public const int MaxLabelChars = 20;

    /// <summary>Reasons drawn as bars, most shown first: more would be too thin to read.</summary>
    public const int MaxReasonBars = 30;

    // A font every Debian desktop has; the page's browser draws the SVG's text with the same one.
    private const string FontName = "DejaVu Sans";

    private static readonly Color Started = Color.FromHex("#4C8DF6");
    private static readonly Color Completed = Color.FromHex("#2BB673");
    private static readonly Color Third = Color.FromHex("#F5A623");
    private static readonly Color Bad = Color.FromHex("#E2504C");

    public static List<Chart> Draw(ReportData data)
    {
        var charts = new List<Chart>();
        if (data.Levels.Count > 0)
        {
            var labels = data.Levels.Select(l => l.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            charts.Add(Grouped("funnel", "Level funnel", "level", "players", labels,
                [("started", Started, data.Levels.Select(l => (double)l.Started).ToArray()), ("completed", Completed, data.Levels.Select(l => (double)l.Completed).ToArray())]));
            charts.Add(LevelTime(data, labels));
            if (data.HasLevelEnds)
            {
                charts.Add(Grouped("level-money", "Money earned and spent per level", "level", "money per completion", labels,
                    [("earned", Completed, data.Levels.Select(l => l.MeanEarned ?? 0).ToArray()), ("spent", Bad, data.Levels.Select(l => l.MeanSpent ?? 0).ToArray())]));
            }
            charts.Add(Grouped("level-ads", "Ads per level", "level", "ads shown", labels,
                [("interstitials", Third, data.Levels.Select(l => (double)l.Interstitials).ToArray()), ("rewarded paid", Completed, data.Levels.Select(l => (double)l.RewardedPaid).ToArray())]));
        }
        if (data.Reasons.Count > 0)
        {
            var reasons = data.Reasons.Take(MaxReasonBars).ToList();
            charts.Add(Grouped("rewarded", data.Reasons.Count > MaxReasonBars ? $"Rewarded videos by reason (the {MaxReasonBars} most shown)" : "Rewarded videos by reason",
                "reason", "videos", [.. reasons.Select(r => Label(r.Reason))],
                [("shown", Started, reasons.Select(r => (double)r.Shown).ToArray()),
                 ("watched to end", Third, reasons.Select(r => (double)r.WatchedToEnd).ToArray()),
                 ("paid", Completed, reasons.Select(r => (double)r.Paid).ToArray())]));
        }
        if (data.Formats.Count > 0)
        {
            charts.Add(Grouped("fill", "Loads and fill by format", "format", "loads", [.. data.Formats.Select(f => f.Format)],
                [("loads", Started, data.Formats.Select(f => (double)f.Loads).ToArray()),
                 ("filled", Completed, data.Formats.Select(f => (double)f.Filled).ToArray()),
                 ("shows failed", Bad, data.Formats.Select(f => (double)f.ShowsFailed).ToArray())]));
            var fullscreen = data.Formats.Where(f => f.Closes > 0).ToList();
            if (fullscreen.Count > 0)
            {
                charts.Add(Grouped("closes", "Full-screen ads closed", "format", "closes", [.. fullscreen.Select(f => f.Format)],
                    [("closed", Started, fullscreen.Select(f => (double)f.Closes).ToArray()), ("before the end", Bad, fullscreen.Select(f => (double)f.ClosedEarly).ToArray())]));
            }
        }
        if (data.Failures.Count > 0)
        {
            charts.Add(Grouped("failures", "Ad failures by code", "stage and code", "failures", [.. data.Failures.Select(f => f.Stage + " " + f.Code.ToString(System.Globalization.CultureInfo.InvariantCulture))],
                [("failures", Bad, data.Failures.Select(f => (double)f.Count).ToArray())]));
        }
        if (data.RevenueOverSession.Count > 0)
        {
            charts.Add(Line("revenue-time", "Revenue over the session", "USD, all sessions together", data.RevenueOverSession, Completed));
        }
        if (data.LevelsOverSession.Count > 0)
        {
            charts.Add(Line("levels-time", "Levels completed over the session", "levels, all sessions together", data.LevelsOverSession, Started));
        }
        if (data.Milestones.Count > 0)
        {
            charts.Add(Grouped("milestones", "Lifetime milestones reached", "milestone level", "players", [.. data.Milestones.Select(m => m.Level.ToString(System.Globalization.CultureInfo.InvariantCulture))],
                [("players", Third, data.Milestones.Select(m => (double)m.Players).ToArray())]));
        }
        if (data.Consent.Count > 0)
        {
            charts.Add(Grouped("consent", "Consent answers", "answer", "sessions", [.. data.Consent.Select(c => c.Label)],
                [("sessions", Started, data.Consent.Select(c => (double)c.Count).ToArray())]));
        }
        return charts;
    }

    // Game time from the level-end records beside the clock time between the level's analytics
    // records: a headless run compresses the clock, a window run adds ads and pauses to it.
    private static Chart LevelTime(ReportData data, string[] labels)
    {
        var clock = ("clock, start to completion", Started, data.Levels.Select(l => l.MeanSeconds ?? 0).ToArray());
        return data.HasLevelEnds
            ? Grouped("level-time", "Game time per level", "level", "seconds per completion", labels,
                [("game time", Third, data.Levels.Select(l => l.MeanGameSeconds ?? 0).ToArray()), clock])
            : Grouped("level-time", "Clock time per level", "level", "seconds, start to completion", labels, [clock]);
    }

    /// <summary>A name from a file as a bar's label: escaped (no control or direction character is applied) and shortened.</summary>
    internal static string Label(string name) => ShownText.Shorten(ShownText.Escape(name), MaxLabelChars);

    /// <summary>Bars of one or more series side by side over named categories.</summary>
    private static Chart Grouped(string name, string title, string xLabel, string yLabel, string[] categories, (string Label, Color Color, double[] Values)[] series)
    {
        var plot = NewPlot(xLabel, yLabel, integerTicks: series.All(s => s.Values.All(v => v == Math.Floor(v))));
        int n = series.Length;
        double width = 0.8 / n;
        var bars = new List<Bar>();
        for (int s = 0; s < n; s++)
        {
            for (int i = 0; i < categories.Length; i++)
            {
                bars.Add(new Bar
                {
                    Position = i + (s - (n - 1) / 2.0) * width,
                    Value = series[s].Values[i],
                    Size = width * 0.95,
                    FillColor = series[s].Color,
                    LineWidth = 0,
                });
            }
        }
        plot.Add.Bars(bars);
        plot.Axes.Bottom.SetTicks([.. Enumerable.Range(0, categories.Length).Select(i => (double)i)], categories);
        int longest = categories.Length == 0 ? 0 : categories.Max(c => c.Length);
        if (longest * categories.Length > 70)
        {
            // Long names side by side would overlap: turned, with room below for the longest.
            plot.Axes.Bottom.TickLabelStyle.Rotation = 40;
            plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
            plot.Axes.Bottom.MinimumSize = Math.Min(160, 24 + (longest * 6));
            // The last name runs to the right of its bar, past the plot's edge: room for it there.
            plot.Axes.Right.MinimumSize = Math.Min(160, 12 + (categories[^1].Length * 6));
        }
        plot.Axes.Margins(bottom: 0, top: 0.1);
        // One or two categories would be drawn as bars as wide as the chart: room for three at least.
        double spare = Math.Max(0, 3 - categories.Length) / 2.0;
        plot.Axes.SetLimitsX(-0.5 - spare, categories.Length - 0.5 + spare);
        if (n > 1)
        {
            foreach (var (label, color, _) in series)
            {
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, FillColor = color });
            }
            // Below the axes: inside, it would cover the bars of whichever corner it took.
            plot.ShowLegend(Edge.Bottom);
        }
        return new Chart(name, title, plot.GetSvgXml(Width, Height));
    }

    private static Chart Line(string name, string title, string yLabel, IReadOnlyList<TimePoint> points, Color color)
    {
        var plot = NewPlot("seconds since the session started (clock)", yLabel, integerTicks: points.All(p => p.Value == Math.Floor(p.Value)));
        var line = plot.Add.Scatter(points.Select(p => p.Seconds).ToArray(), points.Select(p => p.Value).ToArray());
        // A running total rises at the moment of each event: steps, not slopes between the samples.
        line.ConnectStyle = ConnectStyle.StepHorizontal;
        line.Color = color;
        line.LineWidth = 2;
        line.MarkerSize = 0;
        plot.Axes.Margins(bottom: 0, top: 0.1);
        return new Chart(name, title, plot.GetSvgXml(Width, Height));
    }

    // The page puts the title above the chart; the picture keeps only its axes.
    private static Plot NewPlot(string xLabel, string yLabel, bool integerTicks)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = integerTicks };
        return plot;
    }
}
