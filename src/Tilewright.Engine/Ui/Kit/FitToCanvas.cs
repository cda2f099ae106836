using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Shrinks a tall card evenly when the canvas is too short (or narrow) for it, so it keeps a
/// margin to the window's edges; it never grows it. With <see cref="aboveReservedStrip"/> a
/// centred card also keeps clear of the reserved bottom strip (the banner): it is fitted into the
/// space above the strip and centred there. It fits when it starts and whenever the canvas or the
/// strip changes (<see cref="UiSystem.ShapeChanged"/>), also over a suspended world.
/// </summary>
public sealed class FitToCanvas : Component
{
    public float margin = 20f;

    public bool aboveReservedStrip;

    private Vector2? _home;
    private float _shift;
    private Action? _onShape;

    protected override void OnEnable()
    {
        _onShape ??= Fit;
        World.Ui.ShapeChanged += _onShape;
        if (_home is not null)
        {
            Fit();
        }
    }

    // First fit once the builder has placed the card: its home offset is read then.
    protected override void Start() => Fit();

    protected override void OnDisable() => World.Ui.ShapeChanged -= _onShape;

    /// <summary>Fits now (after a change of the card's own size).</summary>
    public void FitNow() => Fit();

    /// <summary>Takes the card's present place as its home (a new arrangement put it there, unshifted) and fits.</summary>
    public void Rehome()
    {
        if (GetComponent<RectTransform>() is { } rect)
        {
            _home = rect.AnchoredPosition;
            _shift = 0f;
        }
        Fit();
    }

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
        float strip = aboveReservedStrip ? ReservedStrip.KeepClear(World) : 0f;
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
