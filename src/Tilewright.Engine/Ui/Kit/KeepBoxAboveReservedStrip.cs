namespace Tilewright.Engine;

/// <summary>
/// Keeps the foot of the box on its object clear of the reserved bottom strip: while one is held its
/// bottom padding grows by the strip and <see cref="ReservedStrip.Clearance"/>, so the box's last
/// parts (a window's buttons) stand above the banner; it acts when the strip changes.
/// </summary>
public sealed class KeepBoxAboveReservedStrip : ShapeFollower
{
    private float _applied;

    protected override void OnShapeChanged()
    {
        float wanted = ReservedStrip.KeepClear(World);
        if (wanted == _applied || GetComponent<UiBox>() is not { } box)
        {
            return;
        }
        box.padding.W += wanted - _applied;
        _applied = wanted;
        box.Relayout();
    }
}
