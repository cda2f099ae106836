using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// How the UI fits a window: the 1080x1920 reference design scaled by the smaller of the two
/// ratios, never below <see cref="MinScale"/>, and a logical canvas of window / scale, so the
/// canvas always has the window's shape and covers it edge to edge (a landscape window gets a wide
/// canvas, not bars).
/// </summary>
public static class CanvasScaler
{
    /// <summary>The smallest text on screen, in pixels.</summary>
    public const float MinTextPixels = 12f;

    /// <summary>The lowest UI scale: the smallest label (<see cref="UiSizes.MinFont"/>, 30 units) still draws at 12 px.</summary>
    public const float MinScale = MinTextPixels / UiSizes.MinFont;

    /// <summary>Screen pixels per canvas unit for a window of <paramref name="windowSize"/> pixels; 1 for an empty window.</summary>
    public static float ScaleFor(Vector2 windowSize)
    {
        if (!IsUsable(windowSize))
        {
            return 1f;
        }
        // A landscape window reads the design turned on its side (1920x1080): the UI is as large
        // on a 1280x720 window as on a 720x1280 one, instead of shrinking to its height's share.
        float portrait = MathF.Min(windowSize.X / Canvas.ReferenceWidth, windowSize.Y / Canvas.ReferenceHeight);
        float landscape = MathF.Min(windowSize.X / Canvas.ReferenceHeight, windowSize.Y / Canvas.ReferenceWidth);
        return MathF.Max(MathF.Max(portrait, landscape), MinScale);
    }

    /// <summary>The logical canvas size for a window: the window's pixels divided by its scale.</summary>
    public static Vector2 CanvasSizeFor(Vector2 windowSize) =>
        IsUsable(windowSize) ? windowSize / ScaleFor(windowSize) : Canvas.ReferenceSize;

    /// <summary>A minimised window reports 0x0: that is no size to lay out in.</summary>
    public static bool IsUsable(Vector2 windowSize) =>
        float.IsFinite(windowSize.X) && float.IsFinite(windowSize.Y) && windowSize.X >= 1f && windowSize.Y >= 1f;
}
