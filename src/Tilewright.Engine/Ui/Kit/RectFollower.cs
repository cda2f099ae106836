namespace Tilewright.Engine;

/// <summary>
/// Keeps this rect's pivot on another rect's pivot on the canvas, wherever the two are anchored:
/// a target that something flies to by anchored position stays on the element it stands for
/// when the canvas changes shape.
/// </summary>
public sealed class RectFollower : Component
{
    public RectTransform? target;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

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
    }
}
