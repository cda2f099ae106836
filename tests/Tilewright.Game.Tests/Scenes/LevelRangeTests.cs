/*
 * Checks that groups, props and money piles appear only within their displayed-level ranges, and
 * that adding a ranged group leaves the saved keys of other groups alone. One helper parses a
 * template level; another plays it in a world of its own at a chosen displayed level and reads
 * back what was built. The remaining tests look at refused ranges and at the reachability check,
 * which has to look again wherever a range changes the content.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

[Collection(CoreCollection.Name)]
public class LevelRangeTests
{
    /// <summary>
    /// GROUPS takes one or more group objects separated by commas. The cone starts at level 9 and
    /// the pile ends at 4, which gives the prop and pile checks their borders.
    /// </summary>
    private const string Level = """
        {
          "name": "Tiny",
          "arena": { "size": [20, 20] },
          "player": { "start": [0, 0, -8] },
          "floor": { "groups": [
            GROUPS
          ] },
          "shredder": { "position": [-6, 0, -6] },
          "props": [ { "mesh": "Cone", "position": [6, 0, -6], "fromLevel": 9 } ],
          "moneyPiles": [ { "name": "Early", "position": [6, 0, 2], "untilLevel": 4 } ],
          "exit": { "position": [-6, 0, 6] }
        }
        """;

    private const string Sand = """{ "name": "Sand", "origin": [-2, 0.05, 0], "rows": 2, "cols": 3, "color": "#ABCDEF" }""";
    private const string Brick = """{ "name": "Brick", "origin": [-2, 0.05, 3], "rows": 2, "cols": 2, "color": "#AA3322", "fromLevel": 5 }""";

    /// <summary>
    /// Asserts that the load succeeded before handing out the level, so a broken template fails
    /// here with the loader's own problems as the message.
    /// </summary>
    private static LevelDefinition Parse(string groups)
    {
        var result = LevelLoader.Parse("tiny.json", Level.Replace("GROUPS", groups, StringComparison.Ordinal));
        Assert.True(result.Ok, result.Error?.ToString());
        return result.Level!;
    }

    /// <summary>The saved keys of the pieces built at a displayed level, by group.</summary>
    private static Dictionary<string, string[]> Keys(LevelDefinition level, int shown)
    {
        var prefs = new MemoryPreferenceStore();
        // The displayed level comes from the preferences, so it is stored before the scene is
        // loaded and built.
        prefs.SetInt(CoreKeys.FAKE_LEVEL, shown);
        var world = new World(new WorldOptions { Prefs = prefs });
        world.Scenes.Add(new LevelScene("tiny.json", new LevelLoadResult(level, null)));
        world.Scenes.LoadScene(0);
        world.Step(0f);
        world.Step(1f / 60f);
        var layout = world.FindObjectOfType<LevelLayout>()!;
        // Pieces are grouped by the name of their parent object, which is the group's name. A
        // group that is not laid has no entry at all, so callers test for the key rather than for
        // an empty array.
        var keys = layout.floors!.particles
            .GroupBy(p => p.Transform.Parent!.GameObject.Name)
            .ToDictionary(g => g.Key, g => g.Select(p => p.GetComponent<ParticleBeforeCollected>()!._name).ToArray());
        // Props and piles share the dictionary under fixed names; unlike a group they have an
        // entry even when nothing is laid. A floor group named "props" or "piles" would be
        // overwritten.
        keys["props"] = [.. layout.definition!.Props.Select(p => p.Mesh)];
        keys["piles"] = [.. layout.piles.Select(p => p.spawnerName)];
        // The roots are copied to an array first, because destroying them can change the
        // collection being walked. The step afterwards lets the destruction run before the next
        // call builds another world.
        foreach (var root in world.Scenes.Persistent.Roots.ToArray())
        {
            world.Destroy(root);
        }
        world.Step(0f);
        return keys;
    }

    [Fact]
    public void A_group_laid_from_a_later_level_keeps_the_keys_of_the_other_groups()
    {
        // The added group first in the file: keys are per group, so its place does not matter.
        var with = Parse(Brick + ", " + Sand);
        var without = Parse(Sand);

        var early = Keys(with, 4);
        Assert.False(early.ContainsKey("Brick"));
        Assert.Equal(Keys(without, 4)["Sand"], early["Sand"]);
        // A key is the group name, the displayed level and an index that starts at 0 in each
        // group: 2 rows of 3 give Sand_4_0 to Sand_4_5. Were the index shared, Brick's place ahead
        // of Sand in the file would shift these numbers.
        Assert.Equal(["Sand_4_0", "Sand_4_1", "Sand_4_2", "Sand_4_3", "Sand_4_4", "Sand_4_5"], early["Sand"]);

        var later = Keys(with, 5);
        Assert.Equal(Keys(without, 5)["Sand"], later["Sand"]);
        Assert.Equal(["Brick_5_0", "Brick_5_1", "Brick_5_2", "Brick_5_3"], later["Brick"]);

        // Props and piles follow their ranges the same way.
        Assert.Empty(early["props"]);
        // The pile's untilLevel of 4 is inclusive, so it is still there at level 4.
        Assert.Single(early["piles"]);
        var late = Keys(with, 9);
        Assert.Equal(["Cone"], late["props"]);
        Assert.Empty(late["piles"]);
    }

    /// <summary>
    /// The last two rows have valid ranges that leave a level empty: starting at 3 leaves level 1
    /// bare, and ending at 8 leaves 9, the first level past the range.
    /// </summary>
    public static TheoryData<string, string> BadRanges => new()
    {
        { """{ "name": "A", "origin": [0, 0.05, 0], "rows": 1, "cols": 1, "color": "#fff", "fromLevel": 0 }""", "tiny.json: floor.groups[0].fromLevel: must be at least 1 (found 0)" },
        { """{ "name": "A", "origin": [0, 0.05, 0], "rows": 1, "cols": 1, "color": "#fff", "fromLevel": 6, "untilLevel": 5 }""", "tiny.json: floor.groups[0].untilLevel: must not be below fromLevel 6 (found 5)" },
        { """{ "name": "A", "origin": [0, 0.05, 0], "rows": 1, "cols": 1, "color": "#fff", "fromLevel": 3 }""", "tiny.json: floor.groups: no group is laid at displayed level 1: a level without pieces can never open its exit" },
        { """{ "name": "A", "origin": [0, 0.05, 0], "rows": 1, "cols": 1, "color": "#fff", "untilLevel": 8 }""", "tiny.json: floor.groups: no group is laid at displayed level 9: a level without pieces can never open its exit" },
    };

    [Theory]
    [MemberData(nameof(BadRanges))]
    public void Ranges_that_cannot_be_played_are_refused(string group, string problem)
    {
        var result = LevelLoader.Parse("tiny.json", Level.Replace("GROUPS", group, StringComparison.Ordinal));
        Assert.Contains(problem, result.Error!.Problems);
    }

    [Fact]
    public void Reachability_is_checked_at_each_level_where_the_content_changes()
    {
        // A group from level 5 that lies inside a closed ring of walls: only a check at level 5 sees it.
        string walled = """{ "name": "Walled", "origin": [5, 0.05, 5], "rows": 1, "cols": 1, "color": "#fff", "fromLevel": 5 }""";
        var level = Parse(Sand + ", " + walled);
        // The four boxes overlap at the corners and close a ring around (5, 5): the long ones span
        // x 2.5 to 7.5, the side ones z 2.75 to 7.25. They are set after parsing, directly on the
        // definition.
        level.Walls =
        [
            new BoxDef { Position = new(5f, 0.5f, 3f), Size = new(5f, 1f, 0.5f) }, new BoxDef { Position = new(5f, 0.5f, 7f), Size = new(5f, 1f, 0.5f) },
            new BoxDef { Position = new(3f, 0.5f, 5f), Size = new(0.5f, 1f, 4.5f) }, new BoxDef { Position = new(7f, 0.5f, 5f), Size = new(0.5f, 1f, 4.5f) },
        ];
        // Walled is index 1 because Sand comes first. The ring is still closed when the cone
        // arrives at level 9, yet the one expected entry names level 5, where the piece first
        // appears.
        var problems = LevelReachability.Check("tiny.json", level);
        Assert.Equal(["tiny.json: floor.groups[1]: 1 of 1 pieces cannot be reached from the start, the first at (5, 5) (at displayed level 5)"], problems);
    }
}
