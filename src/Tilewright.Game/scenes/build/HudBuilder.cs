using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>What the HUD is made of, for the features that show on it or read from it.</summary>
internal sealed record HudParts(RectTransform Coin, Text MoneyText, Text LevelText, Image Bar, GameObject FullBanner, Image Dwell, Joystick Joystick, GameObject Hint);

/// <summary>
/// The HUD: the balance at the top left, the level, its bar and title at the top centre, the
/// full-stack banner under them, the exit's dwell ring, the joystick and the first-run hint.
/// </summary>
internal static class HudBuilder
{
    /// <summary>Bottom edge of the balance, from the top of the window.</summary>
    public const float MoneyBottom = 52f + 104f;

    public static HudParts Build(BuildContext ctx, GameObject hud, MoneyBankManager bank)
    {
        var w = ctx.World;
        var panel = ctx.PanelColor;
        var ink = ctx.TextColor;

        var money = w.Decoration("MoneyPanel", hud, Sprite.Pill(), panel, new Vector2(300f, 104f));
        money.RectTransform.At(Vector2.Zero, new Vector2(UiSizes.Margin, 52f));
        var coin = w.Decoration("Coin", money.GameObject, Sprite.Icon(SpriteShape.Coin, 84f), Palette.Gold, new Vector2(84f)).RectTransform;
        coin.At(new Vector2(0f, 0.5f), new Vector2(12f, 0f));
        var moneyText = w.Label("MoneyText", money.GameObject, MoneyText.Compact(ctx.Level.StartMoney), 60f, ink, TextEffect.Shadow);
        moneyText.alignment = TextAnchor.MiddleLeft;
        moneyText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(106f, 0f), new Vector2(184f, 96f));
        bank.moneyText = moneyText;

        int shownLevel = DisplayedLevel.Of(w.Prefs);
        var levelText = w.Label("LevelText", hud, "Level " + shownLevel.ToString(CultureInfo.InvariantCulture), UiSizes.TitleFont, ink, TextEffect.Outline);
        levelText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(380f, 76f));

        var track = w.Decoration("BarTrack", hud, Sprite.Pill(), panel, new Vector2(380f, 46f));
        track.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 122f));
        var bar = w.Decoration("Bar", track.GameObject, Sprite.Pill(), BuildContext.ToColor(ctx.Level.Hud.BarColor));
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.RectTransform.Stretch(6f);

        if (ctx.Level.Title.Length > 0)
        {
            // On the HUD's own panel colour: white text on a light floor (sand, concrete) is unreadable.
            var plate = w.Decoration("TitlePlate", hud, Sprite.Pill(), panel, new Vector2(380f, 50f));
            plate.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 171f));
            var title = w.Label("Title", hud, ctx.Level.Title, UiSizes.SmallFont, ink, TextEffect.Shadow);
            title.bestFit = true;
            title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 172f), new Vector2(380f, 48f));
        }

        // Narrow enough to leave the puzzle panel's place under the balance free.
        var full = w.Decoration("FullBanner", hud, Sprite.Pill(), Palette.CloseRed, new Vector2(420f, 104f));
        full.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 250f));
        w.Caption(full.GameObject, "FULL! GO SHRED", UiSizes.ButtonFont, inset: 6f, name: "FullText");
        full.GameObject.SetActive(false);

        // The exit's dwell: a ring that closes while the player stands in the open exit.
        var dwell = w.Decoration("ExitDwell", hud, Sprite.Ring(220f, 0.16f), BuildContext.ToColor(ctx.Level.Exit.Color), new Vector2(220f));
        dwell.fillMethod = FillMethod.Radial360;
        dwell.fillAmount = 0f;
        dwell.RectTransform.At(new Vector2(0.5f), new Vector2(0f, -260f));

        var joystick = w.CreateJoystick(hud);
        joystick.showWhenIdle = true;

        // After the joystick, so the hand is drawn over the stick it points at.
        var hint = Hint(ctx, hud, panel, ink);
        return new HudParts(coin, moneyText, levelText, bar, full.GameObject, dwell, joystick, hint);
    }

    /// <summary>The first-run hint: a hand that sways over a short line; gone for good on the first press.</summary>
    private static GameObject Hint(BuildContext ctx, GameObject hud, Color panel, Color ink)
    {
        var w = ctx.World;
        // The hand drags on the joystick's resting place; the line sits under the stick, so it never
        // lies over the vehicle, whatever the window's shape.
        var hint = w.Group("Guide", hud);
        hint.GameObject.AddComponent<Guide>();
        // Never drawn inside the shop or any other open window.
        var look = w.Group("Look", hint.GameObject);
        hint.GameObject.AddComponent<HideUnderWindows>().target = look.GameObject;
        look.GameObject.AddComponent<KeepAboveReservedStrip>();
        var card = w.Decoration("Card", look.GameObject, Sprite.RoundedRect(48f), panel, new Vector2(620f, 100f));
        card.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -96f));
        w.Caption(card.GameObject, "Hold and drag to drive", UiSizes.ButtonFont, ink, 10f, "Line");
        var hand = HintHand.Build(w, look.GameObject, new Color(255, 226, 196), new Color(90, 64, 52));
        hand.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(150f, 150f));
        return hint.GameObject;
    }
}
