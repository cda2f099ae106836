using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A panel docked to a side of its parent and filling it the other way: along the right edge on a
/// wide canvas (<see cref="width"/>, no more than <see cref="maxWidthShare"/> of the parent), along
/// the bottom edge on a tall one (<see cref="tallShare"/> of the parent's height), so the rest of
/// the parent stays free for what the panel works on (a 3D view). It places itself by anchors and
/// pivot alone, when switched on, when it starts and again only when the canvas changes shape.
/// </summary>
public sealed class SideDock : ShapeFollower
{
    /// <summary>The panel's width on a wide canvas.</summary>
    public float width = 1080f;

    /// <summary>The most of the parent's width the panel takes on a wide canvas.</summary>
    public float maxWidthShare = 0.6f;

    /// <summary>The share of the parent's height the panel takes on a tall canvas.</summary>
    public float tallShare = 0.6f;

    /// <summary>True while docked to the right edge (the canvas is wider than tall).</summary>
    public bool IsWide { get; private set; }

    /// <summary>The panel's own size for the canvas's shape now (what it takes once placed).</summary>
    public Vector2 SizeNow
    {
        get
        {
            var parent = ParentSize();
            return Wide() ? new Vector2(WideWidth(parent), parent.Y) : new Vector2(parent.X, parent.Y * Share());
        }
    }

    /// <summary>
    /// The part of a canvas of <paramref name="canvas"/> size that a dock of these settings leaves
    /// free (left of it on a wide canvas, above it on a tall one), its parent the canvas inset by
    /// <paramref name="inset"/> on every side: what a view beside the panel has to show in.
    /// </summary>
    public static Rect FreeOf(Vector2 canvas, float inset, float width, float maxWidthShare, float tallShare)
    {
        var parent = Vector2.Max(Vector2.Zero, canvas - new Vector2(2f * inset));
        if (canvas.X > canvas.Y)
        {
            float panel = MathF.Min(width, parent.X * Math.Clamp(maxWidthShare, 0.1f, 1f));
            return new Rect(0f, 0f, MathF.Max(0f, canvas.X - inset - panel), canvas.Y);
        }
        return new Rect(0f, 0f, canvas.X, inset + (parent.Y * (1f - Math.Clamp(tallShare, 0.1f, 1f))));
    }

    protected override void OnShapeChanged() => Dock();

    /// <summary>Settings given after the dock was added apply from its start, or now by <see cref="Dock"/>.</summary>
    protected override void Start() => Dock();

    /// <summary>Docks the panel for the canvas's shape and these settings now.</summary>
    public void Dock()
    {
        if (GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        IsWide = Wide();
        var parent = ParentSize();
        if (IsWide)
        {
            rect.AnchorMin = new Vector2(1f, 0f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(1f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = new Vector2(WideWidth(parent), 0f);
        }
        else
        {
            rect.AnchorMin = new Vector2(0f, 1f - Share());
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }
    }

    private bool Wide() => World.Ui.CanvasSize.X > World.Ui.CanvasSize.Y;

    private float Share() => Math.Clamp(tallShare, 0.1f, 1f);

    private float WideWidth(Vector2 parent) => MathF.Min(width, parent.X * Math.Clamp(maxWidthShare, 0.1f, 1f));

    private Vector2 ParentSize() =>
        Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Size ?? World.Ui.CanvasSize;
}
