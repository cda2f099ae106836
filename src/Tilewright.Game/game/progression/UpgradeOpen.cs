using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// The upgrade station: driving into its volume slides the upgrade menu into view and refreshes
/// the faces of its three buttons; leaving slides the menu away.
/// </summary>
public sealed class UpgradeOpen : Component
{
    // Anchored from the top edge of the menu's slot: shown, clear under the HUD's top band; hidden, above the window.
    public const float SHOWN_Y = 310f;
    public const float HIDDEN_Y = -1000f;
    public const float SLIDE_SECONDS = 0.3f;

    public GameObject? upgradeMenu;
    public SpeedUpgrade? speed;
    public CapacityUpgrade? capacity;
    public PowerUpgrade? power;

    /// <summary>True from the player's entry to its exit.</summary>
    internal bool IsPlayerInside { get; private set; }

    /// <summary>Refreshes the three buttons: power, speed, capacity.</summary>
    public void CheckIfHaveMoney()
    {
        power?.CheckIfHaveMoney();
        speed?.CheckIfHaveMoney();
        capacity?.CheckIfHaveMoney();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(CoreTags.PLAYER))
        {
            return;
        }
        IsPlayerInside = true;
        Slide(SHOWN_Y);
        CheckIfHaveMoney();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(CoreTags.PLAYER))
        {
            return;
        }
        IsPlayerInside = false;
        Slide(HIDDEN_Y);
    }

    private void Slide(float y) => upgradeMenu?.GetComponent<RectTransform>()?.AnchorPosYTo(y, SLIDE_SECONDS);
}
