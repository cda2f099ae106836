/*
 * Checks how the order file in a levels folder becomes the list of levels that can be played. Each
 * test fills or leaves empty its own temporary folder; two of them register the game's scenes from
 * it in a fresh world, then compare the resulting level set with the lines a small log collected.
 * The last test parses order text alone, with no folder or world involved.
 */
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

public sealed class LevelOrderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tw-order-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Keeps warnings and errors in one list, prefixed W or E, so a test can check severity and
    /// text together; information is dropped.
    /// </summary>
    private sealed class LinesLog : ILog
    {
        public List<string> Lines { get; } = [];

        public void Info(string message)
        {
        }

        public void Warning(string message) => Lines.Add("W " + message);

        public void Error(string message) => Lines.Add("E " + message);
    }

    private void Copy(string file) => File.Copy(Path.Combine(LevelLoader.ShippedFolder, file), Path.Combine(_folder, file));

    [Fact]
    public void The_order_file_sets_the_build_list_and_skips_missing_and_refused_files_by_name()
    {
        Copy("level3.json");
        Copy("level1.json");
        // An empty object is valid JSON but lacks the required fields, so this file exists and is
        // still refused.
        File.WriteAllText(Path.Combine(_folder, "level2.json"), "{ }");
        File.WriteAllText(Path.Combine(_folder, LevelOrder.FileName), "// a comment\nlevel3.json\n\nmissing.json\nlevel2.json\n../level4.json\nlevel1.json\n");
        var log = new LinesLog();
        var world = new World(new WorldOptions { Log = log });
        var set = GameScenes.Register(world, levelsFolder: _folder);

        Assert.Equal(["level3.json", "level1.json"], set.Levels.Select(l => l.FileName));
        // Only names that pass as level files reach the errors; the path with a folder shows up in
        // the log alone.
        Assert.Equal(["missing.json", "level2.json"], set.Errors.Select(e => e.FileName));
        Assert.Contains("W Level file 'missing.json' is left out of the order of play", log.Lines);
        Assert.Contains("W Level file 'level2.json' is left out of the order of play", log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("E Level refused: level2.json: name, arena", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("W Order of play: order.txt: line 6: '../level4.json' is not a level file", StringComparison.Ordinal));
        // Scene names and indices follow: the loading scene, then the order.
        Assert.Equal(set.FirstLevelIndex, world.Scenes.IndexOf("Level3"));
        Assert.Equal(set.FirstLevelIndex + 1, world.Scenes.IndexOf("Level1"));
        // Two playable levels plus the loading scene give 3.
        Assert.All(set.Levels, l => Assert.Equal(3, l.ChainSceneCount));
    }

    [Fact]
    public void Without_a_loadable_level_the_one_scene_says_why()
    {
        // The folder stays empty, so the missing order file is the first problem and the summary
        // the last.
        var log = new LinesLog();
        var world = new World(new WorldOptions { Log = log });
        var set = GameScenes.Register(world, levelsFolder: _folder);
        var only = Assert.Single(set.Levels);
        Assert.Contains("order.txt: cannot read the file", only.Result.Error!.Problems[0], StringComparison.Ordinal);
        Assert.Equal("order.txt: no level of the order could be loaded", only.Result.Error.Problems[^1]);
    }

    [Theory]
    [InlineData("", "order.txt: lists no level file")]
    [InlineData("level1.json\nsub/level2.json", "order.txt: line 2: 'sub/level2.json' is not a level file of this folder (a name ending in .json, no folders)")]
    [InlineData("level1.txt", "order.txt: line 1: 'level1.txt' is not a level file of this folder (a name ending in .json, no folders)")]
    public void Lines_that_name_no_level_file_of_the_folder_are_problems(string text, string problem) =>
        Assert.Contains(problem, LevelOrder.Parse(text).Problems);
}
