using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Rows and columns: lays children side by side (or one under the other) at one anchor point of
/// their parent, centred on <c>centre</c>, each at its own size with <c>spacing</c> between them.
/// </summary>
public static class UiStack
{
    public static void Row(Vector2 anchor, Vector2 centre, float spacing, params RectTransform[] items) =>
        Lay(anchor, centre, spacing, items, horizontal: true);

    public static void Column(Vector2 anchor, Vector2 centre, float spacing, params RectTransform[] items) =>
        Lay(anchor, centre, spacing, items, horizontal: false);

    /// <summary>The length a row or column of <paramref name="items"/> takes along its axis.</summary>
    public static float Extent(float spacing, bool horizontal, params RectTransform[] items)
    {
        float total = 0f;
        foreach (var item in items)
        {
            total += horizontal ? item.SizeDelta.X : item.SizeDelta.Y;
        }
        return total + spacing * Math.Max(0, items.Length - 1);
    }

    private static void Lay(Vector2 anchor, Vector2 centre, float spacing, RectTransform[] items, bool horizontal)
    {
        float at = -Extent(spacing, horizontal, items) / 2f;
        foreach (var item in items)
        {
            float along = horizontal ? item.SizeDelta.X : item.SizeDelta.Y;
            var offset = horizontal ? new Vector2(at + along / 2f, 0f) : new Vector2(0f, at + along / 2f);
            item.At(anchor, centre + offset, new Vector2(0.5f));
            at += along + spacing;
        }
    }
}
