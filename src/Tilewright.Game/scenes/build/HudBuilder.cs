using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>What the HUD is made of, for the features that show on it or read from it.</summary>
internal sealed record HudParts(RectTransform Coin, Text MoneyText, Text LevelText, Image Bar, GameObject FullBanner, Image Dwell, Joystick Joystick, GameObject Hint, UiBox Badges, RectTransform PuzzleRest, RectTransform PuzzleShow);

/// <summary>
/// The HUD, placed by region; its top band on a canvas over the panels (a menu sliding in from
/// the top passes under it): the balance, the row of booster badges and the puzzle's resting
/// place down the top-left corner; the level, its bar, the title on its plate and the full-stack
/// banner down the top centre; the exit's dwell ring, the joystick and the first-run hint.
/// </summary>
internal static class HudBuilder
{
    public static HudParts Build(BuildContext ctx, GameObject hud, GameObject hudTop, MoneyBankManager bank)
    {
        var w = ctx.World;
        var panel = ctx.PanelColor;
        var ink = ctx.TextColor;

        // The balance and its badges, then the puzzle's resting place: under them on a portrait
        // window, beside them on a landscape one (under them it would reach the shop button).
        var corner = w.Region(hudTop, ScreenRegion.TopLeft);
        corner.spacing = 12f;
        corner.rowWhenWide = true;
        var balance = w.CreateUiObject("Balance", corner.GameObject).GameObject.AddComponent<UiBox>();
        balance.fitContent = true;
        balance.spacing = 12f;
        balance.align = 0f;
        corner.Add(balance.GetComponent<RectTransform>()!);
        var money = w.Decoration("MoneyPanel", balance.GameObject, Sprite.Pill(), panel, new Vector2(300f, 104f));
        balance.Add(money.RectTransform);
        // The coin on the pill's left, the figure filling the rest.
        var purse = money.GameObject.AsOverlay(new Vector4(12f, 0f, 10f, 0f));
        var coin = purse.Put(w.Decoration("Coin", money.GameObject, Sprite.Icon(SpriteShape.Coin, 84f), Palette.Gold, new Vector2(84f)).RectTransform, UiSpot.Left);
        var moneyText = w.Label("MoneyText", money.GameObject, MoneyText.Compact(ctx.Level.StartMoney), 60f, ink, TextEffect.Shadow);
        moneyText.alignment = TextAnchor.MiddleLeft;
        moneyText.RectTransform.SizeDelta = new Vector2(184f, 96f);
        purse.Put(moneyText.RectTransform, UiSpot.Right);
        bank.moneyText = moneyText;
        var badges = w.CreateUiObject("Badges", balance.GameObject).GameObject.AddComponent<UiBox>();
        badges.horizontal = true;
        badges.fitContent = true;
        badges.spacing = 12f;
        badges.align = 0f;
        balance.Add(badges.GetComponent<RectTransform>()!);
        // Where the puzzle panel rests, clear of the title, the full banner and the side buttons.
        var puzzleRest = w.Slot(corner, "PuzzleRest", PuzzleBuilder.FrameSize);

        int shownLevel = DisplayedLevel.Of(w.Prefs);
        var top = w.Region(hudTop, ScreenRegion.TopCentre);
        top.spacing = 6f;
        var levelText = w.Label("LevelText", top.GameObject, "Level " + shownLevel.ToString(CultureInfo.InvariantCulture), UiSizes.TitleFont, ink, TextEffect.Outline);
        levelText.RectTransform.SizeDelta = new Vector2(380f, 76f);
        top.Add(levelText.RectTransform);

        var track = w.Decoration("BarTrack", top.GameObject, Sprite.Pill(), panel, new Vector2(380f, 46f));
        top.Add(track.RectTransform);
        var bar = w.Decoration("Bar", track.GameObject, Sprite.Pill(), BuildContext.ToColor(ctx.Level.Hud.BarColor));
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.RectTransform.Stretch(6f);

        if (ctx.Level.Title.Length > 0)
        {
            // On the HUD's own panel colour: white text on a light floor (sand, concrete) is unreadable.
            var plate = w.Decoration("TitlePlate", top.GameObject, Sprite.Pill(), panel, new Vector2(380f, 50f));
            top.Add(plate.RectTransform);
            var title = w.Caption(plate.GameObject, ctx.Level.Title, UiSizes.SmallFont, ink, 1f, "Title");
            title.effectColor = Palette.TextShade;
        }

        // Narrow enough to leave the puzzle panel's place under the balance free.
        var full = w.Decoration("FullBanner", top.GameObject, Sprite.Pill(), Palette.CloseRed, new Vector2(420f, 104f));
        top.Add(full.RectTransform);
        w.Caption(full.GameObject, "FULL! GO SHRED", UiSizes.ButtonFont, inset: 6f, name: "FullText");
        full.GameObject.SetActive(false);
        // Where the puzzle panel shows while a part arrives: under the title band, on any shape.
        var puzzleShow = w.Slot(top, "PuzzleShow", PuzzleBuilder.FrameSize);

        // The exit's dwell: a ring that closes while the player stands in the open exit.
        var dwell = w.Decoration("ExitDwell", hud, Sprite.Ring(220f, 0.16f), BuildContext.ToColor(ctx.Level.Exit.Color), new Vector2(220f));
        dwell.fillMethod = FillMethod.Radial360;
        dwell.fillAmount = 0f;
        // A third of the way down: above the vehicle, and clear of the top band on a landscape canvas too.
        w.Overlay(hud, name: "DwellPlace").Put(dwell.RectTransform, new Vector2(0.5f, 0.34f));

        var joystick = w.CreateJoystick(hud);
        joystick.showWhenIdle = true;

        // After the joystick, so the hand is drawn over the stick it points at.
        var hint = Hint(ctx, hud, panel, ink);
        return new HudParts(coin, moneyText, levelText, bar, full.GameObject, dwell, joystick, hint, badges, puzzleRest, puzzleShow);
    }

    /// <summary>The first-run hint: a hand that sways over a short line; gone for good on the first press.</summary>
    private static GameObject Hint(BuildContext ctx, GameObject hud, Color panel, Color ink)
    {
        var w = ctx.World;
        // The hand drags on the joystick's resting place; the line sits under the stick, so it never
        // lies over the vehicle, whatever the window's shape.
        var hint = w.Group("Guide", hud);
        hint.GameObject.AddComponent<Guide>();
        // Never drawn inside the shop or any other open window. Down the bottom: the hand's place,
        // then the line under it.
        var look = w.Column(hint.GameObject, spacing: 164f, padding: new Vector4(0f, 0f, 0f, 96f), justify: 1f, name: "Look");
        hint.GameObject.AddComponent<HideUnderWindows>().target = look.GameObject;
        look.GameObject.AddComponent<KeepAboveReservedStrip>();
        var place = w.Slot(look, "HandPlace", HintHand.RingSize);
        HintHand.Build(w, place.GameObject, new Color(255, 226, 196), new Color(90, 64, 52));
        var card = w.Decoration("Card", look.GameObject, Sprite.RoundedRect(48f), panel, new Vector2(620f, 100f));
        look.Add(card.RectTransform);
        w.Caption(card.GameObject, "Hold and drag to drive", UiSizes.ButtonFont, ink, 10f, "Line");
        return hint.GameObject;
    }
}
