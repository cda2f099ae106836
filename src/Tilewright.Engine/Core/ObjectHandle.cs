namespace Tilewright.Engine;

/// <summary>
/// A weak reference to a scene object that cannot be fooled by slot reuse: the slot's generation
/// moves on when its object is destroyed, so a stale handle resolves to null.
/// </summary>
public readonly record struct ObjectHandle(int Index, int Generation)
{
    public static readonly ObjectHandle None = new(-1, 0);

    public bool IsNone => Index < 0;
}
