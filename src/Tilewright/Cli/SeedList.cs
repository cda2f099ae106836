using System.Globalization;

namespace Tilewright.Cli;

/// <summary>The seeds of a balance run, written as "1-8", "3" or "1,2,3,7" (ranges and single seeds, comma-separated).</summary>
internal static class SeedList
{
    /// <summary>More seeds than this in one run is a typo ("1-80000"), not a plan.</summary>
    public const int MaxSeeds = 1000;

    /// <summary>The seeds in the order written, each once; false with a one-line reason for anything else.</summary>
    public static bool TryParse(string text, out int[] seeds, out string error)
    {
        seeds = [];
        var list = new List<int>();
        var seen = new HashSet<int>();
        foreach (var raw in text.Split(','))
        {
            var part = raw.Trim();
            int dash = part.IndexOf('-');
            int from, to;
            if (dash > 0)
            {
                if (!Seed(part[..dash], out from) || !Seed(part[(dash + 1)..], out to))
                {
                    error = $"--seeds: {CliText.Quote(part)} is not a range of seeds like 1-8 (seeds start at 1)";
                    return false;
                }
                if (to < from)
                {
                    error = $"--seeds: the range {CliText.Quote(part)} runs backwards";
                    return false;
                }
            }
            else if (Seed(part, out from))
            {
                to = from;
            }
            else
            {
                error = $"--seeds needs seeds of 1 or more like 1-8 or 1,2,3,7, not {CliText.Quote(part)}";
                return false;
            }
            if ((long)to - from + 1 + list.Count > MaxSeeds)
            {
                error = $"--seeds: at most {MaxSeeds} seeds in one run";
                return false;
            }
            for (long s = from; s <= to; s++)
            {
                if (seen.Add((int)s))
                {
                    list.Add((int)s);
                }
            }
        }
        seeds = [.. list];
        error = "";
        return true;
    }

    private static bool Seed(string text, out int seed) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out seed) && seed >= 1;
}
