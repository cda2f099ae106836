using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Editor;

/// <summary>
/// What the editor reads of the keyboard and mouse in a frame beyond the game's own input (the
/// left button and the pointer come through the world's input, so the UI kit's buttons work as in
/// the game): the other buttons, the wheel, modifiers, the editor's keys and typed characters.
/// </summary>
internal sealed class EditorInput
{
    public bool Ctrl { get; private set; }

    public bool Shift { get; private set; }

    public bool RightDown { get; private set; }

    public bool MiddleDown { get; private set; }

    /// <summary>Mouse movement this frame, in window pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string Typed { get; private set; } = "";

    private readonly HashSet<KeyboardKey> _pressed = [];
    private readonly HashSet<KeyboardKey> _down = [];

    private static readonly KeyboardKey[] Watched =
    [
        KeyboardKey.Z, KeyboardKey.Y, KeyboardKey.S, KeyboardKey.D, KeyboardKey.G, KeyboardKey.R, KeyboardKey.P, KeyboardKey.H,
        KeyboardKey.Q, KeyboardKey.E, KeyboardKey.W, KeyboardKey.A, KeyboardKey.F, KeyboardKey.Delete, KeyboardKey.Backspace, KeyboardKey.Enter,
        KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.F1, KeyboardKey.F5, KeyboardKey.LeftBracket, KeyboardKey.RightBracket,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.PageUp, KeyboardKey.PageDown,
        KeyboardKey.Equal, KeyboardKey.Minus, KeyboardKey.KpAdd, KeyboardKey.KpSubtract,
        KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four, KeyboardKey.Five, KeyboardKey.Six, KeyboardKey.Seven, KeyboardKey.Eight,
    ];

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key);

    public bool Down(KeyboardKey key) => _down.Contains(key);

    public void Poll()
    {
        Ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        Shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        RightDown = RL.IsMouseButtonDown(MouseButton.Right);
        MiddleDown = RL.IsMouseButtonDown(MouseButton.Middle);
        MouseDelta = RL.GetMouseDelta();
        Wheel = RL.GetMouseWheelMove();
        _pressed.Clear();
        _down.Clear();
        foreach (var key in Watched)
        {
            if (RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key))
            {
                _pressed.Add(key);
            }
            if (RL.IsKeyDown(key))
            {
                _down.Add(key);
            }
        }
        var typed = new System.Text.StringBuilder();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c is >= 32 and < 0x110000 and not (>= 0xD800 and <= 0xDFFF))
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }
        Typed = typed.ToString();
    }

    /// <summary>A frame with nothing pressed (the first one, or a scripted start).</summary>
    public void Clear()
    {
        _pressed.Clear();
        _down.Clear();
        Typed = "";
        MouseDelta = Vector2.Zero;
        Wheel = 0f;
        RightDown = MiddleDown = Ctrl = Shift = false;
    }
}
