using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>A booster's offer: <see cref="Stem"/> names its key ("ElectroBooster"), its window and its pickup.</summary>
internal readonly record struct BoosterOffer(string Stem, string Title, string Body, SpriteShape Icon, Color Color);

internal readonly record struct ConfirmWindow(GameObject Window, Button Yes, Button No);

/// <summary>
/// A booster's confirm window on the windows canvas: the dim over the whole window, and the
/// window's card holding the offer, a video "yes" and a "no". Closed (scale 0) until the offer opens it.
/// </summary>
internal static class ConfirmWindowBuilder
{
    public static ConfirmWindow Build(BuildContext ctx, GameObject windows, BoosterOffer offer, RewardedBooster booster)
    {
        var w = ctx.World;
        // The booster's feature grows and shrinks the window itself.
        var modal = w.Modal(offer.Stem, windows, new Vector2(820f, 880f), title: offer.Title, headerColor: offer.Color, radius: 56f, popIn: false);
        var window = modal.Window;
        var card = modal.Card;
        var c = card.GameObject;
        // In the middle of the room under the header: the booster's emblem in its burst, the offer,
        // the video "yes", the "no" (clear of the card's foot, so clear of a banner under the window).
        var column = w.Column(c, spacing: 30f, padding: new Vector4(0f, UiSizes.HeaderHeight, 0f, 0f), name: "Content");
        var emblem = w.Slot(column, "Emblem", new Vector2(330f, 200f));
        // Made at their sizes, the burst and the badge stand in the emblem's middle; the burst reaches past it.
        var burst = w.Decoration("Burst", emblem.GameObject, Sprite.Icon(SpriteShape.Burst, 330f), offer.Color.WithAlpha(0.35f), new Vector2(330f));
        BuildContext.Spin(burst.GameObject, new Vector3(0f, 0f, 40f), notForPlayer: true);
        w.Badge("Icon", emblem.GameObject, offer.Icon, offer.Color, 200f);
        var body = w.Label("Body", column.GameObject, offer.Body, UiSizes.BodyFont, Palette.Ink);
        body.wrap = true;
        body.bestFit = true;
        body.RectTransform.SizeDelta = new Vector2(700f, 130f);
        column.Add(body.RectTransform);
        var yes = w.VideoButton("Yes", column.GameObject, "GET IT", new Vector2(520f, 120f), () => booster.SureWindowBTN(true));
        column.Add(yes.RectTransform);
        var no = w.LinkButton("No", column.GameObject, "No, thanks", new Vector2(380f, 84f), () => booster.SureWindowBTN(false));
        column.Add(no.RectTransform);
        window.Transform.LocalScale = Vector3.Zero;
        window.GameObject.SetActive(false);
        return new ConfirmWindow(window.GameObject, yes, no);
    }
}
