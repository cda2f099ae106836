using System.Numerics;

namespace Tilewright.Engine;

/// <summary>The spots of an overlay box: (0, 0) its top-left, (1, 1) its bottom-right.</summary>
public static class UiSpot
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

/// <summary>
/// Boxes laid over a part, so a panel is written as a tree: an overlay puts each of its parts at
/// its spot inside a padding (an icon on a button's left, a caption at its foot), a column or a row
/// lays them one after the other. Each box covers the part it is made on and follows its size.
/// </summary>
public static class UiTree
{
    /// <summary>An overlay box over <paramref name="parent"/>, its room inset by <paramref name="padding"/> (left, top, right, bottom; negative reaches past the edge).</summary>
    public static UiBox Overlay(this World world, GameObject parent, Vector4 padding = default, string name = "Spots")
    {
        var box = Over(world, parent, name, padding);
        box.overlay = true;
        return box;
    }

    /// <summary>
    /// Makes <paramref name="part"/> itself an overlay box, for a part whose children are all put by
    /// it: it lays them out again whenever the part is resized.
    /// </summary>
    public static UiBox AsOverlay(this GameObject part, Vector4 padding = default)
    {
        var box = part.AddComponent<UiBox>();
        box.overlay = true;
        box.padding = padding;
        return box;
    }

    /// <summary>A column over <paramref name="parent"/>: its parts top to bottom, placed along it by <paramref name="justify"/> (0 top, 1 bottom).</summary>
    public static UiBox Column(this World world, GameObject parent, float spacing = 0f, Vector4 padding = default, float justify = 0.5f, string name = "Column")
    {
        var box = Over(world, parent, name, padding);
        box.spacing = spacing;
        box.justify = justify;
        return box;
    }

    /// <summary>A row over <paramref name="parent"/>: its parts left to right, placed along it by <paramref name="justify"/> (0 left, 1 right).</summary>
    public static UiBox Row(this World world, GameObject parent, float spacing = 0f, Vector4 padding = default, float justify = 0.5f, string name = "Row")
    {
        var box = world.Column(parent, spacing, padding, justify, name);
        box.horizontal = true;
        return box;
    }

    /// <summary>Puts <paramref name="item"/> in an overlay box at <paramref name="spot"/> (see <see cref="UiSpot"/>).</summary>
    public static RectTransform Put(this UiBox box, RectTransform item, Vector2 spot)
    {
        box.Add(item);
        return box.SetSpot(item, spot);
    }

    /// <summary>Puts <paramref name="item"/> in <paramref name="box"/> taking all the room it leaves (an overlay: the whole room inside the padding).</summary>
    public static RectTransform Fill(this UiBox box, RectTransform item)
    {
        box.Add(item);
        box.SetWeight(item, 1f);
        return item;
    }

    private static UiBox Over(World world, GameObject parent, string name, Vector4 padding)
    {
        var box = world.Group(name, parent).GameObject.AddComponent<UiBox>();
        box.padding = padding;
        return box;
    }
}
