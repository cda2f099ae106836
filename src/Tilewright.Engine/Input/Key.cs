namespace Tilewright.Engine;

/// <summary>The keys the game and the host react to; the window backend maps its own key codes to these.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    M,
    P,
    R,
    F1,
    F2,
    F3,
    F5,
    F11,
    F12,
}
