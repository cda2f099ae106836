namespace Tilewright.Engine;

/// <summary>
/// The colours of every window, panel and button: one value per role, so a gold or a green is the
/// same wherever it appears. Level-specific colours (the HUD panel, the bar) come from the level.
/// </summary>
public static class Palette
{
    /// <summary>Coins, prizes, highlights.</summary>
    public static readonly Color Gold = new(255, 201, 51);

    /// <summary>Money, "yes", "wear", a completed progress bar.</summary>
    public static readonly Color Green = new(60, 186, 96);

    /// <summary>The face of every button that plays a video.</summary>
    public static readonly Color VideoOrange = new(255, 138, 46);

    /// <summary>Close buttons, "no", warnings.</summary>
    public static readonly Color CloseRed = new(235, 77, 77);

    /// <summary>Secondary buttons ("No, thanks", "Close ad", "Take").</summary>
    public static readonly Color Neutral = new(130, 140, 166);

    public static readonly Color Teal = new(40, 182, 190);

    public static readonly Color Blue = new(64, 160, 255);

    public static readonly Color Purple = new(120, 90, 220);

    /// <summary>The body of a light card.</summary>
    public static readonly Color Card = new(250, 248, 255);

    /// <summary>Rows and wells set into a light card.</summary>
    public static readonly Color CardInset = new(236, 240, 250);

    /// <summary>Text on a light card.</summary>
    public static readonly Color Ink = new(38, 44, 74);

    /// <summary>Quieter text on a light card.</summary>
    public static readonly Color Muted = new(100, 108, 134);

    /// <summary>Dark, opaque background of a notice.</summary>
    public static readonly Color Note = new(30, 36, 60);

    public static readonly Color Text = Color.White;

    /// <summary>The screen behind a modal window.</summary>
    public static readonly Color Dim = new(10, 14, 30, 160);

    /// <summary>The screen behind a full-screen ad: nearly black.</summary>
    public static readonly Color DimDeep = new(12, 16, 34, 232);

    /// <summary>The soft shadow under a card.</summary>
    public static readonly Color Shadow = new(10, 14, 30, 90);

    /// <summary>Text shadows and outlines on coloured faces.</summary>
    public static readonly Color TextShade = new(30, 40, 70, 200);
}
