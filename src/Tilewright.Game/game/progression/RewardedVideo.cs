using Tolvane.SDK;

namespace Tilewright.Game.Progression;

/// <summary>What the upgrades, boosters, wheel and shop ask of the ads manager for a rewarded video.</summary>
public interface IRewardedVideo
{
    bool IsRewardedAvailable();

    /// <summary>Calls <paramref name="onRewarded"/> only when the video pays out; with no video ready nothing happens.</summary>
    void ShowRewardedAd(string reason, Action onRewarded);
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
    public static bool Show(IRewardedVideo? ads, string reason, Action onRewarded)
    {
        if (ads is not null)
        {
            bool ready = ads.IsRewardedAvailable();
            ads.ShowRewardedAd(reason, onRewarded);
            return ready;
        }
        var manager = TolvaneSDKIronSourceManager.Instance;
        if (manager is null)
        {
            return false;
        }
        bool available = manager.IsRewardedAvailable();
        manager.ShowRewardedAd(reason, onRewarded);
        return available;
    }
}
