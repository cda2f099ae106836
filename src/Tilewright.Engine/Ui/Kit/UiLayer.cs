namespace Tilewright.Engine;

/// <summary>
/// The one order of the UI's canvases, lowest first: a canvas takes its layer's sort order (plus
/// a small offset inside the layer when two canvases of one layer must stack). Higher layers draw
/// over and take presses before lower ones. See docs/ui-layers.md.
/// </summary>
public static class UiLayer
{
    /// <summary>Labels and cards that follow objects in the level.</summary>
    public const int WorldSigns = 0;

    /// <summary>Balance, level title and bar, joystick, first-run hint, badges.</summary>
    public const int Hud = 100;

    /// <summary>The buttons on the screen's edges and corners (shop, boosters, settings).</summary>
    public const int SideButtons = 200;

    /// <summary>Panels of the level: the upgrade station's menu, the puzzle and its question.</summary>
    public const int Panels = 300;

    /// <summary>
    /// The HUD's top band (balance and badges, level, bar and title, the settings corner): over the
    /// panels, so a menu sliding in from the top passes under it instead of over it.
    /// </summary>
    public const int HudTop = 350;

    /// <summary>Modal windows: confirm windows, the wheel, the shop, settings.</summary>
    public const int Windows = 400;

    /// <summary>Short notices drawn over whatever window asked for them ("no video ready", save problems).</summary>
    public const int Notices = 500;

    /// <summary>
    /// A window that holds the player until it is answered (the puzzle question) rises here while
    /// open: over every panel, window and notice, so nothing can hide it; only ads and consent are higher.
    /// </summary>
    public const int Holding = 550;

    /// <summary>Full-screen ads and the banner.</summary>
    public const int Ads = 600;

    /// <summary>The consent form: over everything, ads included.</summary>
    public const int Consent = 700;

    /// <summary>The edge glow a vibration shows as on the desktop: over everything, it takes no presses.</summary>
    public const int Pulse = 750;

    /// <summary>Screens of their own (loading, test scene) sit in the HUD layer of a scene without a level.</summary>
    public const int Screen = Hud;
}
