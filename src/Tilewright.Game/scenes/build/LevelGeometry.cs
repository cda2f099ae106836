using System.Numerics;

namespace Tilewright.Game.Scenes;

/// <summary>Where things of a level go, computed from its definition; no scene objects involved.</summary>
public static class LevelGeometry
{
    /// <summary>World position of piece <paramref name="index"/> of a group (row-major: columns along +X, then rows along +Z).</summary>
    public static Vector3 PiecePosition(PieceGroupDef group, int index)
    {
        int row = index / group.Cols;
        int col = index % group.Cols;
        return group.Origin + new Vector3(col * group.Spacing.X, 0f, row * group.Spacing.Y);
    }

    /// <summary>
    /// Brightness factor of one piece, 1 ± the group's jitter. A hash of the group name and index,
    /// so a piece keeps its shade across runs and seeds.
    /// </summary>
    public static float PieceShade(PieceGroupDef group, int index)
    {
        uint h = Hash(group.Name, index);
        float unit = (h & 0xFFFF) / 65535f; // 0..1
        return 1f + (unit * 2f - 1f) * group.ColorJitter;
    }

    /// <summary>A small turn of a piece about +Y, in degrees, so the floor does not look machine-laid.</summary>
    public static float PieceTwist(PieceGroupDef group, int index)
    {
        uint h = Hash(group.Name, index) >> 16;
        return ((h & 0xFF) / 255f * 2f - 1f) * 4f;
    }

    /// <summary>Local slot positions of a money pile's first layer, centred on the pile.</summary>
    public static Vector3[] PileSlots(MoneyPileDef pile, float billHeight)
    {
        var slots = new Vector3[pile.SlotCols * pile.SlotRows];
        float x0 = -(pile.SlotCols - 1) * pile.SlotSpacing.X / 2f;
        float z0 = -(pile.SlotRows - 1) * pile.SlotSpacing.Y / 2f;
        for (int r = 0; r < pile.SlotRows; r++)
        {
            for (int c = 0; c < pile.SlotCols; c++)
            {
                slots[r * pile.SlotCols + c] = new Vector3(x0 + c * pile.SlotSpacing.X, billHeight / 2f, z0 + r * pile.SlotSpacing.Y);
            }
        }
        return slots;
    }

    /// <summary>Footprint of a pile's slot grid (x, z), with a margin for the trigger volume.</summary>
    public static Vector2 PileFootprint(MoneyPileDef pile, Vector2 billSize) =>
        new(pile.SlotCols * pile.SlotSpacing.X + billSize.X, pile.SlotRows * pile.SlotSpacing.Y + billSize.Y);

    private static uint Hash(string name, int index)
    {
        // FNV-1a over the name, then the index mixed in: stable across processes, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }
        h ^= (uint)index * 0x9E3779B9;
        h ^= h >> 15;
        h *= 0x85EBCA6B;
        h ^= h >> 13;
        return h;
    }
}
