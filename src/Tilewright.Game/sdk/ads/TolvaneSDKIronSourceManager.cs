using Tilewright.Engine;

namespace Tolvane.SDK;

/// <summary>
/// The SDK's one component for advertisements: banner, interstitial and rewarded video units of the
/// ad-mediation service. Single instance, lives on the loading scene and survives every load.
/// This file holds the public surface the game calls; the behaviour behind it lives in the
/// partial files beside it.
/// </summary>
public sealed partial class TolvaneSDKIronSourceManager : Component
{
    private static TolvaneSDKIronSourceManager? _instance;

    /// <summary>The registered ads manager, or null before one was created.</summary>
    public static TolvaneSDKIronSourceManager? Instance => SingleInstance.IsLive(_instance) ? _instance : null;

    /// <summary>Raised when a rewarded video has loaded and can be shown.</summary>
    public Action? OnRewardedAdAvailable;

    /// <summary>Raised when loading a rewarded video failed.</summary>
    public Action? OnRewardedAdUnavailable;

    /// <summary>Completion callback of the show request in progress; one slot for both formats.</summary>
    public Action? OnAdWatched;

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(_instance, this))
        {
            World.Destroy(GameObject);
            return;
        }
        _instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Starts the ad-mediation service with the user's consent decision; called once by the start-up.</summary>
    public void Initialize(bool consent)
    {
    }

    /// <summary>Hands the consent decision to the ad-mediation service.</summary>
    public void SetConsent(bool consent)
    {
    }

    /// <summary>Switches interstitial and banner ads on (true) or off (false).</summary>
    public void ToggleAds(bool enable)
    {
    }

    /// <summary>Whether the game should offer an interstitial after a level.</summary>
    public bool IsLevelInterstitialEnabled() => true;

    /// <summary>Whether <see cref="ShowInterstitialAd"/> with the same <paramref name="forceTimer"/> would show an ad now.</summary>
    public bool IsInterstitialAvailable(bool forceTimer) => false;

    /// <summary>Shows an interstitial if one is available; <paramref name="onEnded"/> may be null.</summary>
    public void ShowInterstitialAd(string reason, bool forceTimer, Action? onEnded)
    {
    }

    /// <summary>Whether the interstitial unit holds a loaded ad, whatever the scene, timer and switch say.</summary>
    public bool IsInterstitialReady() => false;

    /// <summary>Seconds on the interstitial interval timer.</summary>
    public float GetNextInterstitialTimer() => 0f;

    /// <summary>Whether the manager shows interstitials by itself.</summary>
    public bool IsAutoShowInterstitialEnabled() => false;

    /// <summary>True when a rewarded video can be shown now.</summary>
    public bool IsRewardedAvailable() => false;

    /// <summary>
    /// Shows a rewarded video if one is available. <paramref name="onRewarded"/> is called only when
    /// the video pays out; with no video ready nothing at all happens.
    /// </summary>
    public void ShowRewardedAd(string reason, Action? onRewarded)
    {
    }

    /// <summary>Shows (true) or hides (false) the banner.</summary>
    public void ToggleBanner(bool show)
    {
    }
}
