using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Adds the level's other side buttons, the settings button and the upgrade menu to the shop's
/// lists once the whole scene exists. They are found by name, since each is built by its own part
/// of the level builder; a name not found adds nothing.
/// </summary>
public sealed class SideButtonLinks : Component
{
    public static readonly string[] OtherSideButtons = ["SpeedButton", "ElectroButton"];
    public const string SETTINGS_BUTTON = "SettingsButton";
    public const string UPGRADE_MENU = "UpgradeMenu";

    public ShopOpen? shopOpen;
    public ItemManager? itemManager;

    protected override void Awake()
    {
        var found = new List<GameObject?>();
        foreach (var name in OtherSideButtons)
        {
            if (World.Find(name) is { } button)
            {
                found.Add(button);
            }
        }
        var settings = World.Find(SETTINGS_BUTTON);
        if (shopOpen is not null)
        {
            shopOpen.closeObjects = [.. shopOpen.closeObjects, .. found];
            shopOpen.settingsButton ??= settings;
            shopOpen.upgradeMenu ??= World.Find(UPGRADE_MENU)?.GetComponent<RectTransform>();
        }
        if (itemManager is not null)
        {
            itemManager.openObjects = [.. itemManager.openObjects, .. found];
            itemManager.settingsButton ??= settings;
        }
    }
}
