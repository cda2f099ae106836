namespace Tilewright.Engine;

/// <summary>Easing curves a tween can follow. A tween that names none uses <see cref="OutQuad"/>.</summary>
public enum Ease : byte
{
    OutQuad,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a tween with more than one loop plays its later loops.</summary>
public enum LoopType : byte
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Odd loops play forward, even loops play back to the start value.</summary>
    Yoyo,
}

/// <summary>How a rotation tween gets from its start angles to its end angles.</summary>
public enum RotateMode : byte
{
    /// <summary>The shortest way between the two orientations (at most half a turn per axis).</summary>
    Shortest,

    /// <summary>
    /// Interpolates the Euler angles themselves, so the object turns through every whole turn the
    /// difference holds: from 0 to -1800 degrees about Z it spins five times.
    /// </summary>
    WholeTurns,
}
