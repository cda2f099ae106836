namespace Tilewright.Engine;

/// <summary>The shapes a <see cref="Sprite"/> is generated from. Icons are white masks with darker details, drawn tinted.</summary>
public enum SpriteShape
{
    /// <summary>A plain rectangle (also what an image without a sprite shows).</summary>
    Rectangle,

    /// <summary>A rectangle with round corners of <see cref="Sprite.CornerRadius"/>; corners keep their size when stretched.</summary>
    RoundedRect,
    Circle,

    /// <summary>A circle outline; <see cref="Sprite.Thickness"/> is the line width as a fraction of the diameter.</summary>
    Ring,
    Triangle,

    /// <summary>An arrow pointing up.</summary>
    Arrow,

    /// <summary>A chevron pointing right (next / back buttons, flip it with a negative x scale).</summary>
    Chevron,
    Coin,
    Bolt,
    Hat,
    Gear,
    Star,
    Heart,
    Check,
    Cross,
    Plus,

    /// <summary>A rounded badge with a play triangle cut out (watch a video).</summary>
    Video,
    SpeakerOn,
    SpeakerOff,
    VibrationOn,
    VibrationOff,

    /// <summary>A shopping bag.</summary>
    Bag,
    Smile,
    Sad,

    /// <summary>A burst of rays (shine behind a reward).</summary>
    Burst,
    Infinity,

    /// <summary>A picture made of given pixels (or a region of one).</summary>
    Pixels,
}
