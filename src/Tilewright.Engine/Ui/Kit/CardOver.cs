using System.Numerics;

namespace Tilewright.Engine;

public static partial class UiKit
{
    /// <summary>
    /// A kit card (and its shadow, just under it as under every card) stretched over
    /// <paramref name="holder"/>, at the holder's size: a box, a slot or a slide then places the
    /// holder as one part, and the card follows a new size of it.
    /// </summary>
    public static CardParts CardOver(this World world, string name, RectTransform holder, Color? color = null, string? title = null, Color? headerColor = null, float radius = UiSizes.CardRadius)
    {
        var card = world.Card(name, holder.GameObject, holder.SizeDelta, color, title, headerColor, radius);
        card.Card.RectTransform.Stretch();
        card.Shadow.RectTransform.Stretch();
        card.Shadow.RectTransform.AnchoredPosition = new Vector2(0f, 10f);
        return card;
    }
}
