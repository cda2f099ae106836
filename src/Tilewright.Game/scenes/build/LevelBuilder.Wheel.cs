/*
 * Builds the prize wheel window in one pass and wires it to two components on the bank's object.
 * Each award gets a slice and a rest angle in stops that brings this slice under the pointer.
 * SpinWheelManager then receives the wheel, angles, awards and buttons, and SpinRewardedManager
 * the window as a whole. Awards and angles are matched by index, so a change to the order or the
 * slice geometry must keep them in step. The bank must exist before the call, and the window is
 * left hidden at the end.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// The rim, the dividers and the distance of coins and amounts from the centre derive from this
    /// size; fonts and icon sizes are fixed and need their own change.
    /// </summary>
    public const float WheelDiameter = 780f;

    /// <summary>
    /// Taken by slice index modulo the length, so a wheel may have more awards than colours: a
    /// ninth slice takes the first colour again.
    /// </summary>
    private static readonly Color[] SliceColors =
    [
        new(255, 92, 92), new(255, 176, 46), new(255, 224, 70), new(80, 205, 110),
        new(60, 180, 240), new(120, 110, 235), new(220, 95, 200), new(255, 130, 160),
    ];

    /// <summary>
    /// The spin wheel panel of a level that offers it: the wheel with its slices and awards under a
    /// pointer at the top, the start, double-by-video and take buttons, and the money icon that
    /// flies to the balance.
    /// </summary>
    private void BuildWheel()
    {
        // Without a wheel definition nothing is made, and the layout's three spin fields are not
        // touched.
        if (_level.Wheel is not { } def)
        {
            return;
        }
        var panelColor = ToColor(_level.Hud.PanelColor);
        int n = def.Awards.Count;

        // Its own canvas over the other panels: the wheel is the one window open while it shows.
        var canvas = _world.CreateCanvas("WheelCanvas", PanelCanvasOrder + 5).GameObject;
        var root = _world.CreateUiObject("SpinWheelPanel", canvas);
        root.Stretch();
        var dim = _world.CreateImage("Dim", root.GameObject, null, new Color(10, 14, 30, 150));
        dim.RectTransform.Stretch();

        var back = _world.CreateImage("WheelBack", root.GameObject, Sprite.RoundedRect(64f), panelColor.WithAlpha(0.96f));
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(960f, 1360f));
        back.GameObject.AddComponent<PopIn>();
        var title = _world.CreateText("Title", back.GameObject, "LUCKY SPIN", 92f, Gold);
        title.effect = TextEffect.Outline;
        title.effectColor = InkColor;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(800f, 120f), new Vector2(0.5f, 0f));

        var rim = _world.CreateImage("Rim", back.GameObject, Sprite.Circle(), Gold);
        rim.raycastTarget = false;
        // The extra 56 leaves a gold ring 28 wide around the wheel.
        rim.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(WheelDiameter + 56f));
        // This is the object that turns. The hub and the pointer hang on the rim instead, so they
        // stay still.
        var wheel = _world.CreateUiObject("Wheel", rim.GameObject);
        wheel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelDiameter));
        var stops = new float[n];
        // Degrees per slice: 8 awards give 45, with stops at 0, 45, 90 and on to 315.
        float sweep = 360f / n;
        for (int i = 0; i < n; i++)
        {
            // Slice i lies under the pointer when the wheel stands at stops[i]; +z turns clockwise on screen.
            stops[i] = i * sweep;
            var slice = _world.CreateImage("Slice", wheel.GameObject, Sprite.Circle(), SliceColors[i % SliceColors.Length]);
            slice.raycastTarget = false;
            slice.fillMethod = FillMethod.Radial360;
            slice.fillAmount = 1f / n;
            slice.RectTransform.Stretch();
            // The extra half slice puts the middle of the slice, not its edge, at -stops[i]. With
            // 8 awards slice 1 is turned by -45 - 22.5 = -67.5 and covers -67.5 to -22.5; a wheel
            // turned by 45 brings its middle, -45, to the top.
            slice.Transform.LocalEulerAngles = new Vector3(0f, 0f, -stops[i] - sweep / 2f);

            // The award sits on the slice's middle line, upright when the slice is under the pointer;
            // on the slice itself, so the turning wheel carries as few objects as it can.
            float half = sweep / 2f * MathF.PI / 180f;
            // Unit vector along the middle line in the slice's own frame, where the fill starts at
            // the top and y grows downwards, hence the minus. With 8 awards half is 22.5 degrees
            // and the vector about (0.38, -0.92), so the amount, 0.34 * 780 = 265 from the centre,
            // lands near (101, -245).
            var along = new Vector2(MathF.Sin(half), -MathF.Cos(half));
            var coin = _world.CreateImage("Coin", slice.GameObject, Sprite.Icon(SpriteShape.Coin, 64f), Gold);
            coin.raycastTarget = false;
            coin.RectTransform.Place(new Vector2(0.5f, 0.5f), along * (WheelDiameter * 0.19f), new Vector2(58f));
            // Takes back the half slice of the parent's turn. At this slice's stop all turns
            // cancel: for slice 1 of 8, -67.5 + 22.5 + 45 = 0.
            coin.Transform.LocalEulerAngles = new Vector3(0f, 0f, sweep / 2f);
            var amount = _world.CreateText("Amount", slice.GameObject, MoneyText.Compact(def.Awards[i]), 50f, Color.White);
            amount.effect = TextEffect.Outline;
            amount.effectColor = InkColor.WithAlpha(0.8f);
            amount.RectTransform.Place(new Vector2(0.5f, 0.5f), along * (WheelDiameter * 0.34f), new Vector2(220f, 70f));
            amount.Transform.LocalEulerAngles = new Vector3(0f, 0f, sweep / 2f);
        }
        // A separate loop, so the dividers follow all the slices among the wheel's children
        // instead of being mixed in between them.
        for (int i = 0; i < n; i++)
        {
            var line = _world.CreateImage("Divider", wheel.GameObject, null, Color.White.WithAlpha(0.9f));
            line.raycastTarget = false;
            // The pivot is the line's lower end, fixed on the wheel's centre, so the line turns
            // like a clock hand and reaches the edge.
            line.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, WheelDiameter / 2f), new Vector2(0.5f, 1f));
            // Half a slice past a stop is a border between two slices: 22.5, 67.5 and so on with 8
            // awards.
            line.Transform.LocalEulerAngles = new Vector3(0f, 0f, stops[i] + sweep / 2f);
        }
        var hub = _world.CreateImage("Hub", rim.GameObject, Sprite.Circle(), Color.White);
        hub.raycastTarget = false;
        hub.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f));
        var hubStar = _world.CreateImage("Star", hub.GameObject, Sprite.Icon(SpriteShape.Star, 96f), Gold);
        hubStar.raycastTarget = false;
        hubStar.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f));
        var pointer = _world.CreateImage("Pointer", rim.GameObject, Sprite.Icon(SpriteShape.Triangle, 120f), new Color(235, 60, 70));
        pointer.raycastTarget = false;
        pointer.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(110f, 120f));
        pointer.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);

        // Made before the buttons because their callbacks are its methods, and kept on the bank's
        // object so that hiding the window does not switch it off.
        var spin = _bank.GameObject.AddComponent<SpinWheelManager>();
        var start = IconButton("StartButton", back.GameObject, MoneyGreen, SpriteShape.Star, "SPIN!", spin.StartSpin, new Vector2(560f, 170f));
        start.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(560f, 170f));
        var ad = IconButton("DoubleButton", back.GameObject, VideoOrange, SpriteShape.Video, "x2", spin.AdButton, new Vector2(420f, 170f));
        ad.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-220f, -150f), new Vector2(420f, 170f));
        var no = IconButton("TakeButton", back.GameObject, new Color(90, 110, 150), SpriteShape.Coin, "TAKE", spin.NoButton, new Vector2(360f, 170f));
        no.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(230f, -150f), new Vector2(360f, 170f));
        // These two share the bottom row with the start button, so they begin at zero size and
        // leave the row to it.
        ad.Transform.LocalScale = Vector3.Zero;
        no.Transform.LocalScale = Vector3.Zero;
        var notice = Notice(back.GameObject, new Vector2(0f, -330f));
        var hint = _world.CreateText("Hint", back.GameObject, "Double any prize with a video!", 38f, Color.White.WithAlpha(0.8f));
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(820f, 56f), new Vector2(0.5f, 1f));

        // The icon flies in the panel's own frame to the balance's coin at the top left.
        var icon = _world.CreateImage("FlyingMoney", root.GameObject, Sprite.Icon(SpriteShape.Coin, 140f), Gold);
        icon.raycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(140f));
        icon.GameObject.SetActive(false);
        var target = _world.CreateUiObject("MoneyTarget", root.GameObject);
        // Subtracting half the reference size turns a point 82 right and 104 down from the top
        // left corner into an offset from the centre, the same anchor the flying icon uses.
        target.Place(new Vector2(0.5f, 0.5f), new Vector2(82f - Canvas.ReferenceWidth / 2f, 104f - Canvas.ReferenceHeight / 2f), new Vector2(84f));

        spin.moneyPrefab = icon.GameObject;
        spin.moneyPos = target;
        spin.moneyBank = _bank;
        spin.wheel = wheel.Transform;
        spin.stopRotations = stops;
        // Entry i belongs to stops[i] and to the amount written on slice i; the list is copied, so
        // the component does not share the level definition's own.
        spin.awards = [.. def.Awards];
        spin.startButton = start.GameObject;
        spin.adButton = ad.GameObject;
        spin.noButton = no.GameObject;
        spin.noVideo = notice;

        var offer = _bank.GameObject.AddComponent<SpinRewardedManager>();
        offer.rewardObject = root.GameObject;
        offer.wheelBack = back.GameObject;
        offer.isActive = true;
        spin.spinRewardedManager = offer;
        // Hidden only once everything is built and wired; the offer keeps the reference to this
        // root.
        root.GameObject.SetActive(false);

        _layout.spinWheel = spin;
        _layout.spinOffer = offer;
        // Start, double, take.
        _layout.spinButtons = [start, ad, no];
    }
}
