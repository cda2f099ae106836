namespace Tilewright.Game.Platform;

/// <summary>
/// The outside ad-mediation service. Every notification arrives on the main thread in a later
/// frame than the call that caused it, never inside that call.
/// </summary>
public interface IAdMediationService
{
    /// <summary>Raised once per shown ad that the service has impression data for.</summary>
    event Action<ImpressionData>? ImpressionDataReady;

    /// <summary>The service has started; the configuration it carries describes what it will serve.</summary>
    event Action<AdMediationConfiguration>? InitSucceeded;

    /// <summary>The service could not start; it serves nothing until the app starts again.</summary>
    event Action<AdError>? InitFailed;

    /// <summary>The service's standard banner size.</summary>
    AdSize StandardBannerSize { get; }

    /// <summary>Lets the service watch the connection and hold its requests while offline.</summary>
    void SetNetworkStateTracking(bool enabled);

    /// <summary>A meta-data value for the service and its networks (e.g. "is_child_directed").</summary>
    void SetMetaData(string key, string value);

    /// <summary>The user's consent to personalised ads.</summary>
    void SetConsent(bool consent);

    /// <summary>The app went to the background (true) or came back (false).</summary>
    void SetPaused(bool paused);

    /// <summary>Starts the service; the outcome arrives later as <see cref="InitSucceeded"/> or <see cref="InitFailed"/>.</summary>
    /// <param name="appKey">The app's key at the service.</param>
    /// <param name="userId">The id the service reports the user's impressions under.</param>
    /// <param name="adFormats">Formats to prepare at start; null prepares none ahead of their units.</param>
    void Init(string appKey, string userId, IReadOnlyList<AdFormat>? adFormats);

    IFullscreenAdUnit CreateInterstitial(string adUnitId);

    IRewardedAdUnit CreateRewarded(string adUnitId);

    /// <summary>A banner unit at <paramref name="position"/>; it displays itself once loaded when <paramref name="displayOnLoad"/> is set.</summary>
    IBannerAdUnit CreateBanner(string adUnitId, AdSize size, BannerPosition position, string? placementName, bool displayOnLoad, bool respectSafeArea);
}

/// <summary>Ad formats of the mediation service.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>What a started service reports about itself; nothing in the game reads more than its presence.</summary>
public sealed record AdMediationConfiguration(string AppKey, string UserId);

/// <summary>Size of a banner in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height);

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>An error of the service: a numeric code and a message, as the service words them.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>
/// The service's record of one ad: the network that served it, what it earned (absent when the
/// network does not say) and the impression it belongs to (one id per shown ad).
/// </summary>
public sealed record AdInfo(string AdNetwork, string AdUnitId, double? Revenue, string? ImpressionId)
{
    /// <summary>The record as one line of text, for logs.</summary>
    public override string ToString() =>
        $"adNetwork: {AdNetwork}, adUnitId: {AdUnitId}, revenue: {(Revenue is { } r ? r.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "none")}, impressionId: {ImpressionId ?? "none"}";
}

/// <summary>The reward a rewarded ad grants, as configured at the service.</summary>
public sealed record AdReward(string Name, int Amount);
