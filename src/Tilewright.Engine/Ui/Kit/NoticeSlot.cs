using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// The one place of the world's notices ("no video ready", save problems, refusals): each shown
/// notice is put where it covers no title, no button and nothing marked <see cref="NoticeKeepClear"/>
/// (the wheel's pointer) of what the player is looking at: the topmost open window, or the game's
/// HUD, side buttons and panels when no window is open. It looks first for room outside the open
/// window's card (the top band, the band under it, the sides of a wide window), then inside the card
/// between its parts; notices shown together stack without covering each other. A notice is placed
/// when it shows and again only when the canvas, the banner's strip or the open windows change.
/// </summary>
public sealed class NoticeSlot
{
    private const float Step = 12f;
    private const float Gap = 12f;

    private readonly World _world;
    private readonly List<Notice> _shown = [];
    private readonly List<Rect> _avoid = [];
    private readonly List<Rect> _cards = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Text> _texts = [];
    private readonly List<NoticeKeepClear> _marks = [];
    private bool _placing;

    internal NoticeSlot(World world)
    {
        _world = world;
        world.Ui.ShapeChanged += PlaceAll;
        world.Ui.WindowsChanged += PlaceAll;
    }

    /// <summary>What the last placement kept clear of, canvas units (grown by the gap).</summary>
    public IReadOnlyList<Rect> KeptClear => _avoid;

    /// <summary>The notices showing now, in the order they came.</summary>
    public IReadOnlyList<Notice> Shown => _shown;

    internal void Add(Notice notice)
    {
        if (!_shown.Contains(notice))
        {
            _shown.Add(notice);
        }
        PlaceAll();
    }

    internal void Remove(Notice notice)
    {
        if (_shown.Remove(notice))
        {
            PlaceAll();
        }
    }

    /// <summary>Places every shown notice again, in the order they came.</summary>
    public void PlaceAll()
    {
        if (_placing || _shown.Count == 0)
        {
            return;
        }
        _placing = true;
        try
        {
            _world.Ui.UpdateLayout();
            Gather();
            foreach (var notice in _shown)
            {
                if (notice is { IsDestroyed: false } && notice.GetComponent<RectTransform>() is { } rect)
                {
                    var placed = Place(rect);
                    _avoid.Add(placed);
                    _cards.Add(placed);
                }
            }
        }
        finally
        {
            _placing = false;
        }
    }

    private Rect Place(RectTransform rect)
    {
        var full = rect.Size;
        var canvas = _world.Ui.CanvasSize;
        float bottom = canvas.Y - _world.Ui.ReservedBottom - UiSizes.Margin;
        float top = ScreenRegions.TopInset;
        // Smaller only as far as its smallest label stays readable.
        float floor = Math.Clamp(CanvasScaler.MinTextPixels / (UiSizes.MinFont * _world.Ui.Scale), 0.5f, 1f);
        // Outside the window's card first, then anywhere clear of its parts; full size first, then smaller.
        for (int pass = 0; pass < 2; pass++)
        {
            for (float s = 1f; s >= floor - 1e-3f; s -= 0.1f)
            {
                var size = full * MathF.Max(s, floor);
                for (float y = top; y + size.Y <= bottom; y += Step)
                {
                    for (int i = 0; i < canvas.X; i++)
                    {
                        // Nearest the middle first, alternating sides.
                        float dx = (i + 1) / 2 * Step * 2f * (i % 2 == 0 ? 1f : -1f);
                        float x = canvas.X / 2f + dx;
                        if (x - size.X / 2f < UiSizes.Margin || x + size.X / 2f > canvas.X - UiSizes.Margin)
                        {
                            if (MathF.Abs(dx) > canvas.X / 2f)
                            {
                                break;
                            }
                            continue;
                        }
                        var candidate = new Rect(x - size.X / 2f, y, size.X, size.Y);
                        if (IsClear(candidate, pass == 0))
                        {
                            return Put(rect, candidate, MathF.Max(s, floor));
                        }
                    }
                }
                if (s <= floor)
                {
                    break;
                }
            }
        }
        // Nowhere clear (a window filling the screen): the top band, as close to the top as it goes.
        return Put(rect, new Rect((canvas.X - full.X) / 2f, top, full.X, full.Y), 1f);
    }

    private bool IsClear(Rect r, bool outsideCards)
    {
        var list = outsideCards ? _cards : _avoid;
        foreach (var a in list)
        {
            if (Overlap(a, r))
            {
                return false;
            }
        }
        if (outsideCards)
        {
            foreach (var a in _avoid)
            {
                if (Overlap(a, r))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static Rect Put(RectTransform rect, Rect at, float scale)
    {
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = at.Center;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return at;
    }

    /// <summary>What the notices keep clear of: the top open window's parts (or the game's when none is open), and its card.</summary>
    private void Gather()
    {
        _avoid.Clear();
        _cards.Clear();
        var window = _world.Ui.TopWindow;
        if (window is not null)
        {
            var area = window.Transform.Parent?.GameObject ?? window.GameObject;
            if (window.window is { } card && card.GetComponent<RectTransform>() is { } cardRect && cardRect.GetCanvasRect() is var c
                && c.Width < _world.Ui.CanvasSize.X - 1f)
            {
                _cards.Add(Grow(c));
            }
            Collect(area);
            return;
        }
        var canvases = _world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            // Labels that follow the level (world signs) may be covered; the HUD and what lies over it may not.
            if (canvases[i] is { IsActiveAndEnabled: true, SortOrder: >= UiLayer.Hud and < UiLayer.Notices } canvas)
            {
                Collect(canvas.GameObject);
            }
        }
    }

    private void Collect(GameObject root)
    {
        _buttons.Clear();
        _texts.Clear();
        _marks.Clear();
        root.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
        {
            AddShown(b.Transform, b.RectTransform);
        }
        root.GetComponentsInChildren(_texts);
        foreach (var t in _texts)
        {
            if (t.Enabled && t.text.Length > 0)
            {
                AddShown(t.Transform, t.RectTransform);
            }
        }
        root.GetComponentsInChildren(_marks);
        foreach (var m in _marks)
        {
            if (m.GetComponent<RectTransform>() is { } r)
            {
                AddShown(m.Transform, r);
            }
        }
    }

    private void AddShown(Transform t, RectTransform rect)
    {
        if (!t.GameObject.ActiveInHierarchy || t.GameObject.GetComponent<Notice>() is not null)
        {
            return;
        }
        var scale = t.LossyScale;
        if (MathF.Abs(scale.X) < 0.01f || MathF.Abs(scale.Y) < 0.01f)
        {
            return;
        }
        var r = rect.GetCanvasRect();
        var canvas = _world.Ui.CanvasSize;
        if (r.XMax > 0f && r.YMax > 0f && r.X < canvas.X && r.Y < canvas.Y)
        {
            _avoid.Add(Grow(r));
        }
    }

    private static Rect Grow(Rect r) => new(r.X - Gap, r.Y - Gap, r.Width + 2f * Gap, r.Height + 2f * Gap);

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}

/// <summary>A notice: while it is switched on, the world's notice slot (<see cref="UiSystem.Notices"/>) places it.</summary>
public sealed class Notice : Component
{
    protected override void OnEnable() => World.Ui.Notices.Add(this);

    protected override void OnDisable() => World.Ui.Notices.Remove(this);

    protected override void OnDestroy() => World.Ui.Notices.Remove(this);
}

/// <summary>Marks a part of a window that no notice may cover though it is neither a title nor a button (the wheel's pointer).</summary>
public sealed class NoticeKeepClear : Component
{
}
