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
        var (layout, nav) = LoadWithWaysFromStart(f, file);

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

    /// <summary>
    /// The station's pad, the pickups and the puzzle pieces each stand where the roller can drive onto
    /// them, on floor nothing else uses (not in water, on a belt, in the shredder, on a pile or the
    /// exit, nor in a wall or a solid prop), apart from each other. Pad and pickups also keep off the
    /// piece fields: a pickup there would stop the player with its window while it clears the field.
    /// Puzzle pieces are meant to lie among the floor pieces.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_shipped_level_sets_its_station_pickups_and_puzzle_pieces_on_free_reachable_floor(string file)
    {
        using var f = new LevelFixture();
        var (layout, nav) = LoadWithWaysFromStart(f, file);
        var level = layout.definition!;
        // Every level sells upgrades and offers its wheel.
        Assert.NotNull(level.UpgradeStation);
        Assert.NotNull(level.Wheel);

        var places = new List<(string What, Vector2 At, Vector2 Half, bool OffPieces)>();
        var station = level.UpgradeStation;
        places.Add(("upgradeStation", XZ(station.Position), station.Size / 2f, true));
        var pickupHalf = new Vector2(PickupHalf + LevelBuilder.PlayerRadius);
        if (level.Boosters?.Infinity is { } infinity)
        {
            places.Add(("boosters.infinity", XZ(infinity.Position), pickupHalf, true));
        }
        if (level.Boosters?.Income is { } income)
        {
            places.Add(("boosters.income", XZ(income.Position), pickupHalf, true));
        }
        for (int i = 0; i < (level.Puzzle?.Pieces.Count ?? 0); i++)
        {
            places.Add(($"puzzle.pieces[{i}]", level.Puzzle!.Pieces[i], new Vector2(PuzzlePieceHalf), false));
        }

        var taken = new List<(string What, Vector2 At, Vector2 Half)>();
        taken.AddRange(level.Water.Select(w => ("water", XZ(w.Position), w.Size / 2f)));
        taken.AddRange(level.Belts.Select(b => ("belt", XZ(b.Position), Turned(b.Size, b.RotationY))));
        taken.AddRange(level.Walls.Select(w => ("wall", XZ(w.Position), Turned(w.Size, w.RotationY))));
        taken.AddRange(level.Props.Where(p => p.Solid).Select(p => ("solid prop", XZ(p.Position), Turned(p.Size, p.RotationY))));
        taken.Add(("shredder", XZ(level.Shredder.Position), Turned(level.Shredder.Size, level.Shredder.RotationY)));
        taken.Add(("exit", XZ(level.Exit.Position), new Vector2(level.Exit.Size.X, level.Exit.Size.Z) / 2f));
        taken.AddRange(level.MoneyPiles.Select(p => ("pile " + p.Name, XZ(p.Position), (LevelGeometry.PileFootprint(p, PileBill) / 2f) + new Vector2(0.3f))));
        var pieceFields = level.Floor.Groups.Select(g => (
            "floor group " + g.Name,
            XZ(g.Origin) + (new Vector2((g.Cols - 1) * g.Spacing.X, (g.Rows - 1) * g.Spacing.Y) / 2f),
            (new Vector2(((g.Cols - 1) * g.Spacing.X) + g.Size.X, ((g.Rows - 1) * g.Spacing.Y) + g.Size.Z) / 2f))).ToList();

        var problems = new List<string>();
        for (int i = 0; i < places.Count; i++)
        {
            var (what, at, half, offPieces) = places[i];
            if (nav.StepsFrom(new Vector3(at.X, 0f, at.Y)) < 0)
            {
                problems.Add($"{what} at ({at.X:0.##}, {at.Y:0.##}) cannot be reached");
            }
            var against = offPieces ? taken.Concat(pieceFields) : taken;
            against = against.Concat(places.Take(i).Select(p => (p.What, p.At, p.Half)));
            foreach (var (other, centre, otherHalf) in against)
            {
                if (Overlap(at, half, centre, otherHalf))
                {
                    problems.Add($"{what} at ({at.X:0.##}, {at.Y:0.##}) overlaps {other}");
                }
            }
        }
        Assert.True(problems.Count == 0, $"{file}: {string.Join("; ", problems)}");
    }

    /// <summary>Half the side of a pickup's volume and of a puzzle piece's.</summary>
    private const float PickupHalf = 1.2f;
    private const float PuzzlePieceHalf = 0.65f;

    /// <summary>A bill's footprint, which sizes a pile's slot grid.</summary>
    private static readonly Vector2 PileBill = new(0.56f, 0.34f);

    private static (LevelLayout Layout, NavGrid Nav) LoadWithWaysFromStart(LevelFixture f, string file)
    {
        Assert.Empty(f.Scenes.Errors);
        int index = f.Scenes.FirstLevelIndex + GameScenes.LevelFiles.ToList().IndexOf(file);
        f.Load(index);
        var layout = f.Layout;
        Assert.Equal(file, f.Scenes.Levels[index - f.Scenes.FirstLevelIndex].FileName);
        var nav = new NavGrid(layout.ArenaSize, 0.5f, LevelBuilder.PlayerRadius + 0.1f, layout.obstacles);
        // Ways are two-way: one field from the start answers for every target.
        nav.SetGoal(layout.player!.Transform.Position);
        return (layout, nav);
    }

    private static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    /// <summary>Half the footprint of a box turned about +Y, as an axis-aligned rectangle.</summary>
    private static Vector2 Turned(Vector3 size, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        return new Vector2((c * size.X) + (s * size.Z), (s * size.X) + (c * size.Z)) / 2f;
    }

    private static bool Overlap(Vector2 a, Vector2 aHalf, Vector2 b, Vector2 bHalf) =>
        MathF.Abs(a.X - b.X) < aHalf.X + bHalf.X && MathF.Abs(a.Y - b.Y) < aHalf.Y + bHalf.Y;
}

[Collection(CoreCollection.Name)]
public class LevelCompletionStoreTests
{
    [Fact]
    public void Completing_a_level_forgets_its_cleared_pieces_and_leaves_other_levels_marks()
    {
        using var f = new LevelFixture();
        // A group laid on the first play: the level 1 file holds groups laid only from level 13 on.
        var level1 = f.Scenes.Levels[0].Level!.At(1);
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
