using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// The SDK's one component for advertisements: banner, interstitial and rewarded video units of the
/// ad-mediation service. Single instance, lives on the loading scene and survives every load.
/// This file holds the settings, the state and the constants; the behaviour lives in the partial
/// files beside it: start-up and scene gate, interstitial pacing, rewarded, banner, and the show
/// request that ties a callback to the ad it was made for.
/// </summary>
public sealed partial class TolvaneSDKIronSourceManager : Component
{
    public const int DEFAULT_FIRST_AD_SCENE = 1;
    public const int DEFAULT_FIRST_INT_SCENE = 3;
    public const int DEFAULT_INTERSTITIAL_INTERVAL = 40;
    public const int DEFAULT_PRE_INTERSTITIAL_TIMER = 0;
    public const bool DEFAULT_AUTO_SHOW_INTERSTITIAL = false;
    public const bool DEFAULT_LEVEL_INTERSTITIAL = true;
    public const string PRE_INT_TIMER_PREF = "pre_int_timer";

    /// <summary>Preference key of the user id handed to the ad-mediation and ad-quality services.</summary>
    public const string USER_ID_PREF = "UserID";

    public string androidAppKey = "";
    public string iosAppKey = "";
    public bool isDirectedForChildren;
    public bool sendAdEvents = true;
    public string bannerAdUnitIdAndroid = "";
    public string bannerAdUnitIdIos = "";
    public bool loadBannerOnStart = true;
    public bool defaultBannerSize = true;
    public int bannerSizeWidth = 320;
    public int bannerSizeHeight = 50;
    public bool sendBannerEvents = true;
    public string interstitialAdUnitIdAndroid = "";
    public string interstitialAdUnitIdIos = "";
    public bool sendInterstitialAdEvents = true;
    public bool sendInterstitialReadyEvents = true;
    public string autoShowInterstitialReason = "Auto Show Interstitial";
    public string rewardedAdUnitIdAndroid = "";
    public string rewardedAdUnitIdIos = "";
    public bool sendRewardedAdEvents = true;

    /// <summary>Raised when a rewarded video has loaded and can be shown.</summary>
    public Action? OnRewardedAdAvailable;

    /// <summary>Raised when loading a rewarded video failed.</summary>
    public Action? OnRewardedAdUnavailable;

    /// <summary>Completion callback of the show request in progress; one slot for both formats.</summary>
    public Action? OnAdWatched;

    private float adTimer;
    private string adReason = "";
    private string appKey = "";
    private bool firstSceneAdsInitialized;
    private bool adsDisabled = true;
    private bool isPreIntTimerPassed;
    private float preIntTimer;
    private IBannerAdUnit? bannerAd;
    private IFullscreenAdUnit? interstitialAd;
    private IRewardedAdUnit? rewardedAd;

    private static TolvaneSDKIronSourceManager? _instance;

    private IAdMediationService _ads = NullAdMediationService.Instance;

    /// <summary>The registered ads manager, or null before one was created.</summary>
    public static TolvaneSDKIronSourceManager? Instance => SingleInstance.IsLive(_instance) ? _instance : null;

    /// <summary>The reason of the latest show request; sent with every ad analytics event.</summary>
    public string AdReason => adReason;

    /// <summary>True while interstitial and banner ads are switched off.</summary>
    public bool AdsDisabled => adsDisabled;

    internal bool FirstSceneAdsInitialized => firstSceneAdsInitialized;

    internal bool IsPreIntTimerPassedNow => isPreIntTimerPassed;

    internal string AppKey => appKey;

    internal bool HasBannerUnit => bannerAd is not null;

    internal bool HasInterstitialUnit => interstitialAd is not null;

    internal bool HasRewardedUnit => rewardedAd is not null;
}
