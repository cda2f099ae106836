using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// A booster offered by its own side button, lasting the level it was earned in. Earning it stores
/// the key prefix followed by the level number; a start of the same level re-applies it after
/// <see cref="REAPPLY_SECONDS"/> without the button. No offer on the first level.
/// </summary>
public abstract class ButtonBooster : RewardedBooster
{
    public const float REAPPLY_SECONDS = 0.15f;

    private bool buttonRemoved;

    /// <summary>This booster's side button.</summary>
    protected abstract GameObject? OwnButton { get; }

    /// <summary>The side button while it is still offered; null once removed.</summary>
    internal GameObject? OwnButtonObject => buttonRemoved ? null : OwnButton;

    /// <summary>The key prefix; followed by the level number from start on.</summary>
    protected abstract string KeyPrefix { get; set; }

    /// <summary>The other right-hand booster button this one moves.</summary>
    protected abstract GameObject? OtherRightButton { get; }

    /// <summary>Press of the booster's side button.</summary>
    public void ButtonAction() => OpenWindow();

    protected override void Start()
    {
        int level = DisplayedLevel.Read(World);
        if (level == 1)
        {
            RemoveButton(0f);
        }
        KeyPrefix += level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (World.Prefs.HasKey(KeyPrefix))
        {
            StartRoutine(OpenAfter());
        }
        else if (!buttonRemoved)
        {
            SideButtons.Slide(OwnButton, SideButtons.RIGHT_REST);
        }
    }

    protected override void SlideRightButtons(float x, bool withOwnButton)
    {
        if (withOwnButton && !buttonRemoved)
        {
            SideButtons.Slide(OwnButton, x);
        }
        SideButtons.Slide(OtherRightButton, x);
    }

    protected override void Store() => World.Prefs.SetString(KeyPrefix, KeyPrefix);

    protected override void RemoveOffer() => RemoveButton(REMOVE_SECONDS);

    private IEnumerator<Wait> OpenAfter()
    {
        yield return Wait.Seconds(REAPPLY_SECONDS);
        ApplyEffect();
        RemoveButton(0f);
    }

    private void RemoveButton(float delay)
    {
        buttonRemoved = true;
        World.Destroy(OwnButton, delay);
    }
}
