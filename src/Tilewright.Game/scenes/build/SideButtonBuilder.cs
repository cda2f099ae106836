using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The buttons on the edges of the window, all built before any window that slides or hides them:
/// the shop on the left rail, the speed and electric boosters on the right rail, settings in the
/// top-right corner, each put in its screen region by order. The edge buttons start out of view;
/// their features slide them in. The rails run a little below the middle of the edges: clear of
/// the HUD's top band, the puzzle panel's resting place and the upgrade menu, and above the
/// joystick's resting place.
/// </summary>
internal static class SideButtonBuilder
{
    public const string SpeedButtonName = "SpeedButton";
    public const string ElectroButtonName = "ElectroButton";
    public const string ShopButtonName = "ShopButton";
    public const string SettingsButtonName = "SettingsButton";

    public static readonly Color ElectroBlue = new(64, 190, 255);
    public static readonly Color SpeedRed = new(255, 92, 72);

    /// <summary>The place of each edge button on its rail; a booster's badge stands in the same place on the HUD.</summary>
    public static readonly Vector2 SlotSize = new(200f);

    /// <summary>The edge buttons on <paramref name="canvas"/>; the settings corner on the HUD's top band, <paramref name="topBand"/>.</summary>
    public static SideButtonSet Build(BuildContext ctx, GameObject canvas, GameObject topBand)
    {
        var w = ctx.World;
        var left = w.Region(canvas, ScreenRegion.LeftRail);
        var right = w.Region(canvas, ScreenRegion.RightRail);
        return new(
            ShopButton(ctx, left),
            RightButton(ctx, right, SpeedButtonName, "SPEED", SpriteShape.Arrow, SpeedRed),
            RightButton(ctx, right, ElectroButtonName, "ELECTRO", SpriteShape.Bolt, ElectroBlue),
            SettingsButton(ctx, topBand));
    }

    /// <summary>
    /// The next place on a rail, for an edge button that slides about a point <paramref name="rest"/>
    /// before the place's middle: anchored there, the side-button motion puts the button in the
    /// middle of its place (at <paramref name="rest"/>) or out of the window.
    /// </summary>
    private static (GameObject Place, Vector2 Anchor) SlidePoint(BuildContext ctx, UiBox rail, string name, float rest)
    {
        var slot = ctx.World.Slot(rail, name, SlotSize);
        return (slot.GameObject, new Vector2(0.5f - rest / SlotSize.X, 0.5f));
    }

    /// <summary>The shop button on the left rail: at rest in its place, hidden beyond the left edge.</summary>
    private static Button ShopButton(BuildContext ctx, UiBox rail)
    {
        var w = ctx.World;
        var (dock, anchor) = SlidePoint(ctx, rail, "LeftDock", SideButtons.LEFT_REST);
        var button = w.CreateButton(ShopButtonName, dock, sprite: Sprite.RoundedRect(44f), color: Palette.Purple);
        button.RectTransform.Place(anchor, new Vector2(SideButtons.LEFT_OUT, 0f), new Vector2(200f), new Vector2(0.5f));
        w.Decoration("Icon", button.GameObject, Sprite.Icon(SpriteShape.Hat, 110f), Palette.Gold, new Vector2(116f))
            .RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 18f));
        var label = w.Label("Label", button.GameObject, "SHOP", UiSizes.BodyFont, Color.White, TextEffect.Shadow);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(190f, 56f));
        return button;
    }

    /// <summary>A booster button in the next place on the right rail: anchored x 170 shows it there, 500 hides it.</summary>
    private static Button RightButton(BuildContext ctx, UiBox rail, string name, string caption, SpriteShape icon, Color color)
    {
        var w = ctx.World;
        var (place, anchor) = SlidePoint(ctx, rail, name + "Rail", SideButtons.RIGHT_REST);
        var button = w.CreateButton(name, place, sprite: Sprite.RoundedRect(UiSizes.ButtonRadius), color: color);
        button.RectTransform.Place(anchor, new Vector2(SideButtons.RIGHT_OUT, 0f), new Vector2(UiSizes.SideButton), new Vector2(0.5f));
        w.Decoration("Shine", button.GameObject, Sprite.RoundedRect(34f), Color.White.WithAlpha(0.22f), new Vector2(144f, 62f))
            .RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 8f));
        w.Decoration("Icon", button.GameObject, Sprite.Icon(icon, 88f), Color.White, new Vector2(88f))
            .RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 14f));
        var text = w.Label("Caption", button.GameObject, caption, UiSizes.MinFont, Color.White, TextEffect.Shadow);
        text.bestFit = true;
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(152f, 44f));
        w.Decoration("VideoTag", button.GameObject, Sprite.Icon(SpriteShape.Video, 56f), Palette.VideoOrange, new Vector2(56f))
            .RectTransform.At(Vector2.Zero, new Vector2(-14f, -14f));
        return button;
    }

    /// <summary>The round gear button in the top-right corner.</summary>
    private static Button SettingsButton(BuildContext ctx, GameObject canvas)
    {
        var w = ctx.World;
        var corner = w.Region(canvas, ScreenRegion.TopRight);
        var button = w.CreateButton(SettingsButtonName, corner.GameObject, sprite: Sprite.Circle(110f), color: ctx.PanelColor);
        button.RectTransform.SizeDelta = new Vector2(110f);
        corner.Add(button.RectTransform);
        w.Decoration("Icon", button.GameObject, Sprite.Icon(SpriteShape.Gear, 72f), Color.White, new Vector2(72f))
            .RectTransform.At(new Vector2(0.5f), Vector2.Zero);
        return button;
    }
}
