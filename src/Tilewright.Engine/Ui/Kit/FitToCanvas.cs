using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Shrinks a tall card evenly when the canvas is too short (or narrow) for it, so it keeps a
/// margin to the window's edges; it never grows it. With <see cref="aboveReservedStrip"/> a
/// centred card also keeps clear of the reserved bottom strip (the banner): it is fitted into the
/// space above the strip and centred there. The card's texts are sized so that the smallest stays
/// readable at the smallest scale this gives on the shortest canvas.
/// </summary>
public sealed class FitToCanvas : Component
{
    public float margin = 20f;

    public bool aboveReservedStrip;

    private Vector2? _home;
    private float _shift;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Fits now; a layer over a suspended world (which gets no frame steps) calls this itself.</summary>
    public void FitNow() => Fit();

    /// <summary>The scale a card of <paramref name="size"/> gets in a free area of <paramref name="room"/>.</summary>
    public static float ScaleFor(Vector2 size, Vector2 room, float margin)
    {
        if (size.X <= 0f || size.Y <= 0f)
        {
            return 1f;
        }
        float fit = MathF.Min((room.X - 2f * margin) / size.X, (room.Y - 2f * margin) / size.Y);
        return Math.Clamp(fit, 0.1f, 1f);
    }

    private void Fit()
    {
        if (GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        _home ??= rect.AnchoredPosition;
        float strip = aboveReservedStrip ? ReservedStrip.Bottom(World) : 0f;
        // The card's own offset from the middle counts twice: it keeps that offset at either edge.
        var room = World.Ui.CanvasSize - new Vector2(0f, strip + 2f * MathF.Abs(_home.Value.Y));
        float s = ScaleFor(rect.Size, room, margin);
        if (Transform.LocalScale.X != s)
        {
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
        float shift = strip / 2f;
        if (shift != _shift)
        {
            rect.AnchoredPosition -= new Vector2(0f, shift - _shift);
            _shift = shift;
        }
    }
}
