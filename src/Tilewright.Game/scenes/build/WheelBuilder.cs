using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed record WheelParts(SpinWheelManager Wheel, SpinRewardedManager Offer, WheelButtons Buttons);

/// <summary>
/// The spin wheel window of a level that offers it: the wheel with its slices and awards under a
/// pointer at the top, the start, double-by-video and take buttons, and the money icon that
/// flies to the balance.
/// </summary>
internal static class WheelBuilder
{
    public const float WheelDiameter = 780f;

    private static readonly Color[] SliceColors =
    [
        new(255, 92, 92), new(255, 176, 46), new(255, 224, 70), new(80, 205, 110),
        new(60, 180, 240), new(120, 110, 235), new(220, 95, 200), new(255, 130, 160),
    ];

    public static WheelParts? Build(BuildContext ctx, MoneyBankManager bank, NoVideoNotice noVideo, RectTransform balanceCoin)
    {
        if (ctx.Level.Wheel is not { } def)
        {
            return null;
        }
        var w = ctx.World;
        var panelColor = ctx.PanelColor;
        int n = def.Awards.Count;

        // Its own canvas over the other panels: the wheel is the one window open while it shows.
        var canvas = w.LayerCanvas("WheelCanvas", UiLayer.Windows + 5).GameObject;
        // Fitted above the banner; the back springs up inside it each time the wheel is offered.
        var modal = w.Modal("SpinWheelPanel", canvas, new Vector2(960f, 1360f), new Vector2(0f, 40f), panelColor, radius: 64f);
        var root = modal.Root;
        var back = modal.Card.Card;
        var title = w.Label("Title", back.GameObject, "LUCKY SPIN", UiSizes.DisplayFont + 8f, Palette.Gold, TextEffect.Outline);
        title.effectColor = Palette.Ink;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(800f, 120f), new Vector2(0.5f, 0f));

        // The rim turns and pulses with the slices (the stop's shrink must not open a gap inside
        // it); the pointer and the hub stand still over them.
        var face = w.CreateUiObject("WheelFace", back.GameObject);
        face.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(WheelDiameter + 56f));
        var rim = w.Decoration("Rim", face.GameObject, Sprite.Circle(), Palette.Gold);
        rim.RectTransform.Stretch();
        for (int i = 0; i < 16; i++)
        {
            // Studs on the rim show the turn even where a slice's colour fills the view.
            float a = i * MathF.Tau / 16f;
            var stud = w.Decoration("Stud", rim.GameObject, Sprite.Circle(), Color.White);
            stud.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(a), MathF.Cos(a)) * (WheelDiameter / 2f + 14f), new Vector2(16f));
        }
        var wheel = w.CreateUiObject("Slices", rim.GameObject);
        wheel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelDiameter));
        var stops = new float[n];
        float sweep = 360f / n;
        for (int i = 0; i < n; i++)
        {
            // Slice i lies under the pointer when the wheel stands at stops[i]; +z turns clockwise on screen.
            stops[i] = i * sweep;
            var slice = w.Decoration("Slice", wheel.GameObject, Sprite.Circle(), SliceColors[i % SliceColors.Length]);
            slice.fillMethod = FillMethod.Radial360;
            slice.fillAmount = 1f / n;
            slice.RectTransform.Stretch();
            slice.Transform.LocalEulerAngles = new Vector3(0f, 0f, -stops[i] - sweep / 2f);

            // The award sits on the slice's middle line and stays upright on the screen wherever
            // the slice stands; on the slice itself, so the turning wheel carries few objects.
            float half = sweep / 2f * MathF.PI / 180f;
            var along = new Vector2(MathF.Sin(half), -MathF.Cos(half));
            var coin = w.Decoration("Coin", slice.GameObject, Sprite.Icon(SpriteShape.Coin, 64f), Palette.Gold);
            coin.RectTransform.Place(new Vector2(0.5f, 0.5f), along * (WheelDiameter * 0.19f), new Vector2(58f));
            coin.Transform.LocalEulerAngles = new Vector3(0f, 0f, sweep / 2f);
            var amount = w.Label("Amount", slice.GameObject, MoneyText.Compact(def.Awards[i]), 50f, Color.White, TextEffect.Outline);
            amount.effectColor = Palette.Ink.WithAlpha(0.8f);
            amount.RectTransform.Place(new Vector2(0.5f, 0.5f), along * (WheelDiameter * 0.34f), new Vector2(200f, 70f));
            amount.GameObject.AddComponent<KeepUpright>();
        }
        for (int i = 0; i < n; i++)
        {
            var line = w.Decoration("Divider", wheel.GameObject, null, Color.White.WithAlpha(0.9f));
            line.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, WheelDiameter / 2f), new Vector2(0.5f, 1f));
            line.Transform.LocalEulerAngles = new Vector3(0f, 0f, stops[i] + sweep / 2f);
        }
        var hub = w.Decoration("Hub", face.GameObject, Sprite.Circle(), Color.White);
        hub.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f));
        var hubStar = w.Decoration("Star", hub.GameObject, Sprite.Icon(SpriteShape.Star, 96f), Palette.Gold);
        hubStar.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f));
        // Its tip reaches into the rim both at full size and at the stop's smaller size.
        var pointer = w.Decoration("Pointer", face.GameObject, Sprite.Icon(SpriteShape.Triangle, 120f), new Color(235, 60, 70));
        pointer.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(110f, 120f));
        pointer.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        pointer.GameObject.AddComponent<NoticeKeepClear>();

        var spin = bank.GameObject.AddComponent<SpinWheelManager>();
        WheelAward.Build(w, face.GameObject, spin);
        var start = w.IconButton("StartButton", back.GameObject, Palette.Green, SpriteShape.Star, "SPIN!", new Vector2(560f, 170f), spin.StartSpin);
        start.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -150f));
        var ad = w.IconButton("DoubleButton", back.GameObject, Palette.VideoOrange, SpriteShape.Video, "x2", new Vector2(420f, 170f), spin.AdButton);
        ad.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(-220f, -150f));
        // A live colour: grey read as a disabled button.
        var no = w.IconButton("TakeButton", back.GameObject, Palette.Blue, SpriteShape.Coin, "TAKE", new Vector2(360f, 170f), spin.NoButton);
        no.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(230f, -150f));
        ad.Transform.LocalScale = Vector3.Zero;
        no.Transform.LocalScale = Vector3.Zero;
        var hint = w.Label("Hint", back.GameObject, "Double any prize with a video!", UiSizes.CaptionFont, Color.White);
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(820f, 56f));
        hint.bestFit = true;

        // On a wide window: the wheel on the left of a wide card, the title and the buttons on its right.
        const float side = 0.76f;
        var wide = root.GameObject.AddComponent<WideArrangement>();
        wide.fit = modal.Frame.GetComponent<FitToCanvas>();
        wide.Wide(modal.Frame, new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(1700f, 960f))
            .Wide(face, new Vector2(0f, 0.5f), new Vector2(70f + (WheelDiameter + 56f) / 2f, 10f))
            .Wide(title.RectTransform, new Vector2(side, 0f), new Vector2(0f, 90f), new Vector2(700f, 120f))
            .Wide(start.RectTransform, new Vector2(side, 0.5f), new Vector2(0f, 30f + 85f))
            .Wide(ad.RectTransform, new Vector2(side, 0.5f), new Vector2(0f, -40f + 85f))
            .Wide(no.RectTransform, new Vector2(side, 0.5f), new Vector2(0f, 170f + 85f))
            .Wide(hint.RectTransform, new Vector2(side, 1f), new Vector2(0f, -60f), new Vector2(660f, 56f));

        // The icon flies in the panel's own frame to the balance's coin at the top left.
        var icon = w.Decoration("FlyingMoney", root.GameObject, Sprite.Icon(SpriteShape.Coin, 140f), Palette.Gold);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(140f));
        icon.GameObject.SetActive(false);
        var target = w.CreateUiObject("MoneyTarget", root.GameObject);
        target.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f));
        target.GameObject.AddComponent<RectFollower>().target = balanceCoin;

        spin.moneyPrefab = icon.GameObject;
        spin.moneyPos = target;
        spin.moneyBank = bank;
        spin.wheel = rim.Transform;
        spin.stopRotations = stops;
        spin.awards = [.. def.Awards];
        spin.startButton = start.GameObject;
        spin.adButton = ad.GameObject;
        spin.noButton = no.GameObject;
        spin.noVideo = noVideo;

        var offer = bank.GameObject.AddComponent<SpinRewardedManager>();
        offer.rewardObject = root.GameObject;
        offer.wheelBack = modal.Window.GameObject;
        offer.isActive = true;
        spin.spinRewardedManager = offer;
        root.GameObject.SetActive(false);

        return new WheelParts(spin, offer, new WheelButtons(start, ad, no));
    }
}
