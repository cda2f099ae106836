using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// What of a window's tree changes with the canvas's shape: parts shown only on a tall or only on
/// a wide canvas (a title over the wheel on a tall card, beside it on a wide one), boxes that are
/// rows on one shape and columns on the other, and parts with a size per shape. It switches when
/// enabled and whenever the canvas changes shape, then lays its boxes out again. Keep it on an
/// object that stays active (the window's root): a part it hides stops hearing of changes.
/// </summary>
public sealed class ShapeSwitch : ShapeFollower
{
    private readonly List<(GameObject Part, bool Wide)> _parts = [];
    private readonly List<(UiBox Box, bool TallRow, bool WideRow)> _axes = [];
    private readonly List<(RectTransform Part, Vector2 Tall, Vector2 Wide)> _sizes = [];
    private bool? _wide;

    /// <summary>True while the wide arrangement is in use.</summary>
    public bool IsWide => _wide == true;

    /// <summary>Shows <paramref name="part"/> only while the canvas is taller than wide.</summary>
    public ShapeSwitch TallOnly(GameObject part) => AddPart(part, wide: false);

    /// <summary>Shows <paramref name="part"/> only while the canvas is wider than tall.</summary>
    public ShapeSwitch WideOnly(GameObject part) => AddPart(part, wide: true);

    /// <summary>Makes <paramref name="box"/> a row or a column per shape.</summary>
    public ShapeSwitch Axis(UiBox box, bool rowWhenTall, bool rowWhenWide)
    {
        _axes.Add((box, rowWhenTall, rowWhenWide));
        Switch();
        return this;
    }

    /// <summary>Gives <paramref name="part"/> a size per shape (the box laying it out follows).</summary>
    public ShapeSwitch Size(RectTransform part, Vector2 tall, Vector2 wide)
    {
        _sizes.Add((part, tall, wide));
        Switch();
        return this;
    }

    protected override void OnShapeChanged() => Switch();

    private ShapeSwitch AddPart(GameObject part, bool wide)
    {
        _parts.Add((part, wide));
        Switch();
        return this;
    }

    private void Switch()
    {
        var canvas = World.Ui.CanvasSize;
        bool wide = canvas.X > canvas.Y;
        _wide = wide;
        foreach (var (part, onWide) in _parts)
        {
            if (!part.IsDestroyed && part.ActiveSelf != (onWide == wide))
            {
                part.SetActive(onWide == wide);
            }
        }
        foreach (var (part, tall, wideSize) in _sizes)
        {
            if (!part.IsDestroyed)
            {
                part.SizeDelta = wide ? wideSize : tall;
            }
        }
        foreach (var (box, tallRow, wideRow) in _axes)
        {
            if (box.IsDestroyed)
            {
                continue;
            }
            box.horizontal = wide ? wideRow : tallRow;
            box.Relayout();
        }
    }
}
