namespace Tilewright.Engine;

/// <summary>
/// Sizes of the kit, in canvas units, given once. The smallest font is the floor the window's
/// scale is chosen for: at the smallest scale it still draws at 12 pixels or more.
/// </summary>
public static class UiSizes
{
    /// <summary>No label is smaller than this.</summary>
    public const float MinFont = 30f;

    public const float SmallFont = 34f;
    public const float CaptionFont = 38f;
    public const float BodyFont = 44f;
    public const float ButtonFont = 52f;
    public const float TitleFont = 64f;
    public const float DisplayFont = 84f;

    /// <summary>Distance of corner and edge elements from the window's edge.</summary>
    public const float Margin = 28f;

    /// <summary>Inside padding of cards.</summary>
    public const float Padding = 40f;

    public const float CardRadius = 52f;
    public const float ButtonRadius = 40f;
    public const float HeaderHeight = 140f;

    public const float CloseButton = 100f;
    public const float RoundButton = 150f;
    public const float SideButton = 160f;

    /// <summary>Height of a main (video, yes/no, wear) button.</summary>
    public const float BigButtonHeight = 160f;

    /// <summary>Height of a secondary pill button.</summary>
    public const float PillHeight = 110f;

    /// <summary>The drop of the darker lip under a raised button.</summary>
    public const float Lip = 12f;
}
