/*
 * Slides its own button in at start; a press swaps two sets of objects, moves the upgrade menu
 * away and finally hides this button.
 */
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>The shop button on the left edge: slides into view at start and opens the item shop.</summary>
public sealed class ShopOpen : Component
{
    public const float REST_X = -170f;
    public const float SLIDE_SECONDS = 0.35f;

    public GameObject?[] closeObjects = [];
    public GameObject?[] openObjects = [];
    public RectTransform? upgradeMenu;
    public GameObject? settingsButton;

    public void OpenShop()
    {
        foreach (var o in closeObjects)
        {
            o?.SetActive(false);
        }
        // Runs after the closing loop, so an object listed in both arrays ends up active.
        foreach (var o in openObjects)
        {
            o?.SetActive(true);
        }
        settingsButton?.SetActive(false);
        // Without a menu there is no move whose completion could hide this button, so it is hidden
        // here.
        if (upgradeMenu is null || upgradeMenu.IsDestroyed)
        {
            GameObject.SetActive(false);
            return;
        }
        upgradeMenu.AnchorPosYTo(-1000f, 0.001f).OnComplete(() => GameObject.SetActive(false));
    }

    protected override void Start() =>
        GameObject.GetComponent<RectTransform>()?.AnchorPosXTo(REST_X, SLIDE_SECONDS);
}
