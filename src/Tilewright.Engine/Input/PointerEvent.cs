using System.Numerics;

namespace Tilewright.Engine;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}

/// <summary>One change of the primary pointer, in canvas coordinates.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
