using Tolvane.SDK;

namespace Tilewright.Game.Progression;

/// <summary>
/// Where the progression components get their rewarded videos: the SDK's ads manager, or a stand-in
/// a test hands them. <see cref="Show"/> calls its callback only when the video pays out and does
/// nothing when no video is ready.
/// </summary>
public interface IRewardedVideo
{
    /// <summary>True when a video can be shown now.</summary>
    bool IsReady { get; }

    void Show(string reason, Action onRewarded);
}

/// <summary>The ads manager's rewarded unit; with no ads manager registered there is never a video.</summary>
public sealed class SdkRewardedVideo : IRewardedVideo
{
    public static readonly SdkRewardedVideo Shared = new();

    private SdkRewardedVideo()
    {
    }

    public bool IsReady => TolvaneSDKIronSourceManager.Instance?.IsRewardedAvailable() ?? false;

    public void Show(string reason, Action onRewarded) => TolvaneSDKIronSourceManager.Instance?.ShowRewardedAd(reason, onRewarded);
}
