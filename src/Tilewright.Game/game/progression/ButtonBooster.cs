using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// A booster offered by its own side button, lasting the level it was earned in. Earning it stores
/// the key prefix followed by the level number; a start of the same level re-applies it after
/// <see cref="REAPPLY_SECONDS"/> without the button. No offer on the first level.
/// </summary>
public abstract class ButtonBooster : RewardedBooster
{
    public const float REAPPLY_SECONDS = 0.15f;

    /// <summary>This booster's side button.</summary>
    public GameObject? button;

    private bool buttonRemoved;

    /// <summary>The side button while it is still offered; null once removed.</summary>
    internal GameObject? OwnButtonObject => buttonRemoved ? null : button;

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
        id_forThis += level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        levelKey = id_forThis;
        if (World.Prefs.HasKey(id_forThis))
        {
            StartRoutine(OpenAfter());
        }
        else if (!buttonRemoved)
        {
            SideButtons.Slide(button, SideButtons.RIGHT_REST);
        }
    }

    /// <summary>Deletes this level's mark; called when the level is completed.</summary>
    internal void ForgetLevel()
    {
        if (levelKey is not null && World.Prefs.HasKey(levelKey))
        {
            World.Prefs.DeleteKey(levelKey);
        }
    }

    // The key with this level's number, fixed at the start step.
    private string? levelKey;

    protected override void SlideRightButtons(float x, bool withOwnButton)
    {
        if (withOwnButton && !buttonRemoved)
        {
            SideButtons.Slide(button, x);
        }
        SideButtons.Slide(OtherRightButton, x);
    }

    protected override void Store() => World.Prefs.SetString(id_forThis, id_forThis);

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
        World.Destroy(button, delay);
    }
}
