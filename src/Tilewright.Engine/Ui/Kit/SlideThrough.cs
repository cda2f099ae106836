using System.Numerics;

namespace Tilewright.Engine;

public static partial class UiKit
{
    /// <summary>
    /// Makes <paramref name="part"/> one that slides sideways through its place (its parent, e.g. a
    /// <see cref="ScreenRegions.Slot"/>): anchored so that an anchored x of <paramref name="rest"/>
    /// stands it in the middle of the place, and started at <paramref name="from"/> (out of view).
    /// </summary>
    public static RectTransform SlideThrough(this RectTransform part, float rest, float from)
    {
        float width = part.ParentRect?.Size.X ?? 0f;
        part.SetAnchors(new Vector2(width > 0f ? 0.5f - rest / width : 0.5f, 0.5f));
        part.Pivot = new Vector2(0.5f);
        part.AnchoredPosition = new Vector2(from, 0f);
        return part;
    }
}
