namespace Tilewright.Engine;

/// <summary>
/// The dim behind a modal window. It is stretched over the whole canvas and is not a child of
/// what the window scales, so it covers the window whatever the card's scale; it shows (and takes
/// every press) while its window is open, fading with the window's scale as it opens and closes.
/// It works only when told that the window was switched on or off or its transform moved
/// (<see cref="World.Changes"/>), and tells the world's UI (<see cref="UiSystem.WindowsChanged"/>)
/// when the window opens or closes. The window is read when the dim is switched on and at its
/// start; set it before then.
/// </summary>
public sealed class WindowDim : Component
{
    /// <summary>The window followed; the dim's own parent when unset.</summary>
    public GameObject? window;

    /// <summary>Opacity of the dim while the window is fully open (0 keeps it invisible but still blocking).</summary>
    public float alpha = Palette.Dim.AF;

    /// <summary>The window holds the player until it is answered: nothing but ads and consent may hide it.</summary>
    public bool holdsPlayer;

    private Image? _image;
    private bool _registered;
    private int? _loweredOrder;
    private Transform? _watched;
    private Action? _onChange;

    /// <summary>Times it looked at its window (a settled frame adds none).</summary>
    public int Looks { get; private set; }

    /// <summary>The followed window is showing.</summary>
    public bool IsOpen
    {
        get
        {
            var target = Target;
            return target is { IsDestroyed: false, ActiveInHierarchy: true } && Math.Abs(target.Transform.LocalScale.X) > 0.001f && GameObject.ActiveInHierarchy;
        }
    }

    /// <summary>The nearest canvas this dim lies in.</summary>
    public Canvas? OwnCanvas { get; private set; }

    /// <summary>True while any modal window of <paramref name="world"/> is open.</summary>
    public static bool AnyOpen(World world) => world.Ui.AnyWindowOpen;

    private GameObject? Target => window ?? Transform.Parent?.GameObject;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable()
    {
        OwnCanvas = FindCanvas();
        Watch();
        Apply();
    }

    // The builder may name the window after adding the dim.
    protected override void Start()
    {
        Watch();
        Apply();
    }

    protected override void OnDisable()
    {
        Unwatch();
        Close();
    }

    protected override void OnDestroy() => Close();

    private void Watch()
    {
        Unwatch();
        _onChange ??= OnChange;
        if (Target is { IsDestroyed: false } target)
        {
            _watched = target.Transform;
            World.Changes.Watch(_watched, _onChange);
        }
    }

    private void Unwatch()
    {
        if (_watched is not null)
        {
            World.Changes.Unwatch(_watched, _onChange!);
            _watched = null;
        }
    }

    private void OnChange()
    {
        if (IsActiveAndEnabled)
        {
            Apply();
        }
    }

    private void Close()
    {
        if (_registered)
        {
            _registered = false;
            Raise(false);
        }
        World.Ui.SetOpen(this, false);
    }

    private void Apply()
    {
        Looks++;
        var target = Target;
        bool open = IsOpen;
        if (_image is not null)
        {
            _image.Enabled = open;
            if (open)
            {
                float grown = Math.Clamp(Math.Abs(target!.Transform.LocalScale.X), 0f, 1f);
                _image.color = _image.color.WithAlpha(alpha * grown);
            }
        }
        if (open != _registered)
        {
            _registered = open;
            Raise(open);
            World.Ui.SetOpen(this, open);
        }
    }

    // A window that holds the player lifts its whole canvas over everything but ads and consent while open.
    private void Raise(bool open)
    {
        if (!holdsPlayer || OwnCanvas is not { IsDestroyed: false } canvas)
        {
            return;
        }
        if (open && canvas.SortOrder != UiLayer.Holding)
        {
            _loweredOrder = canvas.SortOrder;
            canvas.SortOrder = UiLayer.Holding;
        }
        else if (!open && _loweredOrder is { } order)
        {
            canvas.SortOrder = order;
            _loweredOrder = null;
        }
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }
        return null;
    }
}
