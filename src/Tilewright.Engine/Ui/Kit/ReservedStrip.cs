namespace Tilewright.Engine;

/// <summary>
/// A strip along the bottom of the canvas that something else owns (the banner ad while it
/// shows), in canvas units, held by the world's UI (<see cref="UiSystem.ReservedBottom"/>).
/// Everything anchored to the bottom edge keeps above it: the joystick's resting place, the
/// bottom dock region, and any rect carrying <see cref="KeepAboveReservedStrip"/>.
/// </summary>
public static class ReservedStrip
{
    /// <summary>
    /// How far game buttons keep above a held strip, canvas units: the banner is one big button,
    /// and a press meant for the game must not land on it.
    /// </summary>
    public const float Clearance = 60f;

    /// <summary>Height of the reserved bottom strip; 0 when nothing holds one.</summary>
    public static float Bottom(World world) => world.Ui.ReservedBottom;

    /// <summary>What bottom-anchored controls keep clear of: the strip and, while one is held, the clearance above it.</summary>
    public static float KeepClear(World world) => world.Ui.ReservedBottom > 0f ? world.Ui.ReservedBottom + Clearance : 0f;

    /// <summary>Reserves (or, with 0, frees) the bottom strip.</summary>
    public static void SetBottom(World world, float height) => world.Ui.SetReservedBottom(height);
}

/// <summary>Moves a bottom-anchored rect up by the reserved bottom strip and its clearance while one is held, and back down after; it acts when the strip changes.</summary>
public sealed class KeepAboveReservedStrip : ShapeFollower
{
    private float _applied;

    protected override void OnShapeChanged() => Apply();

    private void Apply()
    {
        float wanted = ReservedStrip.KeepClear(World);
        if (wanted == _applied || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        rect.AnchoredPosition -= new System.Numerics.Vector2(0f, wanted - _applied);
        _applied = wanted;
    }
}
