using System.Runtime.CompilerServices;

namespace Tilewright.Engine;

/// <summary>
/// The dim behind a modal window. It is stretched over the whole canvas and is not a child of
/// what the window scales, so it covers the window whatever the card's scale; it shows (and takes
/// every press) while its window is open, fading with the window's scale as it opens and closes.
/// <see cref="AnyOpen"/> tells the HUD whether some window is open.
/// </summary>
public sealed class WindowDim : Component
{
    private static readonly ConditionalWeakTable<World, List<WindowDim>> Dims = [];

    /// <summary>The window followed; the dim's own parent when unset.</summary>
    public GameObject? window;

    /// <summary>Opacity of the dim while the window is fully open (0 keeps it invisible but still blocking).</summary>
    public float alpha = Palette.Dim.AF;

    private Image? _image;

    /// <summary>The followed window is showing.</summary>
    public bool IsOpen
    {
        get
        {
            var target = window ?? Transform.Parent?.GameObject;
            return target is { IsDestroyed: false, ActiveInHierarchy: true } && Math.Abs(target.Transform.LocalScale.X) > 0.001f && GameObject.ActiveInHierarchy;
        }
    }

    /// <summary>True while any modal window of <paramref name="world"/> is open.</summary>
    public static bool AnyOpen(World world)
    {
        if (!Dims.TryGetValue(world, out var dims))
        {
            return false;
        }
        foreach (var dim in dims)
        {
            if (dim.IsOpen)
            {
                return true;
            }
        }
        return false;
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        Apply();
    }

    protected override void OnEnable() => Dims.GetOrCreateValue(World).Add(this);

    protected override void OnDisable()
    {
        if (Dims.TryGetValue(World, out var dims))
        {
            dims.Remove(this);
        }
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_image is null)
        {
            return;
        }
        bool open = IsOpen;
        _image.Enabled = open;
        if (open)
        {
            var target = window ?? Transform.Parent!.GameObject;
            float grown = Math.Clamp(Math.Abs(target.Transform.LocalScale.X), 0f, 1f);
            _image.color = _image.color.WithAlpha(alpha * grown);
        }
    }
}
