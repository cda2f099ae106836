/*
 * Checks how level files are read: which ones are accepted, what defaults fill the gaps, and what
 * the message says when one is refused. Most tests start from one small valid level and change a
 * single piece of its text, then pass it to LevelLoader.Parse and look at the result. A result
 * holds either a level or an error, and the error names the file and the path of the field. Other
 * tests load the shipped files from disk to check the sizes and the growth along the chain.
 */
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Analytics;

namespace Tilewright.Game.Tests.Scenes;

public class LevelLoaderTests
{
    /// <summary>
    /// The smallest level used here, holding only required sections. Its arena of 20 by 20 reaches
    /// from -10 to 10 on both axes, and its floor has 2 × 3 = 6 pieces. The cases below search for
    /// exact snippets of this text, so a change in spacing or numbers can leave their replacements
    /// without effect.
    /// </summary>
    private const string Minimal = """
        {
          "name": "Tiny",
          "arena": { "size": [20, 20] },
          "player": { "start": [0, 0, -8] },
          "floor": { "groups": [ { "name": "Tile", "origin": [-2, 0.05, 0], "rows": 2, "cols": 3, "color": "#ABCDEF" } ] },
          "shredder": { "position": [-6, 0, -6] },
          "exit": { "position": [6, 0, 6] }
        }
        """;

    /// <summary>
    /// A valid optional section with two pieces inside the arena, kept apart so that the puzzle
    /// cases can damage one part of it at a time.
    /// </summary>
    private const string Puzzle = "\"puzzle\": { \"name\": \"Pond\", \"picture\": \"fish\", \"question\": \"Is this a fish?\", \"answer\": true, \"pieces\": [[1, 1], [2, 2]] }";

    /// <summary>
    /// Puts the given sections, with a comma after them, before "exit", so the result stays valid
    /// JSON. The caller passes whole members without a trailing comma.
    /// </summary>
    private static string WithExtras(string sections) =>
        Minimal.Replace("\"exit\":", sections + ", \"exit\":", StringComparison.Ordinal);

    [Fact]
    public void Wheel_and_puzzle_sections_read_when_valid()
    {
        // Both optional sections are added together, which also shows that two sections can be
        // joined by a comma in one call.
        var result = LevelLoader.Parse("tiny.json", WithExtras("\"wheel\": { \"awards\": [5, 10] }, " + Puzzle));
        Assert.True(result.Ok, result.Error?.ToString());
        Assert.Equal([5, 10], result.Level!.Wheel!.Awards);
        Assert.Equal(2, result.Level.Puzzle!.Pieces.Count);
        Assert.True(result.Level.Puzzle.Answer);
        // A level without a wheel section gives null, not an empty wheel, so code that uses it has
        // to test for null.
        Assert.Null(LevelLoader.Parse("tiny.json", Minimal).Level!.Wheel);
    }

    /// <summary>
    /// The first level of the chain and the large bench level, which is used for load tests.
    /// </summary>
    public static TheoryData<string> ShippedFiles() => ["level1.json", "bench5000.json"];

    /// <summary>
    /// Each file runs as its own case, so a failure names the file, and the loader's error text is
    /// shown with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Shipped_levels_load_without_problems(string file)
    {
        var result = LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, file));
        Assert.True(result.Ok, result.Error?.ToString());
        Assert.Null(result.Error);
    }

    /// <summary>
    /// Sizes are part of what these files promise: other tests and the pace of the game rely on
    /// them, so an edit to a shipped level can fail here although the file is valid.
    /// </summary>
    [Fact]
    public void Shipped_levels_have_the_sizes_they_are_made_for()
    {
        var first = LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, "level1.json")).Level!;
        // InRange includes both ends, so 1000 and 3000 pieces would still pass.
        Assert.InRange(first.PieceCount, 1000, 3000);
        Assert.Equal(2, first.MoneyPiles.Count);
        // One curve along the chain: each level larger than the one before, every one with power
        // stages up to the power from which nothing slows, and the same first-launch roller.
        // As first played: content a later replay adds does not count.
        var chain = GameScenes.LevelFiles.Select(f => LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, f)).Level!.At(1)).ToArray();
        // Zipping the chain with itself shifted by one pairs each level with its successor: levels
        // A, B, C give (A, B) and (B, C). The comparison is strict, so two levels of equal size in
        // a row fail as well.
        Assert.All(chain.Zip(chain.Skip(1)), pair => Assert.True(pair.First.PieceCount < pair.Second.PieceCount,
            $"{pair.First.Name} has {pair.First.PieceCount} pieces, {pair.Second.Name} {pair.Second.PieceCount}"));
        // The number of stages must equal the constant exactly; one more or one less in any level
        // of the chain fails.
        Assert.All(chain, l => Assert.Equal(Tilewright.Game.Core.ParticleBeforeCollected.NEVER_LOW_POWER, l.Player.PowerStages));
        // Tuples compare member by member, so speed and capacity must both equal those of the
        // first level.
        Assert.All(chain, l => Assert.Equal((first.Player.Speed, first.Player.Capacity), (l.Player.Speed, l.Player.Capacity)));
        Assert.NotEmpty(first.Walls);
        var big = LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, "bench5000.json")).Level!;
        // The bench level is held to exactly 5000 because the load tests count on that number.
        Assert.Equal(5000, big.PieceCount);
    }

    [Fact]
    public void Minimal_level_reads_with_defaults()
    {
        var result = LevelLoader.Parse("tiny.json", Minimal);
        Assert.True(result.Ok, result.Error?.ToString());
        var level = result.Level!;
        // Two rows of three columns make 6 pieces, so the count comes from the grid and is not
        // written in the file.
        Assert.Equal(6, level.PieceCount);
        // The player section gives only a start, so 100 is the default capacity.
        Assert.Equal(100, level.Player.Capacity);
        // A list that is left out reads as empty, unlike a single optional section such as the
        // wheel, which reads as null.
        Assert.Empty(level.MoneyPiles);
        // The height of 0.05 must survive the reading, so origins are not rounded or flattened to
        // the ground.
        Assert.Equal(new System.Numerics.Vector3(-2, 0.05f, 0), level.Floor.Groups[0].Origin);
    }

    [Fact]
    public void Station_and_pickups_read_with_defaults_for_what_is_left_out()
    {
        // The station gives only the price of one upgrade and the boosters only one pickup, so the
        // gaps appear at two depths: a field missing in a present section, and a whole section
        // missing.
        var json = Minimal.Replace("\"exit\":", "\"upgradeStation\": { \"position\": [1, 0, 2], \"power\": { \"price\": 90 } }, \"boosters\": { \"income\": { \"position\": [3, 0, 4] } }, \"exit\":", StringComparison.Ordinal);
        var result = LevelLoader.Parse("shop.json", json);
        Assert.True(result.Ok, result.Error?.ToString());
        var station = result.Level!.UpgradeStation!;
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), station.Position);
        // The price 90 comes from the file while the step of 30 is filled in, so a partly written
        // ladder keeps its other defaults.
        Assert.Equal((90, 30), (station.Power.Price, station.Power.AddPrice));
        // Speed is not mentioned at all and gets a full default ladder, 40 and then 30 more.
        Assert.Equal((40, 30), (station.Speed.Price, station.Speed.AddPrice));
        // Only the income pickup was written; the absent one stays null and is not given a default
        // place.
        Assert.Null(result.Level.Boosters!.Infinity);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), result.Level.Boosters.Income!.Position);
        Assert.Null(LevelLoader.Parse("tiny.json", Minimal).Level!.UpgradeStation);
    }

    /// <summary>(what is wrong, the file text, text the message must hold after the file name).</summary>
    public static TheoryData<string, string, string> Malformed() => new()
    {
        { "not JSON at all", "this is not json", "(root): not valid JSON at line 1" },
        { "cut off", Minimal[..40], "not valid JSON" },
        { "empty file", "", "not valid JSON" },
        { "null document", "null", "(root): expected an object" },
        { "a list instead of an object", "[1, 2]", "(root): expected an object" },
        { "unknown top field", Minimal.Replace("\"name\": \"Tiny\",", "\"name\": \"Tiny\", \"colour\": 1,", StringComparison.Ordinal), "colour: unknown field" },
        { "unknown nested field", Minimal.Replace("\"rows\": 2", "\"rows\": 2, \"depth\": 4", StringComparison.Ordinal), "floor.groups[0].depth: unknown field" },
        { "duplicate field", Minimal.Replace("\"rows\": 2", "\"rows\": 2, \"rows\": 3", StringComparison.Ordinal), "floor.groups[0].rows: the field appears twice" },
        { "missing top field", Minimal.Replace("\"exit\": { \"position\": [6, 0, 6] }", "\"hud\": {}", StringComparison.Ordinal), "exit: missing (required)" },
        { "missing nested field", Minimal.Replace("\"rows\": 2, ", "", StringComparison.Ordinal), "floor.groups[0].rows: missing (required)" },
        { "text for a number", Minimal.Replace("\"rows\": 2", "\"rows\": \"two\"", StringComparison.Ordinal), "floor.groups[0].rows: expected a whole number" },
        { "fraction for a count", Minimal.Replace("\"rows\": 2", "\"rows\": 2.5", StringComparison.Ordinal), "floor.groups[0].rows: expected a whole number" },
        { "null name", Minimal.Replace("\"name\": \"Tile\"", "\"name\": null", StringComparison.Ordinal), "floor.groups[0].name: must not be null" },
        { "short vector", Minimal.Replace("[-6, 0, -6]", "[-6, 0]", StringComparison.Ordinal), "shredder.position: expected [x, y, z]" },
        { "vector of text", Minimal.Replace("[-6, 0, -6]", "[\"a\", 0, 1]", StringComparison.Ordinal), "shredder.position: expected [x, y, z]" },
        { "negative count", Minimal.Replace("\"cols\": 3", "\"cols\": -3", StringComparison.Ordinal), "floor.groups[0].cols: must be at least 1" },
        { "zero rows", Minimal.Replace("\"rows\": 2", "\"rows\": 0", StringComparison.Ordinal), "floor.groups[0].rows: must be at least 1" },
        { "no groups", Minimal.Replace("[ { \"name\": \"Tile\", \"origin\": [-2, 0.05, 0], \"rows\": 2, \"cols\": 3, \"color\": \"#ABCDEF\" } ]", "[]", StringComparison.Ordinal), "floor.groups: must hold at least one group" },
        { "bad colour", Minimal.Replace("#ABCDEF", "blue", StringComparison.Ordinal), "floor.groups[0].color: 'blue' is not a colour" },
        { "unknown mesh", Minimal.Replace("\"exit\":", "\"props\": [ { \"mesh\": \"Teapot\", \"position\": [0, 0, 0] } ], \"exit\":", StringComparison.Ordinal), "props[0].mesh: unknown mesh 'Teapot'" },
        { "key-unsafe base name", Minimal.Replace("\"name\": \"Tile\"", "\"name\": \"Ti le\"", StringComparison.Ordinal), "floor.groups[0].name: must be letters and digits only" },
        // "_" splits a piece's key into name, level and index: "Ti_1" would read as another group's.
        { "base name with the key separator", Minimal.Replace("\"name\": \"Tile\"", "\"name\": \"Ti_1\"", StringComparison.Ordinal), "floor.groups[0].name: must be letters and digits only" },
        { "player off the ground", Minimal.Replace("[0, 0, -8]", "[0, 0, -80]", StringComparison.Ordinal), "player.start: (0, -80) lies outside the arena" },
        { "grid running off the ground", Minimal.Replace("\"cols\": 3", "\"cols\": 30", StringComparison.Ordinal), "floor.groups[0].cols: the grid reaches" },
        { "zero capacity", Minimal.Replace("\"start\": [0, 0, -8]", "\"start\": [0, 0, -8], \"capacity\": 0", StringComparison.Ordinal), "player.capacity: must be at least 1" },
        { "belt that never scrolls", Minimal.Replace("\"exit\":", "\"belts\": [ { \"position\": [0, 0, 0], \"size\": [1, 1, 1], \"period\": 0 } ], \"exit\":", StringComparison.Ordinal), "belts[0].period: must be above 0" },
        { "unknown station field", Minimal.Replace("\"exit\":", "\"upgradeStation\": { \"position\": [0, 0, 0], \"discount\": 5 }, \"exit\":", StringComparison.Ordinal), "upgradeStation.discount: unknown field" },
        { "station without a place", Minimal.Replace("\"exit\":", "\"upgradeStation\": { \"color\": \"#FFFFFF\" }, \"exit\":", StringComparison.Ordinal), "upgradeStation.position: missing (required)" },
        { "station off the ground", Minimal.Replace("\"exit\":", "\"upgradeStation\": { \"position\": [40, 0, 0] }, \"exit\":", StringComparison.Ordinal), "upgradeStation.position: (40, 0) lies outside the arena" },
        { "free first upgrade", Minimal.Replace("\"exit\":", "\"upgradeStation\": { \"position\": [0, 0, 0], \"speed\": { \"price\": 0 } }, \"exit\":", StringComparison.Ordinal), "upgradeStation.speed.price: must be 1 to 1000000" },
        { "falling price ladder", Minimal.Replace("\"exit\":", "\"upgradeStation\": { \"position\": [0, 0, 0], \"power\": { \"addPrice\": -5 } }, \"exit\":", StringComparison.Ordinal), "upgradeStation.power.addPrice: must be 0 to 1000000" },
        { "null ladder", Minimal.Replace("\"exit\":", "\"upgradeStation\": { \"position\": [0, 0, 0], \"capacity\": null }, \"exit\":", StringComparison.Ordinal), "upgradeStation.capacity: must not be null" },
        { "unknown booster", Minimal.Replace("\"exit\":", "\"boosters\": { \"magnet\": { \"position\": [0, 0, 0] } }, \"exit\":", StringComparison.Ordinal), "boosters.magnet: unknown field" },
        { "pickup off the ground", Minimal.Replace("\"exit\":", "\"boosters\": { \"income\": { \"position\": [0, 0, -30] } }, \"exit\":", StringComparison.Ordinal), "boosters.income.position: (0, -30) lies outside the arena" },
        { "pickup without a place", Minimal.Replace("\"exit\":", "\"boosters\": { \"infinity\": {} }, \"exit\":", StringComparison.Ordinal), "boosters.infinity.position: missing (required)" },
        { "two piles of one name", Minimal.Replace("\"exit\":", "\"moneyPiles\": [ { \"name\": \"P\", \"position\": [1, 0, 1] }, { \"name\": \"P\", \"position\": [2, 0, 2] } ], \"exit\":", StringComparison.Ordinal), "moneyPiles[1].name: 'P' is used by another pile" },
        { "wheel of one slice", WithExtras("\"wheel\": { \"awards\": [100] }"), "wheel.awards: must hold 2 to 12 slices (found 1)" },
        { "wheel award of nothing", WithExtras("\"wheel\": { \"awards\": [100, 0] }"), "wheel.awards[1]: must be 1 to 1000000 (found 0)" },
        { "wheel award too big", WithExtras("\"wheel\": { \"awards\": [100, 2000000] }"), "wheel.awards[1]: must be 1 to 1000000" },
        { "unknown wheel field", WithExtras("\"wheel\": { \"awards\": [1, 2], \"speed\": 3 }"), "wheel.speed: unknown field" },
        { "puzzle picture unknown", WithExtras(Puzzle.Replace("fish", "dragon", StringComparison.Ordinal)), "puzzle.picture: unknown picture 'dragon'" },
        { "puzzle name unsafe for keys", WithExtras(Puzzle.Replace("Pond", "Po nd", StringComparison.Ordinal)), "puzzle.name: must be letters and digits only" },
        { "puzzle of one piece", WithExtras(Puzzle.Replace("[[1, 1], [2, 2]]", "[[1, 1]]", StringComparison.Ordinal)), "puzzle.pieces: must hold 2 to 8 pieces (found 1)" },
        { "puzzle piece off the ground", WithExtras(Puzzle.Replace("[2, 2]", "[2, 40]", StringComparison.Ordinal)), "puzzle.pieces[1]: (2, 40) lies outside the arena" },
        { "puzzle without its answer", WithExtras(Puzzle.Replace("\"answer\": true, ", "", StringComparison.Ordinal)), "puzzle.answer: missing (required)" },
        { "puzzle question empty", WithExtras(Puzzle.Replace("Is this a fish?", " ", StringComparison.Ordinal)), "puzzle.question: must not be empty" },
        { "puzzle question too long", WithExtras(Puzzle.Replace("Is this a fish?", new string('a', 81), StringComparison.Ordinal)), "puzzle.question: must be at most 80 characters" },
        { "puzzle question of half a character", WithExtras(Puzzle.Replace("Is this a fish?", "Is this a \\ud800?", StringComparison.Ordinal)), "puzzle.question" },
    };

    /// <summary>
    /// Runs each row of the table above. For "negative count" the columns become -3, and the
    /// message must start with "bad.json: " and contain "floor.groups[0].cols: must be at least 1".
    /// The first column only describes the case and appears in the failure text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_level_is_refused_naming_file_and_field(string what, string json, string expected)
    {
        // The case must really differ from the valid level, or it tests nothing.
        Assert.NotEqual(Minimal, json);
        // Parse must return the refusal as a result. An exception, even for text that is not JSON,
        // would fail the case.
        var result = LevelLoader.Parse("bad.json", json);
        Assert.False(result.Ok, $"{what}: was accepted");
        // A refused file gives no half-read level, so callers cannot go on with one by mistake.
        Assert.Null(result.Level);
        var message = result.Error!.Message;
        Assert.StartsWith("bad.json: ", message, StringComparison.Ordinal);
        // Contains and not equality, because a message can go on after the expected part, for
        // example with the value found or the number of further problems.
        Assert.Contains(expected, message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_is_listed_not_only_the_first()
    {
        // Two independent faults in the same group: zero rows and a colour that is not in hex
        // form. Checking has to go on after the first one to find both.
        var json = Minimal.Replace("\"rows\": 2", "\"rows\": 0", StringComparison.Ordinal).Replace("#ABCDEF", "red", StringComparison.Ordinal);
        var error = LevelLoader.Parse("bad.json", json).Error!;
        Assert.Equal(2, error.Problems.Count);
        // The message spells out one problem and counts the others, so two problems read as "1
        // more"; the full list is in Problems.
        Assert.Contains("(and 1 more)", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing file goes through Load, not Parse, and must come back as a refused result as well,
    /// not as an exception.
    /// </summary>
    [Fact]
    public void Missing_file_is_refused_with_its_name()
    {
        var result = LevelLoader.Load(Path.Combine(Path.GetTempPath(), "no-such-level-7f3a.json"));
        Assert.False(result.Ok);
        // The message starts with the bare file name, so the folder of the player's machine is not
        // put in front of it.
        Assert.StartsWith("no-such-level-7f3a.json: cannot read the file", result.Error!.Message, StringComparison.Ordinal);
    }

    /// <summary>(culture, the file text, text the message must hold whatever the player's settings).</summary>
    public static TheoryData<string, string, string> NumbersInMessages() => new()
    {
        { "de-DE", Minimal.Replace("[0, 0, -8]", "[0.5, 0, -80.25]", StringComparison.Ordinal), "player.start: (0.5, -80.25) lies outside the arena (x within ±10, z within ±10)" },
        { "sv-SE", Minimal.Replace("\"cols\": 3", "\"cols\": -3", StringComparison.Ordinal), "floor.groups[0].cols: must be at least 1 (found -3)" },
        { "de-DE", Minimal.Replace("\"cols\": 3", "\"cols\": 30", StringComparison.Ordinal).Replace("[-2, 0.05, 0]", "[-2.5, 0.05, 0]", StringComparison.Ordinal), "floor.groups[0].cols: the grid reaches (26.5, 1)" },
    };

    /// <summary>
    /// The cultures are chosen for how they write numbers: German uses a decimal comma, and Swedish
    /// can use a minus sign other than the ASCII hyphen. In the last case the grid starts at x =
    /// -2.5 and its 30 columns, one unit apart, end at -2.5 + 29 = 26.5; its two rows end at z = 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(NumbersInMessages))]
    public void Numbers_in_messages_read_the_same_in_every_culture(string culture, string json, string expected)
    {
        // Parsing and reading the message both happen inside the delegate, so the culture is in
        // force whichever of the two formats the numbers.
        var message = Cultures.Under(culture, () => LevelLoader.Parse("bad.json", json).Error!.Message);
        // The comparison is ordinal, so a comma for the point or another minus character fails
        // instead of being treated as equal.
        Assert.Contains(expected, message, StringComparison.Ordinal);
    }
}
