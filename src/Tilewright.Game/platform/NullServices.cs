namespace Tilewright.Game.Platform;

/// <summary>A game-analytics service that drops every event.</summary>
public sealed class NullGameAnalyticsService : IGameAnalyticsService
{
    public static readonly NullGameAnalyticsService Instance = new();

    public void Initialize()
    {
    }

    public void RequestTrackingAuthorization(Action<TrackingAuthorization> onAnswer)
    {
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01)
    {
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02)
    {
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03)
    {
    }

    public void NewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration)
    {
    }

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, IReadOnlyList<KeyValuePair<string, object>> customFields, bool mergeFields)
    {
    }
}

/// <summary>An attribution service that drops every event.</summary>
public sealed class NullAttributionService : IAttributionService
{
    public static readonly NullAttributionService Instance = new();

    public void InitSdk(AttributionConfig config)
    {
    }

    public void TrackAdRevenue(AdRevenue adRevenue)
    {
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
    }
}

/// <summary>An ad-mediation service that never starts and never shows an ad: its units never load.</summary>
public sealed class NullAdMediationService : IAdMediationService
{
    public static readonly NullAdMediationService Instance = new();

    public event Action<ImpressionData>? ImpressionDataReady
    {
        add { }
        remove { }
    }

    public event Action<AdMediationConfiguration>? InitSucceeded
    {
        add { }
        remove { }
    }

    public event Action<AdError>? InitFailed
    {
        add { }
        remove { }
    }

    public AdSize StandardBannerSize => new(320, 50);

    public void SetNetworkStateTracking(bool enabled)
    {
    }

    public void SetMetaData(string key, string value)
    {
    }

    public void SetConsent(bool consent)
    {
    }

    public void SetPaused(bool paused)
    {
    }

    public void Init(string appKey, string userId, IReadOnlyList<AdFormat>? adFormats)
    {
    }

    public IFullscreenAdUnit CreateInterstitial(string adUnitId) => NullAdUnit.Instance;

    public IRewardedAdUnit CreateRewarded(string adUnitId) => NullAdUnit.Instance;

    public IBannerAdUnit CreateBanner(string adUnitId, AdSize size, BannerPosition position, string? placementName, bool displayOnLoad, bool respectSafeArea) =>
        NullAdUnit.Instance;

    /// <summary>One unit for every format that never loads and reports nothing.</summary>
    private sealed class NullAdUnit : IRewardedAdUnit, IBannerAdUnit
    {
        public static readonly NullAdUnit Instance = new();

        public event Action<AdInfo>? Loaded { add { } remove { } }

        public event Action<AdError>? LoadFailed { add { } remove { } }

        public event Action<AdInfo>? Displayed { add { } remove { } }

        public event Action<AdInfo, AdError>? DisplayFailed { add { } remove { } }

        public event Action<AdInfo>? Clicked { add { } remove { } }

        public event Action<AdInfo>? Closed { add { } remove { } }

        public event Action<AdInfo, AdReward>? Rewarded { add { } remove { } }

        public AdSize Size => new(320, 50);

        public void Load()
        {
        }

        public bool IsAdReady() => false;

        public void Show(string? placementName = null)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }
    }
}

/// <summary>An ad-quality service that never reports back.</summary>
public sealed class NullAdQualityService : IAdQualityService
{
    public static readonly NullAdQualityService Instance = new();

    public void Initialize(string appKey, AdQualityConfig config)
    {
    }
}

/// <summary>
/// A consent service that is not there: it asks nothing and answers at once that ads may not be
/// requested, so the SDK still starts (without consent) and the game goes on.
/// </summary>
public sealed class NullConsentService : IConsentService
{
    public static readonly NullConsentService Instance = new();

    public ConsentStatus ConsentStatus => ConsentStatus.Unknown;

    public void RequestConsentInfoUpdate(Action<ConsentError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(onUpdated);
        onUpdated(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        onDismissed(null);
    }

    public bool CanRequestAds() => false;
}

/// <summary>A social SDK that never finishes its initialization.</summary>
public sealed class NullSocialService : ISocialService
{
    public static readonly NullSocialService Instance = new();

    public bool IsInitialized => false;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
    }

    public void ActivateApp()
    {
    }
}

/// <summary>A device with nothing to ask: no advertising identifier, no packages, no network, and no task to end.</summary>
public sealed class NullDeviceBridge : IDeviceBridge
{
    public static readonly NullDeviceBridge Instance = new();

    public DevicePlatform Platform => DevicePlatform.Desktop;

    public bool HasAdvertisingIdService => false;

    public NetworkReachability Reachability => NetworkReachability.NotReachable;

    public string? QueryAdvertisingId() => null;

    public IReadOnlyList<string> GetInstalledPackages() => [];

    public void FinishAndRemoveTask()
    {
    }
}

/// <summary>A remote configuration that is never ready and has no values.</summary>
public sealed class NullRemoteConfigSource : IRemoteConfigSource
{
    public static readonly NullRemoteConfigSource Instance = new();

    public bool IsRemoteConfigsReady => false;

    public event Action? OnRemoteConfigsUpdated
    {
        add { }
        remove { }
    }

    public string? GetRemoteConfigsValueAsString(string key) => null;
}

/// <summary>A maker's record that keeps nothing (worlds without services, tests).</summary>
public sealed class NullMakerRecord : IMakerRecord
{
    public static readonly NullMakerRecord Instance = new();

    public void LevelEnded(in LevelEndRecord record)
    {
    }
}
