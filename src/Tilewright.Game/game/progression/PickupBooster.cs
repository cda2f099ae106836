using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// A booster offered by a pickup in the level that the player drives into. Earning it stores the
/// level number + 2 under its key: it is active in that level and the two after it. A declined
/// pickup shrinks away until the level is loaded again. No offer on the first level.
/// </summary>
public abstract class PickupBooster : RewardedBooster
{
    public GameObject? speedButton;
    public GameObject? electroButton;

    private int level = 1;

    // Set once the offer was declined or earned: a pickup shrinking away must not open its window again
    // when the player drives out of it and back in before it is gone.
    private bool offerGone;

    /// <summary>The booster is active now: applied at start and shown as such.</summary>
    internal bool IsActive { get; private set; }

    /// <summary>Takes the pickup away at start when the booster is still active.</summary>
    protected abstract void RemoveWhileActive();

    protected override void Start()
    {
        level = DisplayedLevel.Read(World);
        if (level == 1)
        {
            World.Destroy(GameObject);
            return;
        }
        if (StoredLastLevel() >= level)
        {
            IsActive = true;
            ApplyEffect();
            RemoveWhileActive();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(CoreTags.PLAYER) && !IsActive && !offerGone && !GameObject.IsDestroying)
        {
            OpenWindow();
        }
    }

    protected override void SlideRightButtons(float x, bool withOwnButton)
    {
        SideButtons.Slide(speedButton, x);
        SideButtons.Slide(electroButton, x);
    }

    protected override void BeforeReward()
    {
        offerGone = true;
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }

    protected override void Store()
    {
        World.Prefs.SetInt(id_forThis, level >= int.MaxValue - 2 ? int.MaxValue : level + 2);
        IsActive = true;
    }

    protected override void Declined()
    {
        offerGone = true;
        ShrinkAndRemove(WINDOW_SECONDS, 0f);
    }

    protected override void RemoveOffer() => ShrinkAndRemove(REMOVE_SECONDS, 0f);

    /// <summary>Scales the pickup to nothing and removes it <paramref name="afterSeconds"/> after the tween ends.</summary>
    protected void ShrinkAndRemove(float seconds, float afterSeconds)
    {
        if (GameObject.IsDestroying)
        {
            return;
        }
        var obj = GameObject;
        var world = World;
        Transform.ScaleTo(0f, seconds).OnComplete(() => world.Destroy(obj, afterSeconds));
    }

    /// <summary>
    /// The stored last level of the booster; one that is not a number (a damaged entry) counts as
    /// never earned, so the pickup is offered again, and is left in the store as it is.
    /// </summary>
    private int StoredLastLevel()
    {
        var prefs = World.Prefs;
        var type = prefs.TypeOf(id_forThis);
        if (type == PreferenceType.None)
        {
            return int.MinValue;
        }
        if (type != PreferenceType.Int)
        {
            World.Log.Warning($"Stored booster marker \"{id_forThis}\" is not a number; the booster counts as not earned");
            return int.MinValue;
        }
        return prefs.GetInt(id_forThis);
    }
}
