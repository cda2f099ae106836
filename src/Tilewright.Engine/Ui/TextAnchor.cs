namespace Tilewright.Engine;

/// <summary>Where a text sits inside its rect.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>An optional effect drawn under the letters.</summary>
public enum TextEffect
{
    None,

    /// <summary>The letters drawn in <see cref="Text.effectColor"/> around the text, <see cref="Text.effectDistance"/> out.</summary>
    Outline,

    /// <summary>One copy in <see cref="Text.effectColor"/>, offset down-right by <see cref="Text.effectDistance"/>.</summary>
    Shadow,
}
