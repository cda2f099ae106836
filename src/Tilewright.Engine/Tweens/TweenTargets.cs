using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Something a tween animates that lives on a scene object; the tween stops silently once that
/// object is destroyed. Every component satisfies <see cref="GameObject"/> already.
/// </summary>
public interface ITweenTarget
{
    GameObject GameObject { get; }
}

/// <summary>A UI rect whose anchored position (canvas units, relative to its anchors) can be tweened.</summary>
public interface IAnchoredTarget : ITweenTarget
{
    Vector2 AnchoredPosition { get; set; }
}

/// <summary>A UI element with a tint colour: RGBA, each channel 0..1.</summary>
public interface IColorTarget : ITweenTarget
{
    Vector4 Color { get; set; }
}

/// <summary>A UI image with a fill amount (0..1).</summary>
public interface IFillTarget : ITweenTarget
{
    float FillAmount { get; set; }
}
