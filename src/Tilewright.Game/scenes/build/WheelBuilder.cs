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

    /// <summary>The face: the slices and the rim round them.</summary>
    private const float FaceSize = WheelDiameter + 56f;

    /// <summary>How far the pointer stands out over the face's top edge.</summary>
    private const float PointerReach = 68f;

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
        var modal = w.Modal("SpinWheelPanel", canvas, new Vector2(960f, 1360f), color: panelColor, radius: 64f);
        var root = modal.Root;
        var back = modal.Card.Card;
        // On a wide window the card turns wide: the wheel on its left, the title and the buttons on its right.
        var wide = root.GameObject.AddComponent<WideArrangement>();
        wide.fit = modal.Frame.GetComponent<FitToCanvas>();
        wide.Wide(modal.Frame, new Vector2(0.5f), Vector2.Zero, new Vector2(1700f, 960f));
        var shape = root.GameObject.AddComponent<ShapeSwitch>();

        // Tall: the title over the wheel, the buttons and the hint under it. Wide: the wheel beside
        // a column of the title, the buttons and the hint.
        var content = back.GameObject.AddComponent<UiBox>();
        content.spacing = 10f;
        content.justify = 0.5f;
        var tallTitle = Title(w, content, new Vector2(800f, 110f));
        shape.TallOnly(tallTitle.GameObject);
        var body = Box(w, "Body", content.GameObject, vertical: true, spacing: 24f);
        body.fitContent = true;
        body.rowWhenWide = true;
        content.Add(body.GetComponent<RectTransform>()!);

        // The wheel's place holds the pointer's reach over the rim above the face.
        var holder = Box(w, "WheelPlace", body.GameObject, vertical: true, spacing: 0f);
        holder.overlay = true;
        var holderRect = holder.GetComponent<RectTransform>()!;
        holderRect.SizeDelta = new Vector2(FaceSize, FaceSize + PointerReach);
        body.Add(holderRect);

        // The rim turns and pulses with the slices (the stop's shrink must not open a gap inside
        // it); the pointer and the hub stand still over them.
        var faceRect = w.CreateUiObject("WheelFace", holder.GameObject);
        faceRect.SizeDelta = new Vector2(FaceSize);
        holder.Add(faceRect);
        holder.SetSpot(faceRect, new Vector2(0.5f, 1f));
        var face = faceRect.GameObject.AddComponent<RingBox>();
        var rim = w.Decoration("Rim", face.GameObject, Sprite.Circle(), Palette.Gold);
        rim.RectTransform.Stretch();
        var rimRing = rim.GameObject.AddComponent<RingBox>();
        // Studs on the rim show the turn even where a slice's colour fills the view.
        var studs = new RectTransform[16];
        for (int i = 0; i < studs.Length; i++)
        {
            studs[i] = w.Decoration("Stud", rim.GameObject, Sprite.Circle(), Color.White, new Vector2(16f)).RectTransform;
        }
        rimRing.Spread(studs, WheelDiameter / 2f + 14f);
        var wheel = w.CreateUiObject("Slices", rim.GameObject);
        wheel.SizeDelta = new Vector2(WheelDiameter);
        rimRing.Put(wheel, 0f, 0f);
        var spokes = wheel.GameObject.AddComponent<RingBox>();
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
        }
        for (int i = 0; i < n; i++)
        {
            // Each divider runs from the middle to the rim along the line between two slices.
            var divider = w.Decoration("Divider", wheel.GameObject, null, Color.White.WithAlpha(0.9f), new Vector2(8f, WheelDiameter / 2f));
            spokes.Put(divider.RectTransform, stops[i] + sweep / 2f, WheelDiameter / 4f, turn: true);
        }
        for (int i = 0; i < n; i++)
        {
            // The award sits on its slice's middle line (turned with the wheel by -stops[i], so it
            // comes under the pointer at stops[i]) and stays upright on the screen.
            var coin = w.Decoration("Coin", wheel.GameObject, Sprite.Icon(SpriteShape.Coin, 64f), Palette.Gold, new Vector2(58f));
            spokes.Put(coin.RectTransform, -stops[i], WheelDiameter * 0.19f, turn: true);
            var amount = w.Label("Amount", wheel.GameObject, MoneyText.Compact(def.Awards[i]), 50f, Color.White, TextEffect.Outline);
            amount.effectColor = Palette.Ink.WithAlpha(0.8f);
            amount.RectTransform.SizeDelta = new Vector2(200f, 70f);
            spokes.Put(amount.RectTransform, -stops[i], WheelDiameter * 0.34f);
            amount.GameObject.AddComponent<KeepUpright>();
        }
        var hub = w.Decoration("Hub", face.GameObject, Sprite.Circle(), Color.White, new Vector2(150f));
        face.Put(hub.RectTransform, 0f, 0f);
        // Centred on the hub, as a badge's icon is.
        w.Decoration("Star", hub.GameObject, Sprite.Icon(SpriteShape.Star, 96f), Palette.Gold, new Vector2(100f));
        // Its tip reaches into the rim both at full size and at the stop's smaller size.
        var pointer = w.Decoration("Pointer", face.GameObject, Sprite.Icon(SpriteShape.Triangle, 120f), new Color(235, 60, 70), new Vector2(110f, 120f));
        face.Put(pointer.RectTransform, 0f, FaceSize / 2f + PointerReach - 60f);
        pointer.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        pointer.GameObject.AddComponent<NoticeKeepClear>();

        var spin = bank.GameObject.AddComponent<SpinWheelManager>();
        WheelAward.Build(w, face, spin);

        var controls = Box(w, "Controls", body.GameObject, vertical: true, spacing: 48f);
        controls.fitContent = true;
        body.Add(controls.GetComponent<RectTransform>()!);
        var wideTitle = Title(w, controls, new Vector2(700f, 120f));
        shape.WideOnly(wideTitle.GameObject);
        // SPIN! alone first; after the spin x2 and TAKE grow in its place, side by side on a tall
        // card and one over the other on a wide one.
        var buttons = Box(w, "Buttons", controls.GameObject, vertical: true, spacing: 0f);
        buttons.overlay = true;
        var buttonsRect = buttons.GetComponent<RectTransform>()!;
        controls.Add(buttonsRect);
        var start = w.IconButton("StartButton", buttons.GameObject, Palette.Green, SpriteShape.Star, "SPIN!", new Vector2(560f, 170f), spin.StartSpin);
        buttons.Add(start.RectTransform);
        var pair = Box(w, "Choice", buttons.GameObject, vertical: false, spacing: 40f);
        pair.fitContent = true;
        buttons.Add(pair.GetComponent<RectTransform>()!);
        var ad = w.IconButton("DoubleButton", pair.GameObject, Palette.VideoOrange, SpriteShape.Video, "x2", new Vector2(420f, 170f), spin.AdButton);
        pair.Add(ad.RectTransform);
        // A live colour: grey read as a disabled button.
        var no = w.IconButton("TakeButton", pair.GameObject, Palette.Blue, SpriteShape.Coin, "TAKE", new Vector2(360f, 170f), spin.NoButton);
        pair.Add(no.RectTransform);
        shape.Axis(pair, rowWhenTall: true, rowWhenWide: false);
        shape.Size(buttonsRect, new Vector2(840f, 170f), new Vector2(560f, 380f));
        ad.Transform.LocalScale = Vector3.Zero;
        no.Transform.LocalScale = Vector3.Zero;
        var hint = w.Label("Hint", controls.GameObject, "Double any prize with a video!", UiSizes.CaptionFont, Color.White);
        hint.bestFit = true;
        controls.Add(hint.RectTransform);
        shape.Size(hint.RectTransform, new Vector2(820f, 56f), new Vector2(660f, 56f));

        // The icon flies in the panel's own frame from the middle to the balance's coin at the top left.
        var icon = w.Decoration("FlyingMoney", root.GameObject, Sprite.Icon(SpriteShape.Coin, 140f), Palette.Gold, new Vector2(140f));
        icon.GameObject.SetActive(false);
        var target = w.CreateUiObject("MoneyTarget", root.GameObject);
        target.SizeDelta = new Vector2(84f);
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

    private static UiBox Box(World w, string name, GameObject parent, bool vertical, float spacing)
    {
        var box = w.CreateUiObject(name, parent).GameObject.AddComponent<UiBox>();
        box.horizontal = !vertical;
        box.spacing = spacing;
        return box;
    }

    private static Text Title(World w, UiBox box, Vector2 size)
    {
        var title = w.Label("Title", box.GameObject, "LUCKY SPIN", UiSizes.DisplayFont + 8f, Palette.Gold, TextEffect.Outline);
        title.effectColor = Palette.Ink;
        title.RectTransform.SizeDelta = size;
        box.Add(title.RectTransform);
        return title;
    }
}
