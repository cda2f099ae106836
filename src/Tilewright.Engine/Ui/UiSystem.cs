using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// The UI of a world: the enabled canvases in draw order, their layout, and the pointer routing
/// that runs at the start of every frame. The topmost raycast target under a press takes it (the
/// last canvas in sort order first, and inside a canvas the last object in hierarchy order); a
/// press no raycast target took goes to a joystick whose rect holds it. A button's click handlers
/// run inside this step, one at a time, each one's exception logged and passed over. While the world
/// is suspended only overlay canvases take the pointer and the joysticks rest.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Joystick> _joysticks = [];
    private long _enableSequence;
    private Button? _pressedButton;
    private Joystick? _draggedJoystick;

    internal UiSystem(World world) => _world = world;

    /// <summary>
    /// The logical size every canvas root covers, in canvas units. The reference 1080x1920 until the
    /// host fits the UI to a window (<see cref="FitToWindow"/>); headless tests set any size the same way.
    /// </summary>
    public Vector2 CanvasSize { get; private set; } = Canvas.ReferenceSize;

    /// <summary>Screen pixels per canvas unit (1 until fitted to a window): a label of size s is s * Scale pixels high.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The UI scale changed (a new window size): what is judged in screen pixels looks again.</summary>
    public event Action? ScaleChanged;

    /// <summary>The window size the UI was last fitted to; the reference size until then.</summary>
    public Vector2 WindowSize { get; private set; } = Canvas.ReferenceSize;

    /// <summary>Screen point to canvas point and back for the current fit (no offset: the canvas covers the window).</summary>
    public CanvasMapping Mapping => new(Scale, Vector2.Zero);

    /// <summary>
    /// Fits the canvas to a window of <paramref name="windowSize"/> pixels (see <see cref="CanvasScaler"/>).
    /// An unusable size (a minimised window's 0x0) keeps the last fit; false then.
    /// </summary>
    public bool FitToWindow(Vector2 windowSize)
    {
        if (!CanvasScaler.IsUsable(windowSize))
        {
            return false;
        }
        WindowSize = windowSize;
        float scale = CanvasScaler.ScaleFor(windowSize);
        bool rescaled = scale != Scale;
        Scale = scale;
        var size = CanvasScaler.CanvasSizeFor(windowSize);
        if (size != CanvasSize)
        {
            CanvasSize = size;
            RaiseShapeChanged();
        }
        if (rescaled)
        {
            ScaleChanged?.Invoke();
        }
        return true;
    }

    /// <summary>Enabled canvases in draw order: the last one draws on top and takes the pointer first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button held down by the current press, if any.</summary>
    public Button? PressedButton => _pressedButton;

    /// <summary>Brings every rect of every enabled canvas up to date (before hit tests and drawing).</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                canvas.RectTransform.EnsureLayout();
                LayoutChildren(canvas.GameObject);
            }
        }
    }

    /// <summary>The topmost raycast target under <paramref name="canvasPoint"/>, or null. Lay out first.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        bool overlaysOnly = _world.IsSuspended;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || (overlaysOnly && !canvas.IsOverlay))
            {
                continue;
            }
            var hit = RaycastTree(canvas.GameObject, canvasPoint);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>True for a canvas object: nested canvases draw and take the pointer on their own, not with their parents.</summary>
    public static bool IsOwnCanvas(GameObject obj) => obj.GetComponent<Canvas>() is { Registered: true };

    internal void ProcessInput()
    {
        var input = _world.Input;
        input.Latch();
        UpdateLayout();
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    OnDown(input, e.Position);
                    break;
                case PointerEventKind.Move:
                    OnMove(e.Position);
                    break;
                default:
                    OnUp(e.Position);
                    break;
            }
        }
        input.PointerOverUi = Raycast(input.PointerPosition) is not null;
        var axis = _world.IsSuspended ? Vector2.Zero : input.MoveAxis;
        for (int i = 0; i < _joysticks.Count; i++)
        {
            _joysticks[i].FollowAxis(axis);
        }
    }

    /// <summary>The world is being suspended: a joystick drag ends and a pressed button is let go without a click.</summary>
    internal void ReleaseForSuspension()
    {
        if (_pressedButton is { } pressed)
        {
            _pressedButton = null;
            pressed.IsPressed = false;
        }
        if (_draggedJoystick is { } joystick)
        {
            _draggedJoystick = null;
            joystick.EndDrag();
        }
        for (int i = 0; i < _joysticks.Count; i++)
        {
            _joysticks[i].FollowAxis(Vector2.Zero);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.Registered)
        {
            return;
        }
        canvas.Registered = true;
        canvas.EnableSequence = ++_enableSequence;
        Insert(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvas.Registered)
        {
            return;
        }
        canvas.Registered = false;
        _canvases.Remove(canvas);
    }

    internal void Resort(Canvas canvas)
    {
        _canvases.Remove(canvas);
        Insert(canvas);
    }

    internal void CancelPress(Button button)
    {
        if (_pressedButton == button)
        {
            _pressedButton = null;
        }
    }

    internal void Register(Joystick joystick)
    {
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    internal void Unregister(Joystick joystick)
    {
        _joysticks.Remove(joystick);
        if (_draggedJoystick == joystick)
        {
            _draggedJoystick = null;
        }
    }

    private void Insert(Canvas canvas)
    {
        int i = _canvases.Count;
        while (i > 0 && Comes(canvas, _canvases[i - 1]))
        {
            i--;
        }
        _canvases.Insert(i, canvas);
    }

    /// <summary>True when <paramref name="a"/> draws before <paramref name="b"/>.</summary>
    private static bool Comes(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence);

    private void OnDown(InputState input, Vector2 point)
    {
        var hit = Raycast(point);
        if (hit is not null)
        {
            input.PressConsumedByUi = true;
            var button = ButtonOf(hit);
            if (button is { interactable: true })
            {
                _pressedButton = button;
                button.IsPressed = true;
            }
            return;
        }
        // Behind an overlay the game takes no input: a press beside the overlay's targets is dropped.
        input.PressConsumedByUi = _world.IsSuspended;
        if (_world.IsSuspended)
        {
            return;
        }
        var joystick = JoystickAt(point);
        if (joystick is not null)
        {
            _draggedJoystick = joystick;
            joystick.BeginDrag(point);
        }
    }

    private void OnMove(Vector2 point)
    {
        if (_pressedButton is { } pressed)
        {
            pressed.IsPressed = IsLive(pressed) && ButtonOf(Raycast(point)) == pressed;
        }
        _draggedJoystick?.DragTo(point);
    }

    private void OnUp(Vector2 point)
    {
        if (_pressedButton is { } pressed)
        {
            _pressedButton = null;
            pressed.IsPressed = false;
            if (IsLive(pressed) && pressed.interactable && ButtonOf(Raycast(point)) == pressed)
            {
                Click(pressed);
            }
        }
        if (_draggedJoystick is { } joystick)
        {
            _draggedJoystick = null;
            joystick.EndDrag();
        }
    }

    private void Click(Button button)
    {
        button.onClick.InvokeIsolated((_world, button), static (s, e) => s._world.ReportHookException(s.button, "onClick", e));
        // Handlers may have moved, shown or built UI; later events of this frame see the new layout.
        UpdateLayout();
    }

    private static bool IsLive(Button button) => button.IsActiveAndEnabled;

    /// <summary>The enabled button on the hit object or its nearest ancestor; it takes the press even when not interactable.</summary>
    private static Button? ButtonOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.GameObject;
            var button = obj.GetComponent<Button>();
            if (button is { Enabled: true })
            {
                return button;
            }
            if (obj.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private Joystick? JoystickAt(Vector2 point)
    {
        for (int i = _joysticks.Count - 1; i >= 0; i--)
        {
            var joystick = _joysticks[i];
            if (joystick.IsActiveAndEnabled && joystick.RectTransform.ContainsLaidOut(point))
            {
                return joystick;
            }
        }
        return null;
    }

    private static void LayoutChildren(GameObject obj)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || IsOwnCanvas(child))
            {
                continue;
            }
            child.GetComponent<RectTransform>()?.LayoutSelf();
            LayoutChildren(child);
        }
    }

    private static Graphic? RaycastTree(GameObject obj, Vector2 point)
    {
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroying || IsOwnCanvas(child))
            {
                continue;
            }
            var hit = RaycastTree(child, point);
            if (hit is not null)
            {
                return hit;
            }
        }
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { raycastTarget: true, Enabled: true, IsDestroyed: false } graphic
                && graphic.RectTransform.ContainsLaidOut(point))
            {
                return graphic;
            }
        }
        return null;
    }
}
