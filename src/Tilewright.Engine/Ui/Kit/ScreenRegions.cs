using System.Numerics;

namespace Tilewright.Engine;

/// <summary>The named places of the screen every HUD part, side button and badge is put in, by order.</summary>
public enum ScreenRegion
{
    TopLeft,
    TopCentre,
    TopRight,
    LeftRail,
    RightRail,
    BottomDock,
    Centre,
    BannerStrip,
}

/// <summary>
/// The screen's regions as boxes that follow the window: each canvas gets its own set, with the
/// same geometry, so a badge on the HUD put in the right rail at the order of its button on the
/// side-button canvas stands where that button stands. The corners and the top band hold columns
/// from their edge; the rails are columns a little below the middle of the side edges; the bottom
/// dock is a row that keeps above the banner's strip, and the banner strip is that strip itself.
/// </summary>
public static class ScreenRegions
{
    /// <summary>Inset of the top band and the corners from the window's top edge.</summary>
    public const float TopInset = 44f;

    /// <summary>Where the rails begin, below the middle of the side edges.</summary>
    public const float RailTop = -60f;

    /// <summary>The box of <paramref name="region"/> on <paramref name="canvas"/>, made on first use.</summary>
    public static UiBox Region(this World world, GameObject canvas, ScreenRegion region)
    {
        var set = canvas.GetComponent<RegionSet>() ?? canvas.AddComponent<RegionSet>();
        return set.boxes[(int)region] ??= Make(world, canvas, region);
    }

    /// <summary>A slot of <paramref name="size"/> at the end of <paramref name="box"/>: a place a part slides or scales in without the box moving it.</summary>
    public static RectTransform Slot(this World world, UiBox box, string name, Vector2 size)
    {
        var slot = world.CreateUiObject(name, box.GameObject);
        slot.SizeDelta = size;
        box.Add(slot);
        return slot;
    }

    private static UiBox Make(World world, GameObject canvas, ScreenRegion region)
    {
        var rect = world.CreateUiObject(region.ToString(), canvas);
        var box = rect.GameObject.AddComponent<UiBox>();
        box.fitContent = true;
        float m = UiSizes.Margin;
        switch (region)
        {
            case ScreenRegion.TopLeft:
                rect.Place(Vector2.Zero, new Vector2(m, TopInset), Vector2.Zero, Vector2.Zero);
                box.align = 0f;
                break;
            case ScreenRegion.TopCentre:
                rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, TopInset - 4f), Vector2.Zero, new Vector2(0.5f, 0f));
                break;
            case ScreenRegion.TopRight:
                rect.Place(new Vector2(1f, 0f), new Vector2(-m, TopInset), Vector2.Zero, new Vector2(1f, 0f));
                box.align = 1f;
                break;
            case ScreenRegion.LeftRail:
                rect.Place(new Vector2(0f, 0.5f), new Vector2(m, RailTop), Vector2.Zero, Vector2.Zero);
                rect.GameObject.AddComponent<RailPlacement>().side = 0f;
                break;
            case ScreenRegion.RightRail:
                rect.Place(new Vector2(1f, 0.5f), new Vector2(-m, RailTop), Vector2.Zero, new Vector2(1f, 0f));
                rect.GameObject.AddComponent<RailPlacement>().side = 1f;
                break;
            case ScreenRegion.BottomDock:
                rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -m), Vector2.Zero, new Vector2(0.5f, 1f));
                box.horizontal = true;
                rect.GameObject.AddComponent<KeepAboveReservedStrip>();
                break;
            case ScreenRegion.Centre:
                rect.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
                break;
            case ScreenRegion.BannerStrip:
                box.fitContent = false;
                rect.GameObject.AddComponent<BannerStripArea>();
                break;
        }
        return box;
    }

    /// <summary>The regions one canvas has made.</summary>
    private sealed class RegionSet : Component
    {
        public readonly UiBox?[] boxes = new UiBox?[Enum.GetValues<ScreenRegion>().Length];
    }
}

/// <summary>
/// A rail's place per shape: on a tall window it begins a little below the middle (under the
/// station's menu); on a wide one, short for it, it is centred on the middle, clear of the banner.
/// </summary>
public sealed class RailPlacement : ShapeFollower
{
    public float side;

    protected override void OnShapeChanged() => Apply();

    private void Apply()
    {
        if (GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        var canvas = World.Ui.CanvasSize;
        bool wide = canvas.X > canvas.Y;
        var pivot = new Vector2(side, wide ? 0.5f : 0f);
        var at = new Vector2(side == 0f ? UiSizes.Margin : -UiSizes.Margin, wide ? 0f : ScreenRegions.RailTop);
        if (rect.Pivot != pivot)
        {
            rect.Pivot = pivot;
        }
        if (rect.AnchoredPosition != at)
        {
            rect.AnchoredPosition = at;
        }
    }
}

/// <summary>Covers the reserved bottom strip (the banner's), following it when it changes.</summary>
public sealed class BannerStripArea : ShapeFollower
{
    protected override void OnShapeChanged() => Apply();

    private void Apply()
    {
        if (GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0f, ReservedStrip.Bottom(World));
    }
}
