namespace Tilewright.Engine;

/// <summary>
/// Stops drawing a canvas (and taking presses on it) while one of <see cref="others"/> is on the
/// screen over <see cref="mine"/> at rest: a panel of the same layer that would otherwise lie on
/// it or under it gives way, and comes back when the other is gone. A canvas never gives way
/// while it holds an open window, nor while <see cref="mine"/> is away from <see cref="rest"/>
/// (a panel on its way to a window is part of that window). It looks again only when told: one
/// of the rects moved, was resized or switched (<see cref="World.Changes"/>), a window opened or
/// closed, or the canvas changed shape. The rects are read when it is switched on and at its
/// start; set them before then.
/// </summary>
public sealed class GiveWay : Component
{
    public RectTransform? mine;

    /// <summary>Where <see cref="mine"/> rests (its parent there); unset: wherever it is.</summary>
    public Transform? rest;

    public RectTransform?[] others = [];

    private readonly List<Transform> _watched = [];
    private Action? _look;
    private Action? _post;

    /// <summary>Times it looked at the rects (a settled frame adds none).</summary>
    public int Looks { get; private set; }

    protected override void OnEnable()
    {
        Watch();
        Look();
    }

    // The builder sets the rects after adding the component.
    protected override void Start()
    {
        Watch();
        Look();
    }

    protected override void OnDisable() => Unwatch();

    private void Watch()
    {
        Unwatch();
        _look ??= Look;
        _post ??= () => World.Changes.Post(_look);
        if (mine is { IsDestroyed: false })
        {
            _watched.Add(mine.Transform);
        }
        foreach (var other in others)
        {
            if (other is { IsDestroyed: false })
            {
                _watched.Add(other.Transform);
            }
        }
        foreach (var t in _watched)
        {
            World.Changes.Watch(t, _look);
        }
        World.Ui.ShapeChanged += _post;
        World.Ui.WindowsChanged += _post;
    }

    private void Unwatch()
    {
        foreach (var t in _watched)
        {
            World.Changes.Unwatch(t, _look!);
        }
        _watched.Clear();
        World.Ui.ShapeChanged -= _post;
        World.Ui.WindowsChanged -= _post;
    }

    private void Look()
    {
        if (!IsActiveAndEnabled || GetComponent<Canvas>() is not { } canvas || mine is not { IsDestroyed: false })
        {
            return;
        }
        Looks++;
        bool clash = Clashes(canvas);
        if (canvas.Enabled == clash)
        {
            canvas.Enabled = !clash;
        }
    }

    private bool Clashes(Canvas canvas)
    {
        if (!mine!.GameObject.ActiveInHierarchy || World.Ui.HasOpenWindowIn(canvas) || (rest is not null && mine.Transform.Parent != rest))
        {
            return false;
        }
        var rect = mine.GetCanvasRect();
        var size = World.Ui.CanvasSize;
        foreach (var other in others)
        {
            if (other is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } && other.GetCanvasRect() is var r
                && r.YMax > 0f && r.Y < size.Y && Overlap(r, rect))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
