using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// What the four boosters share: the offer opens the confirm window and freezes the player, "no"
/// closes it, "yes" asks for a rewarded video, and only the video's reward stores, applies and
/// removes the booster. While the window is open the other side buttons are slid away and the
/// settings button is hidden.
/// </summary>
public abstract class RewardedBooster : Component
{
    public const float WINDOW_SECONDS = 0.5f;
    public const float REMOVE_SECONDS = 0.6f;

    /// <summary>The player's scene object, carrying its <c>PlayerMove</c> and <c>PlayerRotate</c>.</summary>
    public GameObject? player;

    /// <summary>The left-hand side button; the right-hand ones a booster moves are its member's own.</summary>
    public GameObject? shopButton;
    public GameObject? settingsButton;

    /// <summary>The confirm window: scale 1 open, 0 closed.</summary>
    public GameObject? sureWindow;

    /// <summary>The booster's key (a pickup's) or key prefix (a side button's, followed by the level number from start on).</summary>
    public string id_forThis = "";

    /// <summary>Where videos come from; the SDK's ads manager when unset.</summary>
    public IRewardedVideo? rewarded;

    /// <summary>Told when "yes" is pressed and no video is ready.</summary>
    public NoVideoNotice? noVideo;

    private bool windowOpen;
    private bool earned;
    private Action? afterAd;
    private Action? switchOff;

    /// <summary>The confirm window is open (from the offer to "no" or the reward).</summary>
    internal bool IsWindowOpen => windowOpen;

    /// <summary>The booster was earned in this scene (its reward arrived).</summary>
    internal bool IsEarned => earned;

    /// <summary>A video could be shown now.</summary>
    internal bool VideoReady => RewardedVideo.IsReady(rewarded);

    protected abstract string Reason { get; }

    /// <summary>Slides every right-hand button this booster moves (its own included) to anchored x.</summary>
    protected abstract void SlideRightButtons(float x, bool withOwnButton);

    /// <summary>Stores that the booster was earned.</summary>
    protected abstract void Store();

    /// <summary>Switches the booster's effect on.</summary>
    protected abstract void ApplyEffect();

    /// <summary>Takes the offer away once the booster is earned.</summary>
    protected abstract void RemoveOffer();

    /// <summary>What else "no" does once the window is closing.</summary>
    protected virtual void Declined()
    {
    }

    /// <summary>Runs first in the reward, before anything is stored.</summary>
    protected virtual void BeforeReward()
    {
    }

    /// <summary>The confirm window's "yes" (true) and "no" (false).</summary>
    public void SureWindowBTN(bool _status)
    {
        // A window that is closed (or closing) has no answer to give.
        if (!windowOpen)
        {
            return;
        }
        if (_status)
        {
            if (!RewardedVideo.Show(rewarded, Reason, afterAd ??= AfterAD, showNoVideo ??= ShowNoVideo))
            {
                noVideo?.Show();
            }
            return;
        }
        windowOpen = false;
        ScaleWindow(0f);
        SlideRightButtons(SideButtons.RIGHT_REST, withOwnButton: true);
        SideButtons.Slide(shopButton, SideButtons.LEFT_REST);
        SideButtons.SetShown(settingsButton, true);
        PlayerHolds.Set(player, this, held: false);
        Declined();
    }

    /// <summary>The video's reward: store, close the window, apply the effect, remove the offer.</summary>
    public void AfterAD()
    {
        // The ads manager outlives the scene, and one booster is earned once: a second reward grants nothing.
        if (IsDestroyed || earned)
        {
            return;
        }
        earned = true;
        BeforeReward();
        Store();
        windowOpen = false;
        ScaleWindow(0f);
        PlayerHolds.Set(player, this, held: false);
        SlideRightButtons(SideButtons.RIGHT_REST, withOwnButton: false);
        SideButtons.Slide(shopButton, SideButtons.LEFT_REST);
        SideButtons.SetShown(settingsButton, true);
        ApplyEffect();
        RemoveOffer();
    }

    /// <summary>A booster removed with its window open gives the player and the buttons back (skipped when the scene itself goes).</summary>
    protected override void OnDestroy()
    {
        if (windowOpen)
        {
            SureWindowBTN(false);
        }
    }

    /// <summary>Opens the confirm window: side buttons away, settings hidden, player frozen.</summary>
    protected void OpenWindow()
    {
        if (windowOpen)
        {
            return;
        }
        windowOpen = true;
        SlideRightButtons(SideButtons.RIGHT_OUT, withOwnButton: true);
        SideButtons.Slide(shopButton, SideButtons.LEFT_OUT);
        SideButtons.SetShown(settingsButton, false);
        ScaleWindow(1f);
        PlayerHolds.Set(player, this, held: true);
    }

    // A closed window is also switched off, so that the UI does not lay out and hit-test it while it is not seen.
    private void ScaleWindow(float scale)
    {
        if (SideButtons.IsGone(sureWindow))
        {
            return;
        }
        var window = sureWindow!;
        if (scale > 0f)
        {
            window.SetActive(true);
            window.Transform.ScaleTo(scale, WINDOW_SECONDS);
            return;
        }
        window.Transform.ScaleTo(0f, WINDOW_SECONDS).OnComplete(switchOff ??= SwitchWindowOff);
    }

    private void SwitchWindowOff()
    {
        if (!windowOpen && !SideButtons.IsGone(sureWindow))
        {
            sureWindow!.SetActive(false);
        }
    }

    // A failed show answers the press like a video that was not ready: the window says so and stays usable.
    private void ShowNoVideo() => noVideo?.Show();

    private Action? showNoVideo;
}
