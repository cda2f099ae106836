using System.Numerics;

namespace Tilewright.Engine;

public sealed partial class UiSystem
{
    /// <summary>A graphic this faint or fainter does not count as covering (invisible press catchers, faded parts).</summary>
    public const byte CoverMinAlpha = 64;

    private readonly List<(Rect Rect, int SortOrder)> _covers = [];
    private int _coversFrame = -1;
    private int _coversFrom;

    /// <summary>
    /// True when a graphic that shows (enabled, active, alpha above <see cref="CoverMinAlpha"/>, not
    /// scaled to nothing) on an enabled canvas of sort order <paramref name="fromSortOrder"/> or higher
    /// overlaps <paramref name="rect"/> (canvas units). Asks what is drawn, not how it was placed, so
    /// it holds for any layout. The rects are gathered once a frame, on the first question, from the
    /// layout of that moment, from the canvases that question can see.
    /// </summary>
    public bool IsCovered(Rect rect, int fromSortOrder)
    {
        if (_coversFrame != _world.Time.FrameCount || fromSortOrder < _coversFrom)
        {
            GatherCovers(fromSortOrder);
        }
        for (int i = 0; i < _covers.Count; i++)
        {
            var (r, order) = _covers[i];
            if (order >= fromSortOrder && Overlaps(r, rect))
            {
                return true;
            }
        }
        return false;
    }

    private void GatherCovers(int fromSortOrder)
    {
        _coversFrame = _world.Time.FrameCount;
        _coversFrom = fromSortOrder;
        _covers.Clear();
        bool overlaysOnly = _world.IsSuspended;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.SortOrder >= fromSortOrder && canvas.IsActiveAndEnabled && (!overlaysOnly || canvas.IsOverlay))
            {
                canvas.RectTransform.EnsureLayout();
                GatherTree(canvas.GameObject, canvas.SortOrder);
            }
        }
    }

    private void GatherTree(GameObject obj, int sortOrder)
    {
        obj.GetComponent<RectTransform>()?.LayoutSelf();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic && graphic.color.A > CoverMinAlpha
                && graphic is not Text { text.Length: 0 }
                && BoundsOf(graphic.RectTransform) is { Width: > 0.5f, Height: > 0.5f } bounds)
            {
                _covers.Add((bounds, sortOrder));
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.IsDestroying && !IsOwnCanvas(child))
            {
                GatherTree(child, sortOrder);
            }
        }
    }

    /// <summary>Canvas bounds of a rect already laid out this pass (parents first).</summary>
    private static Rect BoundsOf(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.WriteCorners(c);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
