/*
 * Turns the levels of several runs into one summary row per displayed level number, and prints
 * such a row as an aligned text line or as JSON. Rows pools the plays of all runs by level number
 * and reduces each pool to a row, mostly through Median. Header, Text and Json only format: Header
 * gives the column titles for the lines of Text, and Json writes the same row under named keys.
 * Nothing is kept between calls.
 */
using System.Globalization;
using Tilewright.Game.Autoplay;

namespace Tilewright.Cli;

/// <summary>One displayed level over the seeds that played it: medians unless the name says otherwise.</summary>
internal sealed record BalanceRow(
    int Level,
    int Scene,
    int Plays,
    double SecondsMin,
    double SecondsMedian,
    double SecondsMax,
    double Earned,
    double Spent,
    double SpeedLevel,
    double CapacityLevel,
    double Power,
    double SlowedShare,
    double VideosWatched,
    string Player = "bot",
    string New = "");

/// <summary>The balance table: the levels of every seed's run, one row per displayed level.</summary>
internal static class BalanceTable
{
    /// <summary>Rows for levels 1 up to the highest any run reached; a level no run completed is left out.</summary>
    public static List<BalanceRow> Rows(IEnumerable<IReadOnlyList<AutoPlayLevel>> runs, string player = "bot", IReadOnlyList<List<string>>? news = null)
    {
        // Sorted by level number, so the rows come out in ascending order without a later sort,
        // whichever run reached a level first.
        var byLevel = new SortedDictionary<int, List<AutoPlayLevel>>();
        foreach (var run in runs)
        {
            foreach (var level in run)
            {
                // A list is created only when a play is about to be added to it, so no pool is
                // empty and Min, Max and plays[0] below cannot fail.
                if (!byLevel.TryGetValue(level.Shown, out var plays))
                {
                    byLevel[level.Shown] = plays = [];
                }
                plays.Add(level);
            }
        }
        var rows = new List<BalanceRow>(byLevel.Count);
        foreach (var (shown, plays) in byLevel)
        {
            // Scene comes from the first play pooled, not from a median. The news list counts from
            // 0 and levels from 1, so level 3 takes news[2]; a level beyond the list gets an empty
            // text.
            rows.Add(new BalanceRow(
                shown,
                plays[0].Scene,
                plays.Count,
                plays.Min(p => (double)p.Seconds),
                Median(plays, p => p.Seconds),
                plays.Max(p => (double)p.Seconds),
                Median(plays, p => p.Money),
                Median(plays, p => p.Spent),
                Median(plays, p => p.SpeedLevel),
                Median(plays, p => p.CapacityLevel),
                Median(plays, p => p.Power),
                Median(plays, p => p.SlowedShare),
                Median(plays, p => p.Videos),
                player,
                news is not null && shown >= 1 && shown <= news.Count ? string.Join("; ", news[shown - 1]) : ""));
        }
        return rows;
    }

    /// <summary>The middle value; with an even count the mean of the two middle ones.</summary>
    public static double Median<T>(IReadOnlyCollection<T> items, Func<T, double> value)
    {
        // Without this an empty collection would index sorted[-1] below.
        if (items.Count == 0)
        {
            return 0;
        }
        var sorted = items.Select(value).Order().ToArray();
        // Four values 10, 20, 30, 50 give mid 2 and the mean of sorted[1] and sorted[2], 25; three
        // values give mid 1, the middle one.
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// The titles are spaced by hand to the column widths in Text; change both together.
    /// </summary>
    public static string Header =>
        "level scene plays  s_min  s_med  s_max  earned   spent speed   cap power slowed videos player  new";

    /// <summary>
    /// SlowedShare is a fraction and is shown as a percentage: 0.125 prints as 12.5%. The invariant
    /// culture keeps the decimal point the same on every machine.
    /// </summary>
    public static string Text(BalanceRow r) => string.Format(CultureInfo.InvariantCulture,
        "{0,5} {1,5} {2,5} {3,6:F1} {4,6:F1} {5,6:F1} {6,7:0.#} {7,7:0.#} {8,5:0.#} {9,5:0.#} {10,5:0.#} {11,5:F1}% {12,6:0.#} {13,-6} {14}",
        r.Level, r.Scene, r.Plays, r.SecondsMin, r.SecondsMedian, r.SecondsMax, r.Earned, r.Spent,
        r.SpeedLevel, r.CapacityLevel, r.Power, r.SlowedShare * 100, r.VideosWatched, r.Player, r.New);

    public static string Json(BalanceRow r) => JsonLine.Of(json =>
    {
        json.WriteNumber("level", r.Level);
        json.WriteNumber("scene", r.Scene);
        json.WriteNumber("plays", r.Plays);
        // Seconds are rounded to 2 decimals here, against 1 in the text line.
        json.WriteNumber("seconds_min", Math.Round(r.SecondsMin, 2));
        json.WriteNumber("seconds_median", Math.Round(r.SecondsMedian, 2));
        json.WriteNumber("seconds_max", Math.Round(r.SecondsMax, 2));
        json.WriteNumber("earned", r.Earned);
        json.WriteNumber("spent", r.Spent);
        json.WriteNumber("speed_level", r.SpeedLevel);
        json.WriteNumber("capacity_level", r.CapacityLevel);
        json.WriteNumber("power", r.Power);
        // Stays a fraction here, unlike the percentage in Text; four decimals keep hundredths of a
        // percent.
        json.WriteNumber("slowed_share", Math.Round(r.SlowedShare, 4));
        json.WriteNumber("videos_watched", r.VideosWatched);
        json.WriteString("player", r.Player);
        json.WriteString("new", r.New);
    });
}
