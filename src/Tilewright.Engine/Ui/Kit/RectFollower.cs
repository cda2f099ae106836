namespace Tilewright.Engine;

/// <summary>
/// Keeps this rect's pivot on another rect's pivot on the canvas, wherever the two are anchored:
/// a place on one canvas that stands for a slot on another (the puzzle's resting place on the
/// HUD), or a target something flies to. It moves only when either transform has moved
/// (transform versions) or the canvas changed shape.
/// </summary>
public sealed class RectFollower : Component
{
    public RectTransform? target;

    private int _targetSeen = int.MinValue;
    private int _selfSeen = int.MinValue;

    protected override void Start() => Follow();

    protected override void LateUpdate()
    {
        if (target is { IsDestroyed: false } && (target.Transform.Version != _targetSeen || Transform.Version != _selfSeen))
        {
            Follow();
        }
    }

    public void Follow()
    {
        if (target is not { IsDestroyed: false } || GetComponent<RectTransform>() is not { } self)
        {
            return;
        }
        var delta = target.CanvasPivot - self.CanvasPivot;
        if (delta.LengthSquared() > 1e-4f)
        {
            self.AnchoredPosition += delta;
        }
        _targetSeen = target.Transform.Version;
        _selfSeen = Transform.Version;
    }
}
