using Tolvane.SDK;

namespace Tilewright.Game.Progression;

/// <summary>What the upgrades, boosters, wheel and shop ask of the ads manager for a rewarded video.</summary>
public interface IRewardedVideo
{
    bool IsRewardedAvailable();

    /// <summary>Calls <paramref name="onRewarded"/> only when the video pays out; with no video ready nothing happens.</summary>
    void ShowRewardedAd(string reason, Action onRewarded);

    /// <summary>The same, and <paramref name="onShowFailed"/> when a ready video could not be shown after all.</summary>
    void ShowRewardedAd(string reason, Action onRewarded, Action onShowFailed) => ShowRewardedAd(reason, onRewarded);
}

internal static class RewardedVideo
{
    /// <summary>A video could be shown now by <paramref name="ads"/> (the ads manager when unset).</summary>
    public static bool IsReady(IRewardedVideo? ads) =>
        ads?.IsRewardedAvailable() ?? TolvaneSDKIronSourceManager.Instance?.IsRewardedAvailable() ?? false;

    /// <summary>
    /// Asks <paramref name="ads"/> (the ads manager when unset) for a video. Answers whether one was
    /// ready, so the panel can say so instead of leaving the press unanswered.
    /// </summary>
    public static bool Show(IRewardedVideo? ads, string reason, Action onRewarded, Action? onShowFailed = null)
    {
        if (ads is not null)
        {
            bool ready = ads.IsRewardedAvailable();
            if (onShowFailed is null)
            {
                ads.ShowRewardedAd(reason, onRewarded);
            }
            else
            {
                ads.ShowRewardedAd(reason, onRewarded, onShowFailed);
            }
            return ready;
        }
        var manager = TolvaneSDKIronSourceManager.Instance;
        if (manager is null)
        {
            return false;
        }
        bool available = manager.IsRewardedAvailable();
        manager.ShowRewardedAd(reason, onRewarded, onShowFailed);
        return available;
    }
}
