using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// The root of a screen-space UI tree. It covers the world's canvas (<see cref="UiSystem.CanvasSize"/>:
/// the window's shape at the UI scale; the 1080x1920 reference design by default). Canvases draw and take
/// the pointer in <see cref="SortOrder"/> order (higher on top; equal orders in the order they
/// were enabled); inside a canvas, later objects in the hierarchy draw over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private int _sortOrder;

    /// <summary>
    /// An overlay canvas belongs to a layer over the game (see <see cref="World.Suspend"/>): it is the
    /// only kind that takes the pointer while the world is suspended.
    /// </summary>
    public bool IsOverlay { get; set; }

    /// <summary>The design size the UI is drawn for; the canvas in a window has the window's shape instead.</summary>
    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }
            _sortOrder = value;
            if (Registered)
            {
                World.Ui.Resort(this);
            }
        }
    }

    /// <summary>The canvas's own rect transform (added on first use); it always covers the whole canvas.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal bool Registered { get; set; }

    internal long EnableSequence { get; set; }

    protected override void OnEnable() => World.Ui.Register(this);

    protected override void OnDisable() => World.Ui.Unregister(this);
}
