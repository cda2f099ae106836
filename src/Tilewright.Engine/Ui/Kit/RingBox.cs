using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A box that puts each child's centre on a circle about its own middle: at an angle in degrees,
/// clockwise from the top (the way a +z turn goes on the screen), and a radius in canvas units;
/// with <c>turn</c> the child is also turned to that angle, so it points away from the middle.
/// Centres are kept from the box's middle, so a new size of the box needs no new layout: a
/// wheel's studs, a slice's coin and amount, its dividers, the pointer over the rim.
/// </summary>
public sealed class RingBox : Component
{
    /// <summary>Puts <paramref name="item"/> (made a child of this box) at <paramref name="angle"/> and <paramref name="radius"/>.</summary>
    public RectTransform Put(RectTransform item, float angle, float radius, bool turn = false)
    {
        if (!float.IsFinite(angle))
        {
            throw new ArgumentOutOfRangeException(nameof(angle), angle, "A place on the ring needs a finite angle.");
        }
        if (!float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A place on the ring needs a finite radius.");
        }
        if (item.Transform.Parent != Transform)
        {
            item.Transform.SetParent(Transform, worldPositionStays: false);
        }
        item.SetAnchors(new Vector2(0.5f));
        item.Pivot = new Vector2(0.5f);
        float a = angle * (MathF.PI / 180f);
        item.AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        if (turn)
        {
            item.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }
        return item;
    }

    /// <summary>Puts <paramref name="items"/> evenly round the circle, the first at <paramref name="start"/> degrees.</summary>
    public void Spread(IReadOnlyList<RectTransform> items, float radius, float start = 0f, bool turn = false)
    {
        for (int i = 0; i < items.Count; i++)
        {
            Put(items[i], start + i * 360f / items.Count, radius, turn);
        }
    }
}
