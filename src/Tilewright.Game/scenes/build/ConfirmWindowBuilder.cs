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
        var modal = w.Modal(offer.Stem, windows, new Vector2(820f, 880f), new Vector2(0f, -40f), title: offer.Title, headerColor: offer.Color, radius: 56f, popIn: false);
        var window = modal.Window;
        var card = modal.Card;
        var c = card.GameObject;
        var burst = w.Decoration("Burst", c, Sprite.Icon(SpriteShape.Burst, 330f), offer.Color.WithAlpha(0.35f), new Vector2(330f));
        burst.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(0.5f));
        BuildContext.Spin(burst.GameObject, new Vector3(0f, 0f, 40f), notForPlayer: true);
        w.Badge("Icon", c, offer.Icon, offer.Color, 200f).RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(0.5f));
        var body = w.Label("Body", c, offer.Body, UiSizes.BodyFont, Palette.Ink);
        body.wrap = true;
        body.bestFit = true;
        body.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 540f), new Vector2(700f, 130f), new Vector2(0.5f));
        var yes = w.VideoButton("Yes", c, "GET IT", new Vector2(520f, 120f), () => booster.SureWindowBTN(true));
        yes.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(0.5f));
        var no = w.LinkButton("No", c, "No, thanks", new Vector2(380f, 84f), () => booster.SureWindowBTN(false));
        no.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(0.5f));
        window.Transform.LocalScale = Vector3.Zero;
        window.GameObject.SetActive(false);
        return new ConfirmWindow(window.GameObject, yes, no);
    }
}
