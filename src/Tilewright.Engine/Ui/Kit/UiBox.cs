using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A row or column that lays out its direct children: inside its padding, one after the other
/// along its axis with <see cref="spacing"/> between them, placed along the axis by
/// <see cref="justify"/> and across it by <see cref="align"/> (0 start, 0.5 middle, 1 end). A child
/// keeps its own size, or with a weight (<see cref="SetWeight"/>) takes that share of the room
/// the fixed children leave. With <see cref="fitContent"/> the box takes the size of what it
/// holds, so the box it sits in lays out again too. It lays out when it starts and again only
/// when a child is switched on or off, is added, changes size, or the box itself changes size
/// (the canvas changed shape): never by looking every frame.
/// An <see cref="overlay"/> box lays its children over each other instead, each at its own spot
/// of the room inside the padding (<see cref="SetSpot"/>: (0, 0) top-left, (1, 1) bottom-right;
/// the middle unless set), and a weighted child fills that room: a card's close button, a badge
/// on a button's corner, a label over its picture.
/// </summary>
public sealed class UiBox : Component
{
    public bool horizontal;
    public float spacing;
    public Vector4 padding;   // left, top, right, bottom
    public float align = 0.5f;
    public float justify;
    public bool fitContent;
    public bool reverse;

    /// <summary>Children over each other, each at its spot, instead of one after the other.</summary>
    public bool overlay;

    /// <summary>A column that turns into a row while the canvas is wider than it is tall (an arrangement per shape).</summary>
    public bool rowWhenWide;

    private readonly List<RectTransform> _items = [];
    private readonly Dictionary<RectTransform, float> _weights = [];
    private readonly Dictionary<RectTransform, Vector2> _spots = [];
    private bool _laying;
    private Action? _onShape;
    private Action? _onParent;
    private Transform? _watchedParent;
    private Vector2 _laidSize;

    /// <summary>How many times this box has laid out (tests tell a reacting box from one that polls).</summary>
    public int Layouts { get; private set; }

    /// <summary>Puts <paramref name="item"/> at the end of this box.</summary>
    public RectTransform Add(RectTransform item)
    {
        if (item.Transform.Parent != Transform)
        {
            item.Transform.SetParent(Transform, worldPositionStays: false);
        }
        Track(item);
        Relayout();
        return item;
    }

    /// <summary>Gives <paramref name="item"/> a share of the free room along the axis (0: its own size).</summary>
    public void SetWeight(RectTransform item, float weight)
    {
        if (weight > 0f && float.IsFinite(weight))
        {
            _weights[item] = weight;
        }
        else
        {
            _weights.Remove(item);
        }
        Relayout();
    }

    /// <summary>Where <paramref name="item"/> sits in an overlay box: (0, 0) top-left, (1, 1) bottom-right of the room inside the padding.</summary>
    public RectTransform SetSpot(RectTransform item, Vector2 spot)
    {
        _spots[item] = Vector2.Clamp(spot, Vector2.Zero, Vector2.One);
        Relayout();
        return item;
    }

    /// <summary>Lays the children out now.</summary>
    public void Relayout()
    {
        if (_laying || GetComponent<RectTransform>() is not { } self)
        {
            return;
        }
        _laying = true;
        try
        {
            Lay(self);
        }
        finally
        {
            _laying = false;
        }
    }

    internal void ChildChanged() => Relayout();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is { } self)
        {
            self.OwnBox = this;
        }
    }

    protected override void OnEnable()
    {
        _onShape ??= Relayout;
        World.Ui.ShapeChanged += _onShape;
        // A box stretched over its parent (a tree's box over a card) takes the parent's size: a
        // resize of the parent alone is told only to the parent's watchers.
        if (GetComponent<RectTransform>() is { } self && self.AnchorMin != self.AnchorMax && Transform.Parent is { } parent)
        {
            _onParent ??= ParentChanged;
            _watchedParent = parent;
            World.Changes.Watch(parent, _onParent);
        }
        Relayout();
    }

    protected override void Start() => Relayout();

    protected override void OnDisable()
    {
        World.Ui.ShapeChanged -= _onShape;
        if (_watchedParent is not null)
        {
            World.Changes.Unwatch(_watchedParent, _onParent!);
            _watchedParent = null;
        }
    }

    // The parent moved or changed size: only a new size lays the box out again.
    private void ParentChanged()
    {
        if (GetComponent<RectTransform>() is { } self && self.Size != _laidSize)
        {
            Relayout();
        }
    }

    private void Track(RectTransform item)
    {
        item.LaidOutBy = this;
        // A part moved from another box tells this one from now on.
        (item.GetComponent<UiBoxItem>() ?? item.GameObject.AddComponent<UiBoxItem>()).box = this;
    }

    private void Lay(RectTransform self)
    {
        Layouts++;
        bool horizontal = this.horizontal || (rowWhenWide && World.Ui.CanvasSize.X > World.Ui.CanvasSize.Y);
        _items.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.GetComponent<RectTransform>() is { } rect)
            {
                if (rect.LaidOutBy != this)
                {
                    Track(rect);
                }
                if (child.ActiveSelf)
                {
                    _items.Add(rect);
                }
            }
        }
        if (reverse)
        {
            _items.Reverse();
        }
        var size = self.Size;
        _laidSize = size;
        var inner = new Vector2(size.X - padding.X - padding.Z, size.Y - padding.Y - padding.W);
        if (overlay)
        {
            LayOver(inner);
            return;
        }
        float fixedLength = 0f;
        float weights = 0f;
        float cross = 0f;
        foreach (var item in _items)
        {
            var s = item.SizeDelta;
            if (_weights.TryGetValue(item, out float w))
            {
                weights += w;
            }
            else
            {
                fixedLength += horizontal ? s.X : s.Y;
            }
            cross = MathF.Max(cross, horizontal ? s.Y : s.X);
        }
        float gaps = spacing * Math.Max(0, _items.Count - 1);
        float axisRoom = horizontal ? inner.X : inner.Y;
        float free = MathF.Max(0f, axisRoom - fixedLength - gaps);
        float content = weights > 0f ? MathF.Max(axisRoom, fixedLength + gaps) : fixedLength + gaps;
        if (fitContent && weights <= 0f)
        {
            var fitted = horizontal
                ? new Vector2(content + padding.X + padding.Z, cross + padding.Y + padding.W)
                : new Vector2(cross + padding.X + padding.Z, content + padding.Y + padding.W);
            if (self.AnchorMin == self.AnchorMax && self.SizeDelta != fitted)
            {
                self.SizeDelta = fitted; // tells the box this one sits in
                size = fitted;
                inner = new Vector2(size.X - padding.X - padding.Z, size.Y - padding.Y - padding.W);
                axisRoom = horizontal ? inner.X : inner.Y;
            }
        }
        float at = (horizontal ? padding.X : padding.Y) + (axisRoom - content) * justify;
        foreach (var item in _items)
        {
            var s = item.SizeDelta;
            float along = horizontal ? s.X : s.Y;
            if (_weights.TryGetValue(item, out float w))
            {
                along = free * w / weights;
                var grown = horizontal ? new Vector2(along, s.Y) : new Vector2(s.X, along);
                if (grown != s)
                {
                    item.SizeDelta = grown;
                    s = grown;
                }
            }
            float across = horizontal ? s.Y : s.X;
            float crossRoom = horizontal ? inner.Y : inner.X;
            float crossAt = (horizontal ? padding.Y : padding.X) + (crossRoom - across) * align + across / 2f;
            var centre = horizontal ? new Vector2(at + along / 2f, crossAt) : new Vector2(crossAt, at + along / 2f);
            Settle(item, centre);
            at += along + spacing;
        }
    }

    private void LayOver(Vector2 inner)
    {
        foreach (var item in _items)
        {
            var s = item.SizeDelta;
            if (_weights.ContainsKey(item))
            {
                var filled = Vector2.Max(Vector2.Zero, inner);
                if (filled != s)
                {
                    item.SizeDelta = filled;
                    s = filled;
                }
            }
            var spot = _spots.TryGetValue(item, out var at) ? at : new Vector2(0.5f);
            var centre = new Vector2(padding.X, padding.Y) + (inner - s) * spot + s / 2f;
            Settle(item, centre);
        }
    }

    private static void Settle(RectTransform item, Vector2 centre)
    {
        if (item.AnchorMin != Vector2.Zero || item.AnchorMax != Vector2.Zero)
        {
            item.SetAnchors(Vector2.Zero);
        }
        if (item.Pivot != new Vector2(0.5f))
        {
            item.Pivot = new Vector2(0.5f);
        }
        if (item.AnchoredPosition != centre)
        {
            item.AnchoredPosition = centre;
        }
    }
}

/// <summary>Tells a box when one of its children is switched on or off.</summary>
public sealed class UiBoxItem : Component
{
    internal UiBox? box;

    protected override void OnEnable() => box?.ChildChanged();

    protected override void OnDisable()
    {
        if (box is { IsDestroyed: false })
        {
            box.ChildChanged();
        }
    }
}
