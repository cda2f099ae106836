using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The buttons on the edges of the window, all built before any window that slides or hides them:
/// the shop on the left, the speed and electric boosters on the right, settings in the top-right
/// corner. The edge buttons start out of view; their features slide them in. They sit a little
/// below the middle of the edges: clear of the HUD's top band, the puzzle panel's resting place
/// and the upgrade menu, and above the joystick's resting place.
/// </summary>
internal static class SideButtonBuilder
{
    public const string SpeedButtonName = "SpeedButton";
    public const string ElectroButtonName = "ElectroButton";
    public const string ShopButtonName = "ShopButton";
    public const string SettingsButtonName = "SettingsButton";

    public static readonly Color ElectroBlue = new(64, 190, 255);
    public static readonly Color SpeedRed = new(255, 92, 72);

    /// <summary>The right-hand rails: their x from the right edge and each button's height below the middle.</summary>
    public const float RailX = -274f;
    public const float SpeedY = 40f;
    public const float ElectroY = 240f;

    public static SideButtonSet Build(BuildContext ctx, GameObject canvas) => new(
        ShopButton(ctx, canvas),
        RightButton(ctx, canvas, SpeedButtonName, "SPEED", SpriteShape.Arrow, SpeedRed, SpeedY),
        RightButton(ctx, canvas, ElectroButtonName, "ELECTRO", SpriteShape.Bolt, ElectroBlue, ElectroY),
        SettingsButton(ctx, canvas));

    /// <summary>The shop button: it rests at -170 from a dock 340 units in from the left edge, and hides at -500.</summary>
    private static Button ShopButton(BuildContext ctx, GameObject canvas)
    {
        var w = ctx.World;
        var dock = w.CreateUiObject("LeftDock", canvas);
        dock.Place(new Vector2(0f, 0.5f), new Vector2(340f, 140f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var button = w.CreateButton(ShopButtonName, dock.GameObject, sprite: Sprite.RoundedRect(44f), color: Palette.Purple);
        button.RectTransform.Place(new Vector2(0.5f), new Vector2(SideButtons.LEFT_OUT, 0f), new Vector2(200f));
        w.Decoration("Icon", button.GameObject, Sprite.Icon(SpriteShape.Hat, 110f), Palette.Gold, new Vector2(116f))
            .RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 18f));
        var label = w.Label("Label", button.GameObject, "SHOP", UiSizes.BodyFont, Color.White, TextEffect.Shadow);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(190f, 56f));
        return button;
    }

    /// <summary>A right-hand booster button on a rail inside the right edge, <paramref name="y"/> below its middle: anchored x 170 shows it, 500 hides it.</summary>
    private static Button RightButton(BuildContext ctx, GameObject canvas, string name, string caption, SpriteShape icon, Color color, float y)
    {
        var w = ctx.World;
        var rail = w.CreateUiObject(name + "Rail", canvas);
        rail.Place(new Vector2(1f, 0.5f), new Vector2(RailX, y), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var button = w.CreateButton(name, rail.GameObject, sprite: Sprite.RoundedRect(UiSizes.ButtonRadius), color: color);
        button.RectTransform.Place(new Vector2(0.5f), new Vector2(SideButtons.RIGHT_OUT, 0f), new Vector2(UiSizes.SideButton));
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
        var button = w.CreateButton(SettingsButtonName, canvas, sprite: Sprite.Circle(110f), color: ctx.PanelColor);
        button.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-UiSizes.Margin, 48f), new Vector2(110f));
        w.Decoration("Icon", button.GameObject, Sprite.Icon(SpriteShape.Gear, 72f), Color.White, new Vector2(72f))
            .RectTransform.At(new Vector2(0.5f), Vector2.Zero);
        return button;
    }
}
