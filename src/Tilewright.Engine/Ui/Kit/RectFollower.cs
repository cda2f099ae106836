namespace Tilewright.Engine;

/// <summary>
/// Keeps this rect's pivot on another rect's pivot on the canvas, wherever the two are anchored:
/// a place on one canvas that stands for a slot on another (the puzzle's resting place on the
/// HUD), or a target something flies to. It moves only when told that either transform moved
/// (<see cref="World.Changes"/>: a canvas of a new shape moves what it lays out). The target is
/// read when it is switched on and at its start; set it before then, or call <see cref="Follow"/>.
/// </summary>
public sealed class RectFollower : Component
{
    public RectTransform? target;

    private Transform? _watched;
    private Action? _onChange;

    /// <summary>Times it looked at the two rects (a settled frame adds none).</summary>
    public int Looks { get; private set; }

    protected override void OnEnable() => Watch();

    protected override void Start() => Watch();

    protected override void OnDisable() => Unwatch();

    /// <summary>Puts this rect's pivot on the target's now, and follows the target from now on.</summary>
    public void Follow()
    {
        if (target is not { IsDestroyed: false } || GetComponent<RectTransform>() is not { } self)
        {
            return;
        }
        if (_watched != target.Transform && IsActiveAndEnabled)
        {
            Watch();
            return;
        }
        Looks++;
        var delta = target.CanvasPivot - self.CanvasPivot;
        if (delta.LengthSquared() > 1e-4f)
        {
            self.AnchoredPosition += delta;
        }
    }

    private void OnChange()
    {
        if (IsActiveAndEnabled)
        {
            Follow();
        }
    }

    private void Watch()
    {
        Unwatch();
        _onChange ??= OnChange;
        World.Changes.Watch(Transform, _onChange);
        if (target is { IsDestroyed: false })
        {
            _watched = target.Transform;
            World.Changes.Watch(_watched, _onChange);
        }
        Follow();
    }

    private void Unwatch()
    {
        if (_onChange is null)
        {
            return;
        }
        World.Changes.Unwatch(Transform, _onChange);
        if (_watched is not null)
        {
            World.Changes.Unwatch(_watched, _onChange);
            _watched = null;
        }
    }
}
