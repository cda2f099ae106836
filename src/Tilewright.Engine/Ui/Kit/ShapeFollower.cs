namespace Tilewright.Engine;

/// <summary>
/// A UI part that places itself by the canvas's shape: it lays out when switched on and again
/// whenever the canvas or the banner's strip changes (<see cref="UiSystem.ShapeChanged"/>), never by
/// checking every frame.
/// </summary>
public abstract class ShapeFollower : Component
{
    private Action? _onShape;

    protected override void OnEnable()
    {
        _onShape ??= OnShapeChanged;
        World.Ui.ShapeChanged += _onShape;
        OnShapeChanged();
    }

    protected override void OnDisable() => World.Ui.ShapeChanged -= _onShape;

    /// <summary>Lays the part out for the canvas's shape now.</summary>
    protected abstract void OnShapeChanged();
}
