using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Reads raylib's mouse, touch, keyboard and first gamepad once per frame into an
/// <see cref="InputState"/>, in canvas coordinates through the UI's mapping (<see cref="UiSystem.Mapping"/>). The pointer is
/// the first touch when there is one, else the left mouse button. WASD, the arrow keys, the
/// gamepad's left stick and its d-pad give the move axis. Key taps shorter than a frame are
/// caught from raylib's key queue; the mouse has no such queue, so a click shorter than one
/// frame is not seen.
/// </summary>
public sealed class RaylibInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.M, KeyboardKey.M), (Key.P, KeyboardKey.P), (Key.R, KeyboardKey.R),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F5, KeyboardKey.F5),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    private readonly bool[] _tapped = new bool[KeyMap.Length];

    /// <summary>Stick readings shorter than this count as centred.</summary>
    public float StickDeadZone { get; set; } = MoveAxes.DefaultStickDeadZone;

    public void Poll(InputState input, CanvasMapping mapping)
    {
        ArgumentNullException.ThrowIfNull(input);
        PollPointer(input, mapping);
        PollKeys(input);
        input.MoveAxis = MoveAxes.Combine(KeyAxis(), StickAxis());
    }

    private static void PollPointer(InputState input, CanvasMapping mapping)
    {
        bool touching = RL.GetTouchPointCount() > 0;
        var screen = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        bool down = touching || RL.IsMouseButtonDown(MouseButton.Left);
        input.SetPointer(down, mapping.ToCanvas(screen));
    }

    private void PollKeys(InputState input)
    {
        Array.Clear(_tapped);
        // Keys pressed since the last poll, in order; one that is already up again was a tap.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            int i = IndexOf((KeyboardKey)code);
            if (i >= 0 && !RL.IsKeyDown(KeyMap[i].Raylib))
            {
                _tapped[i] = true;
            }
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            if (_tapped[i])
            {
                input.TapKey(KeyMap[i].Key);
            }
            else
            {
                input.SetKey(KeyMap[i].Key, RL.IsKeyDown(KeyMap[i].Raylib));
            }
        }
    }

    private static int IndexOf(KeyboardKey key)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Raylib == key)
            {
                return i;
            }
        }
        return -1;
    }

    private static Vector2 KeyAxis()
    {
        bool pad = RL.IsGamepadAvailable(0);
        return MoveAxes.FromKeys(
            up: RL.IsKeyDown(KeyboardKey.W) || RL.IsKeyDown(KeyboardKey.Up) || (pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)),
            down: RL.IsKeyDown(KeyboardKey.S) || RL.IsKeyDown(KeyboardKey.Down) || (pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)),
            left: RL.IsKeyDown(KeyboardKey.A) || RL.IsKeyDown(KeyboardKey.Left) || (pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)),
            right: RL.IsKeyDown(KeyboardKey.D) || RL.IsKeyDown(KeyboardKey.Right) || (pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)));
    }

    private Vector2 StickAxis()
    {
        if (!RL.IsGamepadAvailable(0))
        {
            return Vector2.Zero;
        }
        // The stick's y grows downward; the move axis grows upward.
        var raw = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return MoveAxes.FromStick(raw, StickDeadZone);
    }
}
