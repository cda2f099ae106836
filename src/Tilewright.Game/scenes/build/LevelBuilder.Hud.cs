/*
 * Builds the HUD canvas and fills the fields through which the rest of the builder reaches it.
 * BuildHud creates elements from back to front, as later siblings are drawn over earlier ones, and
 * ends with BuildHint. It has to run before BuildPlayer, which takes the joystick and the full
 * banner, and before BuildFloor, which takes the bar. The bank and the layout must already exist,
 * since both are given references here.
 */
using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    private Text _levelText = null!;
    private Image _bar = null!;
    private GameObject _fullBanner = null!;
    /// <summary>
    /// HudRoot finds the HUD canvas as the parent of this object, so it must stay a direct child of
    /// that canvas.
    /// </summary>
    private GameObject _worldLabels = null!;
    private Joystick _joystick = null!;
    private Image _dwell = null!;

    /// <summary>The canvas: money at the top left, level and progress at the top centre, the full-stack banner, the joystick.</summary>
    private void BuildHud()
    {
        var hud = _world.CreateCanvas("HUD").GameObject;
        var panel = ToColor(_level.Hud.PanelColor);
        var text = ToColor(_level.Hud.TextColor);

        // Signs over the level sit under every panel.
        var labels = _world.CreateUiObject("WorldLabels", hud);
        labels.Stretch();
        _worldLabels = labels.GameObject;

        var money = _world.CreateImage("MoneyPanel", hud, Sprite.Pill(), panel);
        // The HUD's images are taken out of pointer hits so that a press on them can still reach
        // the joystick.
        money.raycastTarget = false;
        money.RectTransform.Place(Vector2.Zero, new Vector2(28f, 52f), new Vector2(300f, 104f));
        var coin = _world.CreateImage("Coin", money.GameObject, Sprite.Icon(SpriteShape.Coin, 84f), new Color(255, 201, 51));
        coin.raycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(84f, 84f));
        var moneyText = _world.CreateText("MoneyText", money.GameObject, MoneyText.Compact(_level.StartMoney), 60f, text);
        moneyText.alignment = TextAnchor.MiddleLeft;
        moneyText.effect = TextEffect.Shadow;
        // Inside the 300 wide panel the coin covers 12 to 96, and the text runs from 106 to 290.
        moneyText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(106f, 0f), new Vector2(184f, 96f));
        _bank.moneyText = moneyText;
        _layout.moneyText = moneyText;

        int shownLevel = DisplayedLevel.Of(_world.Prefs);
        _levelText = _world.CreateText("LevelText", hud, "Level " + shownLevel.ToString(CultureInfo.InvariantCulture), 64f, text);
        _levelText.effect = TextEffect.Outline;
        _levelText.effectColor = new Color(30, 40, 70, 200);
        // With the anchor at the top edge, y grows downward and the elements stack without
        // overlap: level text 40 to 116, bar 122 to 168, title 172 to 220, full banner 250 to 354.
        // A taller element needs those below it moved.
        _levelText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(380f, 76f), new Vector2(0.5f, 0f));

        var track = _world.CreateImage("BarTrack", hud, Sprite.Pill(), panel);
        track.raycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 122f), new Vector2(380f, 46f), new Vector2(0.5f, 0f));
        _bar = _world.CreateImage("Bar", track.GameObject, Sprite.Pill(), ToColor(_level.Hud.BarColor));
        _bar.raycastTarget = false;
        _bar.fillMethod = FillMethod.Horizontal;
        _bar.fillAmount = 0f;
        // The inset of 6 leaves a rim of the track visible around the fill.
        _bar.RectTransform.Stretch(6f);
        _layout.bar = _bar;

        // An empty title creates no object at all, and nothing else shifts, since the positions
        // are fixed numbers.
        if (_level.Title.Length > 0)
        {
            var title = _world.CreateText("Title", hud, _level.Title, 34f, text.WithAlpha(0.9f));
            title.effect = TextEffect.Shadow;
            title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 172f), new Vector2(380f, 48f), new Vector2(0.5f, 0f));
        }

        var full = _world.CreateImage("FullBanner", hud, Sprite.Pill(), new Color(255, 77, 77, 235));
        full.raycastTarget = false;
        full.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(560f, 104f), new Vector2(0.5f, 0f));
        var fullText = _world.CreateText("FullText", full.GameObject, "FULL! GO SHRED", 54f, Color.White);
        fullText.effect = TextEffect.Shadow;
        fullText.RectTransform.Stretch(6f);
        _fullBanner = full.GameObject;
        // Starts hidden; BuildPlayer passes the object to the roller as its maxArrow.
        _fullBanner.SetActive(false);

        // The exit's dwell: a ring that closes while the player stands in the open exit.
        var dwell = _world.CreateImage("ExitDwell", hud, Sprite.Ring(220f, 0.16f), ToColor(_level.Exit.Color));
        dwell.raycastTarget = false;
        dwell.fillMethod = FillMethod.Radial360;
        dwell.fillAmount = 0f;
        // The negative y lifts the ring 260 above the centre of the screen, and its zero fill
        // leaves nothing drawn at first.
        dwell.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(220f, 220f));
        _dwell = dwell;

        _joystick = _world.CreateJoystick(hud);
        _joystick.showWhenIdle = true;
        _layout.joystick = _joystick;

        // After the joystick, so the hand is drawn over the stick it points at.
        BuildHint(hud, panel, text);
    }

    /// <summary>The first-run hint: a hand that sways over a short line; gone for good on the first press.</summary>
    private void BuildHint(GameObject hud, Color panel, Color text)
    {
        // Over the joystick: the line between the vehicle and the stick, the hand dragging on the stick.
        var hint = _world.CreateUiObject("Guide", hud);
        // Stretched over the whole canvas so that the bottom anchors of the card and the hand
        // refer to the screen's lower edge.
        hint.Stretch();
        hint.GameObject.AddComponent<Guide>();
        var card = _world.CreateImage("Card", hint.GameObject, Sprite.RoundedRect(48f), panel);
        card.raycastTarget = false;
        // The pivot is the card's own bottom edge, so it spans 535 to 651 above the bottom of the
        // screen, higher than the hand's offset of 360.
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -535f), new Vector2(620f, 116f), new Vector2(0.5f, 1f));
        var line = _world.CreateText("Line", card.GameObject, "Hold and drag to drive", 52f, text);
        line.effect = TextEffect.Shadow;
        line.RectTransform.Stretch(10f);
        var hand = HintHand.Build(_world, hint.GameObject, new Color(255, 226, 196), new Color(90, 64, 52));
        hand.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(150f, 150f));
    }
}
