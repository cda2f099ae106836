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

    /// <summary>The shop button on the left rail: at rest in its place, hidden beyond the left edge.</summary>
    private static Button ShopButton(BuildContext ctx, UiBox rail)
    {
        var w = ctx.World;
        var place = w.Slot(rail, "LeftDock", SlotSize);
        var button = w.CreateButton(ShopButtonName, place.GameObject, sprite: Sprite.RoundedRect(44f), color: Palette.Purple);
        button.RectTransform.SizeDelta = new Vector2(200f);
        button.RectTransform.SlideThrough(SideButtons.LEFT_REST, SideButtons.LEFT_OUT);
        // The hat at the top, its name at the foot.
        var face = w.Overlay(button.GameObject, new Vector4(0f, 18f, 0f, 10f));
        face.Put(w.Decoration("Icon", face.GameObject, Sprite.Icon(SpriteShape.Hat, 110f), Palette.Gold, new Vector2(116f)).RectTransform, UiSpot.Top);
        var label = w.Label("Label", face.GameObject, "SHOP", UiSizes.BodyFont, Color.White, TextEffect.Shadow);
        label.RectTransform.SizeDelta = new Vector2(190f, 56f);
        face.Put(label.RectTransform, UiSpot.Bottom);
        return button;
    }

    /// <summary>A booster button in the next place on the right rail: anchored x 170 shows it there, 500 hides it.</summary>
    private static Button RightButton(BuildContext ctx, UiBox rail, string name, string caption, SpriteShape icon, Color color)
    {
        var w = ctx.World;
        var place = w.Slot(rail, name + "Rail", SlotSize);
        var button = w.CreateButton(name, place.GameObject, sprite: Sprite.RoundedRect(UiSizes.ButtonRadius), color: color);
        button.RectTransform.SizeDelta = new Vector2(UiSizes.SideButton);
        button.RectTransform.SlideThrough(SideButtons.RIGHT_REST, SideButtons.RIGHT_OUT);
        // The shine and the icon over it at the top, the caption at the foot.
        var face = w.Overlay(button.GameObject, new Vector4(0f, 8f, 0f, 4f));
        face.Put(w.Decoration("Shine", face.GameObject, Sprite.RoundedRect(34f), Color.White.WithAlpha(0.22f), new Vector2(144f, 62f)).RectTransform, UiSpot.Top);
        face.Put(w.Decoration("Icon", face.GameObject, Sprite.Icon(icon, 88f), Color.White, new Vector2(88f)).RectTransform, new Vector2(0.5f, 0.1f));
        var text = w.Label("Caption", face.GameObject, caption, UiSizes.MinFont, Color.White, TextEffect.Shadow);
        text.bestFit = true;
        text.RectTransform.SizeDelta = new Vector2(152f, 44f);
        face.Put(text.RectTransform, UiSpot.Bottom);
        // The video mark on the top-left corner, reaching past it.
        var corner = w.Overlay(button.GameObject, new Vector4(-14f, -14f, 0f, 0f), "Corner");
        corner.Put(w.Decoration("VideoTag", corner.GameObject, Sprite.Icon(SpriteShape.Video, 56f), Palette.VideoOrange, new Vector2(56f)).RectTransform, UiSpot.TopLeft);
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
        // Made at its size, the gear stands in the button's middle.
        w.Decoration("Icon", button.GameObject, Sprite.Icon(SpriteShape.Gear, 72f), Color.White, new Vector2(72f));
        return button;
    }
}
