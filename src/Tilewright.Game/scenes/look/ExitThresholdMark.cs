using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// A mark on the level's progress bar where the exit opens: the bar fills to it when fewer pieces
/// than the exit's count remain, so the player sees how far the exit still is while the bar is
/// filling, not only once it opens.
/// </summary>
public sealed class ExitThresholdMark : Component
{
    public ScrapeFloorsManager? floors;

    private float _placedFor = -1f;

    /// <summary>Share of the bar at which the exit opens, for a level of <paramref name="pieces"/>.</summary>
    public static float ShareFor(float pieces) =>
        pieces <= 0f ? 1f : Math.Clamp((pieces - (ScrapeFloorsManager.EXIT_OPENS_BELOW - 1)) / pieces, 0f, 1f);

    /// <summary>Where the mark stands now, as a share of the bar.</summary>
    public float Share { get; private set; } = 1f;

    // The level's count is known once the floor has started, and changes only when the level is laid again.
    protected override void LateUpdate()
    {
        float all = floors?.AllParticle ?? 0f;
        if (all == _placedFor)
        {
            return;
        }
        _placedFor = all;
        Share = ShareFor(all);
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.AnchorMin = new Vector2(Share, 0f);
            rect.AnchorMax = new Vector2(Share, 1f);
        }
    }

    /// <summary>The mark: a thin bar in the exit's colour on a white edge, a little taller than the bar.</summary>
    public static ExitThresholdMark Build(World w, Image bar, ScrapeFloorsManager floors, Color exitColor)
    {
        var edge = w.Decoration("ExitMark", bar.GameObject, null, Color.White);
        var rect = edge.RectTransform;
        rect.Stretch();
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(UiSizes.Lip, UiSizes.Lip);
        var core = w.Decoration("Core", edge.GameObject, null, exitColor);
        core.RectTransform.Stretch(3f);
        var mark = edge.GameObject.AddComponent<ExitThresholdMark>();
        mark.floors = floors;
        return mark;
    }
}
