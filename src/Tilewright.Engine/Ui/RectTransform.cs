using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Places a UI object inside its parent's rectangle. Canvas units, origin top-left, y grows
/// downward: anchor (0, 0) is the parent's top-left corner, (1, 1) its bottom-right, and a positive
/// anchored y moves the object down.
/// <para>
/// The anchors pick a point (or, when min and max differ, a stretched area) of the parent rect;
/// <see cref="AnchoredPosition"/> is the pivot's offset from that anchor point and
/// <see cref="SizeDelta"/> is added to the stretched area's size. The result is written to the
/// object's <see cref="Transform"/> (local position = pivot relative to the parent's pivot), so
/// scale and rotation tweens, world positions and re-parenting that keeps the world position all
/// work on UI objects; a direct move of the transform is read back as a new anchored position.
/// </para>
/// The parent rect is the one of the direct parent. An object without a UI parent lays itself out
/// in the whole canvas (<see cref="UiSystem.CanvasSize"/>, the window's shape); an object with a
/// <see cref="Canvas"/> and no UI parent always covers it.
/// </summary>
public sealed class RectTransform : Component, IAnchoredTarget
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);

    // The parent-space position last written to (or read back from) the transform; a different
    // value there means something moved the transform directly.
    private Vector2 _written;

    /// <summary>The box laying this rect out, told when its size changes (see <see cref="UiBox"/>).</summary>
    internal UiBox? LaidOutBy;

    /// <summary>A box on this rect itself, told when its own size changes.</summary>
    internal UiBox? OwnBox;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Sync();
            _anchorMin = value;
            Apply();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Sync();
            _anchorMax = value;
            Apply();
        }
    }

    /// <summary>The point the object scales and turns about, as a fraction of its own rect ((0, 0) = top-left).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Sync();
            _pivot = value;
            Apply();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units (y down).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size beyond the stretched anchor area; with point anchors, simply the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            Sync();
            bool changed = _sizeDelta != value;
            _sizeDelta = value;
            Apply();
            if (changed)
            {
                Resized();
            }
        }
    }

    /// <summary>Sets both anchors to one point (no stretch).</summary>
    public void SetAnchors(Vector2 anchor)
    {
        Sync();
        _anchorMin = anchor;
        _anchorMax = anchor;
        Apply();
    }

    /// <summary>Stretches over the whole parent rect, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-2f * inset);
        _anchoredPosition = Vector2.Zero;
        Apply();
        Resized();
    }

    private void Resized()
    {
        LaidOutBy?.ChildChanged();
        OwnBox?.ChildChanged();
        World.Changes.Touched(Transform);
    }

    /// <summary>The rect's size in canvas units (before the transform's scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot)
            {
                return World.Ui.CanvasSize;
            }
            // Point anchors take nothing of the parent's size: no walk up the parents.
            if (_anchorMin == _anchorMax)
            {
                return _sizeDelta;
            }
            var parentSize = ParentRect?.Size ?? World.Ui.CanvasSize;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rect in its own space: relative to the pivot, before scale and rotation.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rect transform, or null for a UI root.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas-space bounds of the rect, scale and rotation of this object and its parents included.</summary>
    public Rect GetCanvasRect()
    {
        EnsureLayout();
        Span<Vector2> corners = stackalloc Vector2[4];
        WriteCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Canvas positions of the corners: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        EnsureLayout();
        WriteCorners(corners);
    }

    /// <summary>The pivot's position on the canvas.</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            EnsureLayout();
            var t = Transform.LocalToWorld.Translation;
            return new Vector2(t.X, t.Y);
        }
    }

    /// <summary>True when the canvas point lies on the rect (scale and rotation included).</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        EnsureLayout();
        return ContainsLaidOut(point);
    }

    /// <summary>Brings this rect and its parents up to date with anchors, sizes and direct transform moves.</summary>
    public void EnsureLayout()
    {
        ParentRect?.EnsureLayout();
        LayoutSelf();
    }

    /// <summary>Lays out this rect alone; parents must be up to date (the UI pass walks top-down).</summary>
    internal void LayoutSelf()
    {
        Sync();
        Apply();
    }

    internal bool ContainsLaidOut(Vector2 point)
    {
        var m = Transform.LocalToWorld;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false; // scaled to nothing
        }
        float dx = point.X - m.M41;
        float dy = point.Y - m.M42;
        float lx = (dx * m.M22 - dy * m.M21) / det;
        float ly = (dy * m.M11 - dx * m.M12) / det;
        var r = Rect;
        return lx >= r.X && lx <= r.XMax && ly >= r.Y && ly <= r.YMax;
    }

    internal void WriteCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = ToCanvas(m, r.X, r.Y);
        corners[1] = ToCanvas(m, r.XMax, r.Y);
        corners[2] = ToCanvas(m, r.XMax, r.YMax);
        corners[3] = ToCanvas(m, r.X, r.YMax);
    }

    private static Vector2 ToCanvas(Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private bool IsCanvasRoot => ParentRect is null && GetComponent<Canvas>() is not null;

    /// <summary>Reads a direct move of the transform back into the anchored position.</summary>
    private void Sync()
    {
        var parent = ParentRect;
        var current = ReadPosition(parent);
        if (current == _written)
        {
            return;
        }
        _written = current;
        if (parent is null && IsCanvasRoot)
        {
            return;
        }
        Frame(parent, out var parentSize, out var parentPivotOffset);
        _anchoredPosition = current + parentPivotOffset - AnchorReference(parentSize);
    }

    /// <summary>Writes the anchored layout to the transform.</summary>
    private void Apply()
    {
        var parent = ParentRect;
        Vector2 desired;
        if (parent is null && IsCanvasRoot)
        {
            desired = World.Ui.CanvasSize * _pivot;
        }
        else
        {
            Frame(parent, out var parentSize, out var parentPivotOffset);
            desired = AnchorReference(parentSize) + _anchoredPosition - parentPivotOffset;
        }
        if (ReadPosition(parent) != desired)
        {
            if (parent is null)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(desired, p.Z);
            }
            else
            {
                var p = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(desired, p.Z);
            }
        }
        // Read back what the transform holds, so float round trips through a parent matrix do not look like moves.
        _written = ReadPosition(parent);
    }

    private Vector2 ReadPosition(RectTransform? parent)
    {
        var p = parent is null ? Transform.Position : Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    private Vector2 AnchorReference(Vector2 parentSize) =>
        parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    private void Frame(RectTransform? parent, out Vector2 size, out Vector2 pivotOffset)
    {
        if (parent is null)
        {
            // A UI root: parent space is the canvas itself, origin at its top-left corner.
            size = World.Ui.CanvasSize;
            pivotOffset = Vector2.Zero;
        }
        else
        {
            size = parent.Size;
            pivotOffset = size * parent._pivot;
        }
    }
}
