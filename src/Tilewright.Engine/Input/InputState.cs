using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// What the player does this frame, in canvas coordinates (<see cref="UiSystem.CanvasSize"/>, origin top-left, y down).
/// The window backend or a script (tests, autoplay) feeds pointer and key changes whenever it
/// likes; they queue up and the world takes them all at the start of its next frame, so a press
/// and a release that both arrive between two frames are both seen: that frame reports
/// <see cref="PointerPressed"/> and <see cref="PointerReleased"/> and the UI gets the click.
/// Everything a frame reads stays the same for the whole frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<PointerEvent> _pending = [];
    private readonly List<PointerEvent> _frameEvents = [];
    private readonly List<(Key Key, bool Down)> _pendingKeys = [];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];
    private readonly bool[] _pendingKeyDown = new bool[KeyCount];
    private bool _pendingDown;
    private Vector2 _pendingPosition;
    private Vector2 _position;

    /// <summary>Primary pointer (first mouse button or first touch) position on the canvas this frame.
    /// Setting it queues a move, like <see cref="PointerMoveTo"/>.</summary>
    public Vector2 PointerPosition
    {
        get => _position;
        set
        {
            _position = value;
            PointerMoveTo(value);
        }
    }

    /// <summary>The primary pointer is down at the end of this frame's input.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>A press began this frame (even if it was released again before the frame).</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>A press ended this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Where the latest press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>The pointer is over a raycast target of the UI (set by the UI at the start of the frame).</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>The latest press landed on a raycast target of the UI, so it steers nothing.</summary>
    public bool PressConsumedByUi { get; internal set; }

    /// <summary>Keyboard or gamepad direction, x right and y up, length at most 1; zero when nothing is held.</summary>
    public Vector2 MoveAxis { get; set; }

    /// <summary>The pointer is down or a direction is held: held direction keys count as a held pointer.</summary>
    public bool PointerHeld => PointerDown || MoveAxis != Vector2.Zero;

    /// <summary>This frame's pointer changes in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _frameEvents;

    public bool IsKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>The key went down this frame (even if it came up again before the frame).</summary>
    public bool WasKeyPressed(Key key) => _keyPressed[(int)key];

    public bool WasKeyReleased(Key key) => _keyReleased[(int)key];

    /// <summary>Clears this frame's one-frame flags. Optional: the world does it when it takes the next frame's input.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);
    }

    /// <summary>Level-style feeding: the pointer's state now; changes become events.</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        if (down && !_pendingDown)
        {
            PointerDownAt(position);
        }
        else if (!down && _pendingDown)
        {
            PointerUpAt(position);
        }
        else if (position != _pendingPosition)
        {
            PointerMoveTo(position);
        }
    }

    /// <summary>The primary pointer goes down at <paramref name="position"/> (a second down while down is a move).</summary>
    public void PointerDownAt(Vector2 position) =>
        Queue(_pendingDown ? PointerEventKind.Move : PointerEventKind.Down, position);

    public void PointerMoveTo(Vector2 position)
    {
        if (position != _pendingPosition)
        {
            Queue(PointerEventKind.Move, position);
        }
    }

    /// <summary>The primary pointer comes up at <paramref name="position"/> (an up while up is a move).</summary>
    public void PointerUpAt(Vector2 position) =>
        Queue(_pendingDown ? PointerEventKind.Up : PointerEventKind.Move, position);

    /// <summary>A key changes state; a down while down (key repeat) is ignored.</summary>
    public void SetKey(Key key, bool down)
    {
        if (_pendingKeyDown[(int)key] == down)
        {
            return;
        }
        _pendingKeyDown[(int)key] = down;
        _pendingKeys.Add((key, down));
    }

    /// <summary>A key goes down and up again before the next frame (a tap the next frame still sees).</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Takes everything queued since the last frame as this frame's input.</summary>
    internal void Latch()
    {
        BeginFrame();
        _frameEvents.Clear();
        _frameEvents.AddRange(_pending);
        _pending.Clear();
        for (int i = 0; i < _frameEvents.Count; i++)
        {
            var e = _frameEvents[i];
            _position = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    PointerDown = true;
                    PointerPressed = true;
                    PressPosition = e.Position;
                    break;
                case PointerEventKind.Up:
                    PointerDown = false;
                    PointerReleased = true;
                    break;
            }
        }
        for (int i = 0; i < _pendingKeys.Count; i++)
        {
            var (key, down) = _pendingKeys[i];
            _keyDown[(int)key] = down;
            if (down)
            {
                _keyPressed[(int)key] = true;
            }
            else
            {
                _keyReleased[(int)key] = true;
            }
        }
        _pendingKeys.Clear();
    }

    private void Queue(PointerEventKind kind, Vector2 position)
    {
        _pending.Add(new PointerEvent(kind, position));
        _pendingPosition = position;
        if (kind == PointerEventKind.Down)
        {
            _pendingDown = true;
        }
        else if (kind == PointerEventKind.Up)
        {
            _pendingDown = false;
        }
    }
}
