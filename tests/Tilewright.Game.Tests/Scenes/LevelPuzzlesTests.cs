/*
 * Checks which puzzle a level lays at a given displayed level, and which combinations of ranges
 * the loader refuses. The tests build a small level as JSON text by putting puzzle sections into a
 * template, parse it, and either ask the definition for its content at a displayed level or read
 * the problems of the refused load. Both ends of a range are inclusive, and a missing end leaves
 * that side open.
 */
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>A scene played again brings the puzzle of its range, one at a time.</summary>
public class LevelPuzzlesTests
{
    /// <summary>
    /// Not valid JSON until PUZZLES is replaced; the replacement must bring its own trailing comma,
    /// because the exit section follows directly.
    /// </summary>
    private const string Level = """
        {
          "name": "Tiny",
          "arena": { "size": [20, 20] },
          "player": { "start": [0, 0, -8] },
          "floor": { "groups": [ { "name": "Tile", "origin": [-2, 0.05, 0], "rows": 2, "cols": 3, "color": "#ABCDEF" } ] },
          "shredder": { "position": [-6, 0, -6] },
          PUZZLES
          "exit": { "position": [6, 0, 6] }
        }
        """;

    /// <summary>
    /// The range goes in front of the name, so it is either empty or ends with a comma.
    /// </summary>
    private static string Puzzle(string name, string picture, string range) =>
        $"{{ {range}\"name\": \"{name}\", \"picture\": \"{picture}\", \"question\": \"Is it?\", \"answer\": true, \"pieces\": [[1, 1], [2, 2]] }}";

    private static LevelLoadResult Parse(string puzzles) => LevelLoader.Parse("tiny.json", Level.Replace("PUZZLES", puzzles, StringComparison.Ordinal));

    [Theory]
    [InlineData(1, "First")]
    [InlineData(12, "First")]
    [InlineData(13, "Second")]
    [InlineData(24, "Second")]
    [InlineData(25, "Third")]
    [InlineData(400, "Third")]
    public void The_puzzle_laid_is_the_one_whose_range_holds_the_displayed_level(int shown, string expected)
    {
        // The ranges meet without a gap: up to 12, 13 to 24, and 25 onwards. The cases therefore
        // sit on both sides of each border. The first puzzle uses the single "puzzle" field, the
        // others the "puzzles" list, and the choice runs across both.
        var result = Parse($"\"puzzle\": {Puzzle("First", "fish", "\"untilLevel\": 12, ")}, \"puzzles\": [{Puzzle("Second", "boat", "\"fromLevel\": 13, \"untilLevel\": 24, ")}, {Puzzle("Third", "cat", "\"fromLevel\": 25, ")}],");
        Assert.True(result.Ok, result.Error?.ToString());
        var laid = result.Level!.At(shown);
        Assert.Equal(expected, laid.Puzzle!.Name);
        Assert.Empty(laid.Puzzles);
        // The file's own definition is left whole.
        Assert.Equal(2, result.Level.Puzzles.Count);
    }

    [Fact]
    public void Between_ranges_no_puzzle_is_laid()
    {
        // With the only range at 13 to 24, level 1 lies before it and 25 just after it.
        var result = Parse($"\"puzzles\": [{Puzzle("Later", "boat", "\"fromLevel\": 13, \"untilLevel\": 24, ")}],");
        Assert.True(result.Ok, result.Error?.ToString());
        Assert.Null(result.Level!.At(1).Puzzle);
        Assert.Equal("Later", result.Level.At(13).Puzzle!.Name);
        Assert.Null(result.Level.At(25).Puzzle);
    }

    /// <summary>
    /// Ranges 5 to 9 and 9 onwards share level 9, so the later entry is named with the first level
    /// they share. A first puzzle without a range is laid at every level and so meets one that
    /// starts at 10.
    /// </summary>
    [Theory]
    [InlineData("\"puzzle\": FIRST, \"puzzles\": [SECOND],", "", "\"fromLevel\": 10, ", "puzzles[0].fromLevel: is laid at displayed level 10 together with puzzle")]
    [InlineData("\"puzzles\": [FIRST, SECOND],", "\"fromLevel\": 5, \"untilLevel\": 9, ", "\"fromLevel\": 9, ", "puzzles[1].fromLevel: is laid at displayed level 9 together with puzzles[0]")]
    [InlineData("\"puzzles\": [FIRST, SECOND],", "\"fromLevel\": 5, ", "\"untilLevel\": 4, \"fromLevel\": 6, ", "puzzles[1].untilLevel: must not be below fromLevel 6")]
    [InlineData("\"puzzles\": [FIRST],", "", "", "puzzles[0].picture: unknown picture 'dragon'")]
    public void Overlapping_or_broken_later_puzzles_are_refused_by_name(string shape, string firstRange, string secondRange, string expected)
    {
        // Only the shape holding a single list entry gets the unknown picture, so the other cases
        // fail on their ranges alone.
        string first = Puzzle("A", shape.StartsWith("\"puzzles\": [FIRST],", StringComparison.Ordinal) ? "dragon" : "fish", firstRange);
        string json = shape.Replace("FIRST", first, StringComparison.Ordinal).Replace("SECOND", Puzzle("B", "boat", secondRange), StringComparison.Ordinal);
        var result = Parse(json);
        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error!.ToString(), StringComparison.Ordinal);
    }
}
