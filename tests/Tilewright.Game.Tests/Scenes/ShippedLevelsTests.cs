using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

[Collection(CoreCollection.Name)]
public class ShippedLevelsTests
{
    public static TheoryData<string> LevelFiles => [.. GameScenes.LevelFiles];

    /// <summary>Around a target: the roller reaches a piece from any side within about a unit.</summary>
    private static readonly Vector3[] Reach =
        [Vector3.Zero, new(0.5f, 0f, 0f), new(-0.5f, 0f, 0f), new(0f, 0f, 0.5f), new(0f, 0f, -0.5f), new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f)];

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_shipped_level_is_valid_and_everything_in_it_can_be_reached_from_the_start(string file)
    {
        using var f = new LevelFixture();
        Assert.Empty(f.Scenes.Errors);
        int index = f.Scenes.FirstLevelIndex + GameScenes.LevelFiles.ToList().IndexOf(file);
        f.Load(index);
        var layout = f.Layout;
        Assert.Equal(file, f.Scenes.Levels[index - f.Scenes.FirstLevelIndex].FileName);
        var nav = new NavGrid(layout.ArenaSize, 0.5f, LevelBuilder.PlayerRadius + 0.1f, layout.obstacles);
        // Ways are two-way: one field from the start answers for every target.
        nav.SetGoal(layout.player!.Transform.Position);

        var unreachable = new List<string>();
        void Check(string what, Vector3 at)
        {
            if (!Reach.Any(d => nav.StepsFrom(at + d) >= 0))
            {
                unreachable.Add($"{what} at ({at.X:0.##}, {at.Z:0.##})");
            }
        }
        foreach (var piece in layout.floors!.particles)
        {
            Check(piece.Name, piece.Transform.Position);
        }
        Check("shredder", layout.shredder!.Transform.Position);
        Check("exit", layout.exit!.Transform.Position);
        foreach (var pile in layout.piles)
        {
            Check(pile.spawnerName, pile.Transform.Position);
        }
        Assert.True(unreachable.Count == 0, $"{file}: {string.Join(", ", unreachable.Take(10))}");
        // More than the exit's threshold of pieces, so the exit has to be earned.
        Assert.True(layout.PieceCount > ScrapeFloorsManager.EXIT_OPENS_BELOW);
    }
}

[Collection(CoreCollection.Name)]
public class LevelCompletionStoreTests
{
    [Fact]
    public void Completing_a_level_forgets_its_cleared_pieces_and_leaves_other_levels_marks()
    {
        using var f = new LevelFixture();
        var level1 = f.Scenes.Levels[0].Level!;
        string group = level1.Floor.Groups[0].Name;
        f.Prefs.SetString($"{group}_1_0", CoreKeys.DESTROY);
        f.Prefs.SetString($"{group}_1_7", CoreKeys.DESTROY);
        // A mark of the level about to be played next under number 2, and one of another scene.
        f.Prefs.SetString($"{group}_5_7", CoreKeys.DESTROY);
        f.Prefs.SetString("Tile0x0_1_3", CoreKeys.DESTROY);
        f.Load(f.Scenes.FirstLevelIndex);
        var exit = f.Layout.exitManager!;
        var player = f.Layout.player!.GetComponent<CharacterController>()!;
        var stay = typeof(NextLevelManager).GetMethod("OnTriggerStay", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        for (int i = 0; i < 100 && !exit.IsFinish; i++)
        {
            stay.Invoke(exit, [player]);
        }
        Assert.True(exit.IsFinish);
        f.Step();
        Assert.False(f.Prefs.HasKey($"{group}_1_0"));
        Assert.False(f.Prefs.HasKey($"{group}_1_7"));
        Assert.True(f.Prefs.HasKey($"{group}_5_7"));
        Assert.True(f.Prefs.HasKey("Tile0x0_1_3"));
    }
}
