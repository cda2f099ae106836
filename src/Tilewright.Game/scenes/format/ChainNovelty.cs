using System.Globalization;

namespace Tilewright.Game.Scenes;

/// <summary>
/// What a player meets for the first time at each displayed level of the chain: a scene not
/// played before, a puzzle not seen before, or content that a level range lays for the first
/// time (floor groups, props, piles). Worked out from the level files alone, so a designer sees
/// how often the chain offers something new without playing it.
/// </summary>
public static class ChainNovelty
{
    /// <summary>The new things of displayed levels 1 to <paramref name="levels"/>; an empty entry is a level with nothing new.</summary>
    public static List<string>[] For(IReadOnlyList<LevelDefinition> chain, int levels)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var news = new List<string>[Math.Max(0, levels)];
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        var puzzles = new HashSet<string>(StringComparer.Ordinal);
        var ranged = new HashSet<(string Scene, string Kind, int Index)>();
        for (int shown = 1; shown <= levels; shown++)
        {
            var found = news[shown - 1] = [];
            if (chain.Count == 0)
            {
                continue;
            }
            var full = chain[(shown - 1) % chain.Count];
            var level = full.At(shown);
            if (scenes.Add(full.Name))
            {
                found.Add("scene " + (string.IsNullOrEmpty(full.Title) ? full.Name : full.Title));
            }
            if (level.Puzzle is { } puzzle && puzzles.Add(puzzle.Name))
            {
                found.Add("puzzle " + puzzle.Picture);
            }
            int groups = Count(full.Floor.Groups, "group", full.Name, shown, ranged);
            int props = Count(full.Props, "prop", full.Name, shown, ranged);
            int piles = Count(full.MoneyPiles, "pile", full.Name, shown, ranged);
            if (groups + props + piles > 0)
            {
                found.Add(string.Create(CultureInfo.InvariantCulture, $"new layout ({groups} fields, {props} props, {piles} piles)"));
            }
        }
        return news;
    }

    /// <summary>The longest run of displayed levels in a row with nothing new.</summary>
    public static int LongestDrySpell(IReadOnlyList<List<string>> news)
    {
        ArgumentNullException.ThrowIfNull(news);
        int longest = 0;
        int run = 0;
        foreach (var level in news)
        {
            run = level.Count == 0 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    // Ranged content only: what every play of the scene has is the scene's own, not new on a replay.
    private static int Count<T>(IReadOnlyList<T> items, string kind, string scene, int shown, HashSet<(string, string, int)> seen)
        where T : ILevelRanged
    {
        int count = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if ((item.FromLevel is > 1 || item.UntilLevel is not null) && item.Includes(shown) && seen.Add((scene, kind, i)))
            {
                count++;
            }
        }
        return count;
    }
}
