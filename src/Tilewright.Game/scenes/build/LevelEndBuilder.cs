using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The level-end window: a dim with confetti over it, a card with the level's title, its coins
/// and CONTINUE. It sits above the level's other windows (the wheel offered at the same start
/// waits under it) and below ads and consent.
/// </summary>
internal static class LevelEndBuilder
{
    /// <summary>Inside the windows' layer, over the ones a level opens on its own at start.</summary>
    public const int LayerOffset = 50;

    private static readonly Color[] ConfettiColors = [Palette.Gold, Palette.Green, Palette.Blue, Palette.CloseRed, Palette.Purple, Palette.Teal];

    public static LevelEndMoment Build(BuildContext ctx, GameObject player, GameObject? joystick, SoundPlay sound)
    {
        var w = ctx.World;
        var canvas = w.LayerCanvas("LevelEnd", UiLayer.Windows + LayerOffset).GameObject;
        // It holds the player, so while open it stands over every other window (the wheel offered
        // at the same start waits under it).
        var modal = w.Modal("LevelEnd", canvas, new Vector2(720f, 640f), title: LevelEndMoment.TitleFor(1), headerColor: Palette.Green, holdsPlayer: true);
        var card = modal.Card.Card.GameObject;

        // Between the dim and the card: the confetti rains round the window, never over its button.
        var confetti = new RectTransform[LevelEndMoment.CONFETTI];
        var fall = w.Group("Confetti", modal.Root.GameObject).GameObject;
        for (int i = 0; i < confetti.Length; i++)
        {
            var piece = w.Decoration("Confetto", fall, Sprite.RoundedRect(4f), ConfettiColors[i % ConfettiColors.Length], new Vector2(i % 3 == 0 ? 34f : 22f, 14f));
            // From the window's top-left: the moment scatters them over it and lets them fall.
            piece.RectTransform.SetAnchors(Vector2.Zero);
            confetti[i] = piece.RectTransform;
        }
        // The frame goes last among the root's children, so the card draws over the confetti.
        modal.Frame.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        modal.Frame.Transform.SetParent(modal.Root.Transform, worldPositionStays: false);

        // Under the header: the count (the coin, then the coins) in its shine, and CONTINUE at the foot.
        var column = w.Column(card, spacing: 0f, padding: new Vector4(0f, UiSizes.HeaderHeight, 0f, UiSizes.Padding), justify: 0f, name: "Content");
        var count = w.Slot(column, "Count", new Vector2(720f, 0f));
        column.SetWeight(count, 1f);
        // Made at its size, the shine stands in the count's middle and reaches past it.
        var burst = w.Decoration("Shine", count.GameObject, Sprite.Icon(SpriteShape.Burst, 256f), Palette.Gold.WithAlpha(0.5f), new Vector2(380f));
        var figure = w.Row(count.GameObject, spacing: 20f, name: "Figure");
        figure.Add(w.Decoration("Coin", figure.GameObject, Sprite.Icon(SpriteShape.Coin, 120f), Palette.Gold, new Vector2(120f)).RectTransform);
        var amount = w.Label("Coins", figure.GameObject, LevelEndMoment.CoinsFor(0), UiSizes.DisplayFont, Palette.Ink);
        amount.alignment = TextAnchor.MiddleLeft;
        amount.raycastTarget = false;
        amount.RectTransform.SizeDelta = new Vector2(360f, 120f);
        figure.Add(amount.RectTransform);
        var go = w.PillButton("Continue", column.GameObject, "CONTINUE", SpriteShape.Check, Palette.Green, new Vector2(480f, UiSizes.BigButtonHeight));
        column.Add(go.RectTransform);

        var moment = canvas.AddComponent<LevelEndMoment>();
        moment.window = modal.Root.GameObject;
        moment.card = modal.Window;
        moment.title = modal.Card.Title;
        moment.shine = burst.RectTransform;
        moment.coins = amount;
        moment.continueButton = go;
        moment.player = player;
        moment.joystick = joystick;
        moment.sound = sound;
        moment.confetti = confetti;
        go.onClick.AddListener(moment.Continue);
        modal.Root.GameObject.SetActive(false);
        return moment;
    }
}
