/*
 * Checks that a level can be finished: its pieces, stations and shredder must be reachable and
 * clear of obstacles, and a simulated play must get to the exit. The first class adds one broken
 * section at a time to a level that passes, runs the reachability check on the parsed result and
 * looks for the named problem; the shipped levels must give none. The second class plays a small
 * level with fixed seeds and checks the times and their median.
 */
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>
/// Shares a test collection with the other classes that carry this name, so xUnit does not run them
/// in parallel with one another.
/// </summary>
[Collection(CoreCollection.Name)]
public class LevelReachabilityTests
{
    /// <summary>A small level that passes; each broken case adds one section to it.</summary>
    private const string Base = """
        {
          "name": "Tiny",
          "arena": { "size": [20, 20] },
          "player": { "start": [0, 0, -8] },
          "floor": { "groups": [ { "name": "Tile", "origin": [-2, 0.05, 0], "rows": 2, "cols": 3, "color": "#ABCDEF" } GROUPS] },
          "shredder": { "position": [-6, 0, -6] },
          "exit": { "position": [-6, 0, 6] }
          EXTRA
        }
        """;

    /// <summary>
    /// Opens with a comma because it is put in after the exit section. The walls overlap at their
    /// corners, leaving no gap around (5, 5).
    /// </summary>
    private const string Enclosed = """
        , "walls": [
            { "position": [5, 0.5, 3], "size": [5, 1, 0.5] }, { "position": [5, 0.5, 7], "size": [5, 1, 0.5] },
            { "position": [3, 0.5, 5], "size": [0.5, 1, 4.5] }, { "position": [7, 0.5, 5], "size": [0.5, 1, 4.5] } ]
        """;

    /// <summary>
    /// Columns are a label for the failure message, the text to add, and the start of the expected
    /// problem. Positions overlap by plain arithmetic: water centred on (6, -2) and 4 by 4 covers x
    /// 4 to 8 and z -4 to 0, with the station in its middle. The wall at (4, 4) covers x 2.5 to
    /// 5.5, so it hits the first puzzle part and not the one at (-4, 2).
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        {
            "unreachable piece",
            "GROUP" + Enclosed,
            "tiny.json: floor.groups[1]: 1 of 1 pieces cannot be reached from the start"
        },
        {
            "station on water",
            """, "water": [ { "position": [6, 0, -2], "size": [4, 4] } ], "upgradeStation": { "position": [6, 0, -2] }""",
            "tiny.json: upgradeStation.position: (6, -2) overlaps water[0]"
        },
        {
            "puzzle part under a wall",
            """
            , "walls": [ { "position": [4, 0.5, 4], "size": [3, 1, 1] } ],
              "puzzle": { "name": "Pond", "picture": "fish", "question": "Is this a fish?", "answer": true, "pieces": [[4, 4], [-4, 2]] }
            """,
            "tiny.json: puzzle.pieces[0]: (4, 4) overlaps walls[0]"
        },
        {
            "shredder walled in",
            """
            , "walls": [
                { "position": [-6, 0.5, -8.5], "size": [5, 1, 0.5] }, { "position": [-6, 0.5, -3.5], "size": [5, 1, 0.5] },
                { "position": [-8.5, 0.5, -6], "size": [0.5, 1, 5.5] }, { "position": [-3.5, 0.5, -6], "size": [0.5, 1, 5.5] } ]
            """,
            "tiny.json: shredder.position: (-6, -6) cannot be reached from the start"
        },
    };

    /// <summary>
    /// A leading GROUP is a marker, not JSON: it asks for the second floor group and is cut off
    /// before the rest is put in. Parsing has to succeed even for the broken cases, since their
    /// faults are for the reachability check to find.
    /// </summary>
    private static LevelDefinition Level(string extra)
    {
        // "GROUP" first: a second group, one piece inside the walls that follow.
        bool group = extra.StartsWith("GROUP", StringComparison.Ordinal);
        string json = Base
            .Replace("GROUPS", group ? ", { \"name\": \"Hidden\", \"origin\": [5, 0.05, 5], \"rows\": 1, \"cols\": 1, \"color\": \"#FF0000\" }" : "", StringComparison.Ordinal)
            .Replace("EXTRA", group ? extra["GROUP".Length..] : extra, StringComparison.Ordinal);
        var result = LevelLoader.Parse("tiny.json", json);
        Assert.True(result.Ok, result.Error?.ToString());
        return result.Level!;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_fails_with_the_named_problem(string what, string extra, string expected)
    {
        var problems = LevelReachability.Check("tiny.json", Level(extra));
        // Compares only the beginning, so a problem may go on with details such as the first
        // position, and other problems may stand beside it.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{what}: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void The_small_level_and_the_shipped_chain_pass()
    {
        // The unchanged base must pass, otherwise a broken case could fail for a reason other than
        // its added section.
        Assert.Empty(LevelReachability.Check("tiny.json", Level("")));
        foreach (var file in GameScenes.LevelFiles)
        {
            var level = LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, file)).Level!;
            Assert.Empty(LevelReachability.Check(file, level));
        }
    }
}

[Collection(CoreCollection.Name)]
public class LevelTimePredictionTests
{
    [Fact]
    public void A_small_level_is_played_to_its_exit_on_every_seed_and_the_median_is_of_the_finished_plays()
    {
        var level = LevelLoader.Parse("tiny.json", """
            {
              "name": "Tiny",
              "arena": { "size": [20, 20] },
              "player": { "start": [0, 0, -8] },
              "floor": { "groups": [ { "name": "Tile", "origin": [-2, 0.05, 0], "rows": 2, "cols": 3, "color": "#ABCDEF" } ] },
              "shredder": { "position": [-6, 0, -6] },
              "exit": { "position": [4, 0, 6] }
            }
            """).Level!;
        // Two seeds are played, and a play without a result is null, so reading its value throws
        // and fails the test. The upper bound is the limit at which a play is given up.
        var times = Tilewright.Game.Editor.LevelTimePrediction.Play(level, "tiny.json", 9, Tilewright.Game.Editor.LevelTimePrediction.SteadyAt(9), [1, 2], "bot");
        Assert.All(times, t => Assert.InRange(t!.Value, 1f, Tilewright.Game.Editor.LevelTimePrediction.GiveUpSeconds));
        // The null is left out before the median is taken: 2 and 4 remain, and their middle is 3.
        // With nothing finished there is no median, so the result is null, not 0.
        Assert.Equal(3f, Tilewright.Game.Editor.LevelTimePrediction.Median([4f, null, 2f]));
        Assert.Null(Tilewright.Game.Editor.LevelTimePrediction.Median([null]));
    }
}
