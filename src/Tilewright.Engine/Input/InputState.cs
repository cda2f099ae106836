using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// What the player does this frame, in canvas coordinates (1080x1920, origin top-left). Filled by
/// the window backend or by a script (tests, autoplay) before the frame runs.
/// </summary>
public sealed class InputState
{
    /// <summary>Primary pointer (first mouse button or first touch) position on the canvas.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Keyboard or gamepad direction, each axis in -1..1; zero when nothing is held.</summary>
    public Vector2 MoveAxis { get; set; }

    /// <summary>Starts a new frame of input: the one-frame press and release flags are cleared.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
    }

    public void SetPointer(bool down, Vector2 position)
    {
        PointerPosition = position;
        if (down && !PointerDown)
        {
            PointerPressed = true;
        }
        else if (!down && PointerDown)
        {
            PointerReleased = true;
        }
        PointerDown = down;
    }
}
