using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A second arrangement of a window's parts for a wide canvas: each part given here takes its wide
/// place (anchor, position, size) while the canvas is wider than tall and goes back to the place it
/// was built at otherwise. It arranges when it starts and again only when the canvas changes shape,
/// then fits the window again from its new place (<see cref="fit"/>).
/// </summary>
public sealed class WideArrangement : ShapeFollower
{
    private readonly List<Entry> _entries = [];
    private bool? _wide;

    /// <summary>The window's fitting, run again after a change of arrangement (its card's size may change).</summary>
    public FitToCanvas? fit;

    /// <summary>True while the wide arrangement is in use.</summary>
    public bool IsWide => _wide == true;

    /// <summary>Gives <paramref name="part"/> its place on a wide canvas; its place as built is kept for a tall one.</summary>
    public WideArrangement Wide(RectTransform part, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        var tall = new Place(part.AnchorMin, part.AnchorMax, part.Pivot, part.AnchoredPosition, part.SizeDelta);
        _entries.Add(new Entry(part, tall, new Place(anchor, anchor, part.Pivot, position, size ?? part.SizeDelta)));
        _wide = null;
        Arrange();
        return this;
    }

    protected override void OnShapeChanged() => Arrange();

    private void Arrange()
    {
        var canvas = World.Ui.CanvasSize;
        bool wide = canvas.X > canvas.Y;
        if (_wide == wide)
        {
            return;
        }
        _wide = wide;
        foreach (var e in _entries)
        {
            if (e.Part.IsDestroyed)
            {
                continue;
            }
            var p = wide ? e.WidePlace : e.TallPlace;
            e.Part.AnchorMin = p.AnchorMin;
            e.Part.AnchorMax = p.AnchorMax;
            e.Part.Pivot = p.Pivot;
            e.Part.SizeDelta = p.Size;
            e.Part.AnchoredPosition = p.Position;
        }
        fit?.Rehome();
    }

    private readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    private readonly record struct Entry(RectTransform Part, Place TallPlace, Place WidePlace);
}
