namespace Tilewright.Engine;

/// <summary>
/// The per-world state the kit's layout reacts to: the canvas shape, the bottom strip another
/// owner reserves (the banner), and which modal windows are open. Parts subscribe to the change
/// events instead of re-reading the layout every frame.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<WindowDim> _openModals = [];
    private NoticeSlot? _notices;

    /// <summary>The one place of this world's notices.</summary>
    public NoticeSlot Notices => _notices ??= new NoticeSlot(_world);

    /// <summary>The open window drawn on top (its canvas sorts highest), or null.</summary>
    public WindowDim? TopWindow
    {
        get
        {
            WindowDim? top = null;
            int best = int.MinValue;
            foreach (var modal in _openModals)
            {
                int order = modal.OwnCanvas?.SortOrder ?? int.MinValue;
                if (top is null || order >= best)
                {
                    top = modal;
                    best = order;
                }
            }
            return top;
        }
    }

    /// <summary>The canvas changed shape or the reserved strip changed: regions and fitted cards lay out again.</summary>
    public event Action? ShapeChanged;

    /// <summary>A modal window opened or closed.</summary>
    public event Action? WindowsChanged;

    /// <summary>Height of the bottom strip something else owns (the banner while it shows), canvas units; 0 when free.</summary>
    public float ReservedBottom { get; private set; }

    /// <summary>True while a modal window of this world is open.</summary>
    public bool AnyWindowOpen => _openModals.Count > 0;

    /// <summary>True while an open window holds the player (it must be answered before play goes on).</summary>
    public bool HoldingWindowOpen
    {
        get
        {
            foreach (var modal in _openModals)
            {
                if (modal.holdsPlayer)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Reserves (or, with 0, frees) the bottom strip; a bad height frees it.</summary>
    public void SetReservedBottom(float height)
    {
        float h = float.IsFinite(height) ? Math.Max(0f, height) : 0f;
        if (h != ReservedBottom)
        {
            ReservedBottom = h;
            RaiseShapeChanged();
        }
    }

    /// <summary>The open windows inside <paramref name="canvas"/>'s own tree.</summary>
    public bool HasOpenWindowIn(Canvas canvas)
    {
        foreach (var modal in _openModals)
        {
            if (modal.OwnCanvas == canvas)
            {
                return true;
            }
        }
        return false;
    }

    internal void SetOpen(WindowDim modal, bool open)
    {
        bool changed = open ? AddOnce(modal) : _openModals.Remove(modal);
        if (changed)
        {
            WindowsChanged?.Invoke();
        }
    }

    private bool AddOnce(WindowDim modal)
    {
        if (_openModals.Contains(modal))
        {
            return false;
        }
        _openModals.Add(modal);
        return true;
    }

    private void RaiseShapeChanged() => ShapeChanged?.Invoke();
}
