/*
 * Checks the placement arithmetic behind a level's pieces and money piles, working on definitions
 * built in memory with no world or scene. One shared group feeds the position and shade tests, and
 * the slot test builds its own pile. All expected values are worked out by hand from origin,
 * spacing and counts.
 */
using System.Numerics;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

public class LevelGeometryTests
{
    private static readonly PieceGroupDef Group = new()
    {
        Name = "Tile",
        Origin = new Vector3(-2f, 0.05f, 1f),
        Rows = 3,
        Cols = 4,
        Spacing = new Vector2(1f, 0.5f),
        Color = "#808080",
        ColorJitter = 0.1f,
    };

    /// <summary>
    /// With 4 columns, index 11 is row 2, column 3: x = -2 + 3 * 1 = 1 and z = 1 + 2 * 0.5 = 2.
    /// </summary>
    [Theory]
    [InlineData(0, -2f, 1f)]
    [InlineData(3, 1f, 1f)]     // last of the first row: columns run along +x
    [InlineData(4, -2f, 1.5f)]  // first of the second row: rows run along +z
    [InlineData(11, 1f, 2f)]
    public void Pieces_are_laid_row_by_row_from_the_origin(int index, float x, float z)
    {
        var p = LevelGeometry.PiecePosition(Group, index);
        Assert.Equal(new Vector3(x, 0.05f, z), p);
    }

    [Fact]
    public void Shades_stay_within_the_jitter_and_do_not_change_between_calls()
    {
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            float s = LevelGeometry.PieceShade(Group, i);
            Assert.InRange(s, 0.9f, 1.1f);
            Assert.Equal(s, LevelGeometry.PieceShade(Group, i));
            seen.Add(s);
        }
        Assert.True(seen.Count > 100, "pieces should not all share a shade");
    }

    [Fact]
    public void Pile_slots_are_centred_on_the_pile()
    {
        // Three columns 0.7 apart sit at x -0.7, 0 and 0.7; two rows 0.5 apart sit at z -0.25 and
        // 0.25.
        var pile = new MoneyPileDef { Name = "P", Position = Vector3.Zero, SlotCols = 3, SlotRows = 2, SlotSpacing = new Vector2(0.7f, 0.5f) };
        var slots = LevelGeometry.PileSlots(pile, 0.06f);
        Assert.Equal(6, slots.Length);
        var sum = Vector3.Zero;
        foreach (var s in slots)
        {
            sum += s;
            // Slot height is half the 0.06 passed in.
            Assert.Equal(0.03f, s.Y, 5);
        }
        Assert.Equal(0f, sum.X, 4);
        Assert.Equal(0f, sum.Z, 4);
        Assert.Equal(new Vector3(-0.7f, 0.03f, -0.25f), slots[0]);
    }
}
