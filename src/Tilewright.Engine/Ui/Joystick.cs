using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A floating on-screen joystick. A press inside its rect that no raycast target took makes the
/// <see cref="background"/> ring appear where the pointer went down; the <see cref="handle"/> knob
/// follows the drag, held within <see cref="Radius"/>; on release both hide and the values go back
/// to zero. Nothing of it shows while nobody steers: a resting ring would sit on the game (in a
/// short landscape window, on the roller itself). <see cref="Horizontal"/> and <see cref="Vertical"/> are in -1..1 with y up (dragging up
/// the screen gives a positive vertical). When no drag is going on, held direction keys or a
/// gamepad stick (<see cref="InputState.MoveAxis"/>) give the same values. The values are
/// brought up to date at the start of every frame, before any frame step reads them.
/// </summary>
public sealed class Joystick : Component
{
    public const float DefaultBackgroundSize = 300f;
    public const float DefaultHandleSize = 130f;

    /// <summary>The ring shown where the press landed; built at creation when not set.</summary>
    public RectTransform? background;

    /// <summary>The knob that follows the drag (a child of the background); built with the background when not set.</summary>
    public RectTransform? handle;

    /// <summary>How far the knob travels, as a fraction of the background's half width.</summary>
    public float handleRange = 1f;

    /// <summary>Pushes shorter than this (0..1) read as zero. 0 by default: the game applies its own threshold.</summary>
    public float deadZone;

    /// <summary>Snap each axis to -1, 0 or 1 by the eight main directions.</summary>
    public bool snapX;

    public bool snapY;

    /// <summary>
    /// Without a drag, held keys or a stick show the ring at <see cref="idlePosition"/> with the knob
    /// pushed their way, so the on-screen stick tells what steers; it hides again when they let go.
    /// </summary>
    public bool showWhenIdle;

    /// <summary>Where the resting ring sits from the canvas's bottom centre (y down: negative is up).</summary>
    public Vector2 restOffset = new(0f, -360f);

    /// <summary>Canvas point of the resting ring: <see cref="restOffset"/> from the bottom centre, above a reserved bottom strip.</summary>
    public Vector2 idlePosition
    {
        get
        {
            var canvas = World.Ui.CanvasSize;
            return new Vector2(canvas.X / 2f, canvas.Y - ReservedStrip.Bottom(World)) + restOffset;
        }
    }

    private Vector2 _center;

    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>The pointer is dragging the joystick.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The joystick is being steered: by the pointer, or by held keys or a stick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Travel of the knob from the centre, in canvas units.</summary>
    public float Radius
    {
        get
        {
            float half = background is { IsDestroyed: false } ? background.Size.X * 0.5f : DefaultBackgroundSize * 0.5f;
            return Math.Max(1f, half * handleRange);
        }
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (background is null)
        {
            BuildDefaultLook();
        }
        Rest();
    }

    protected override void OnEnable() => World.Ui.Register(this);

    protected override void OnDisable()
    {
        World.Ui.Unregister(this);
        Release();
    }

    internal void BeginDrag(Vector2 point)
    {
        IsDragging = true;
        IsHeld = true;
        _center = point;
        SetVisible(true);
        if (background is { IsDestroyed: false })
        {
            MoveTo(background, point);
        }
        DragTo(point);
    }

    internal void DragTo(Vector2 point)
    {
        if (!IsDragging)
        {
            return;
        }
        float radius = Radius;
        var delta = point - _center;
        float length = delta.Length();
        if (length > radius)
        {
            delta *= radius / length;
        }
        if (handle is { IsDestroyed: false })
        {
            MoveTo(handle, _center + delta);
        }
        // Canvas y grows downward; the joystick's vertical grows upward.
        SetValues(new Vector2(delta.X / radius, -delta.Y / radius));
    }

    internal void EndDrag() => Release();

    /// <summary>Outside a drag: the keyboard / gamepad direction, or zero.</summary>
    internal void FollowAxis(Vector2 axis)
    {
        if (IsDragging)
        {
            return;
        }
        if (!float.IsFinite(axis.X) || !float.IsFinite(axis.Y))
        {
            axis = Vector2.Zero;
        }
        float length = axis.Length();
        if (length > 1f)
        {
            axis /= length;
        }
        IsHeld = axis != Vector2.Zero;
        SetValues(axis);
        SetVisible(showWhenIdle && IsHeld);
        if (showWhenIdle && handle is { IsDestroyed: false })
        {
            // The resting place follows the canvas's shape and the reserved strip; keys and sticks
            // move the resting knob, so the on-screen stick always tells the truth.
            var rest = idlePosition;
            if (background is { IsDestroyed: false })
            {
                MoveTo(background, rest);
            }
            MoveTo(handle, rest + new Vector2(Horizontal, -Vertical) * Radius);
        }
    }

    private void Release()
    {
        IsDragging = false;
        IsHeld = false;
        Horizontal = 0f;
        Vertical = 0f;
        Rest();
    }

    private void Rest()
    {
        SetVisible(false);
        if (showWhenIdle && background is { IsDestroyed: false })
        {
            MoveTo(background, idlePosition);
            if (handle is { IsDestroyed: false })
            {
                MoveTo(handle, idlePosition);
            }
        }
    }

    private void SetValues(Vector2 value)
    {
        if (value.Length() < deadZone)
        {
            value = Vector2.Zero;
        }
        float x = snapX ? Snap(value, horizontal: true) : value.X;
        float y = snapY ? Snap(value, horizontal: false) : value.Y;
        Horizontal = Math.Clamp(x, -1f, 1f);
        Vertical = Math.Clamp(y, -1f, 1f);
    }

    /// <summary>Eight-way snapping: an axis reads ±1 unless the push lies within 22.5° of the other axis.</summary>
    private static float Snap(Vector2 value, bool horizontal)
    {
        float own = horizontal ? value.X : value.Y;
        if (own == 0f)
        {
            return 0f;
        }
        float other = horizontal ? value.Y : value.X;
        float angleFromOther = MathF.Atan2(MathF.Abs(own), MathF.Abs(other)) * MathUtil.Rad2Deg;
        return angleFromOther < 22.5f ? 0f : MathF.Sign(own);
    }

    private void SetVisible(bool visible)
    {
        if (background is { IsDestroyed: false } && background.GameObject.ActiveSelf != visible)
        {
            background.GameObject.SetActive(visible);
        }
    }

    private static void MoveTo(RectTransform rect, Vector2 canvasPoint)
    {
        var z = rect.Transform.Position.Z;
        rect.Transform.Position = new Vector3(canvasPoint, z);
    }

    private void BuildDefaultLook()
    {
        var ring = World.CreateImage("JoystickBackground", GameObject, Sprite.Ring(DefaultBackgroundSize, 0.1f), new Color(255, 255, 255, 150));
        ring.raycastTarget = false;
        ring.SetNativeSize();
        var knob = World.CreateImage("JoystickHandle", ring.GameObject, Sprite.Circle(DefaultHandleSize), new Color(255, 255, 255, 210));
        knob.raycastTarget = false;
        knob.SetNativeSize();
        background = ring.RectTransform;
        handle = knob.RectTransform;
    }
}
