/*
 * Stands in for the ad network in the ads tests, and wraps a preference store to show the order of
 * its writes. Code under test calls the service or one of its units, and the call only adds a line
 * of text to one shared list. Nothing is answered on its own: a test raises start-up, load,
 * display, reward and close itself through Succeed, Fail and the Raise methods, and the handlers
 * run before that call returns. Tests then compare the recorded lines, so their exact wording is
 * part of the contract.
 */
using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tilewright.Game.Tests.Ads;

/// <summary>
/// An ad-mediation and ad-quality service that records every call as a line and raises its
/// notifications only when a test says so, so a test decides exactly what the network reports and when.
/// </summary>
internal sealed class FakeAdService : IAdMediationService, IAdQualityService
{
    /// <summary>
    /// Service and units write to this one list, so it also shows the order of calls between them.
    /// Tests clear it to look only at what follows.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<FakeUnit> Units { get; } = [];

    public AdQualityConfig? QualityConfig { get; private set; }

    public event Action<ImpressionData>? ImpressionDataReady;

    public event Action<AdMediationConfiguration>? InitSucceeded;

    public event Action<AdError>? InitFailed;

    public AdSize StandardBannerSize => new(320, 50);

    /// <summary>
    /// The newest unit of the kind, or null until one has been created; a test must get past the
    /// start-up before it uses one.
    /// </summary>
    public FakeUnit? Interstitial => Units.LastOrDefault(u => u.Kind == "interstitial");

    public FakeUnit? Rewarded => Units.LastOrDefault(u => u.Kind == "rewarded");

    public FakeUnit? Banner => Units.LastOrDefault(u => u.Kind == "banner");

    public void SetNetworkStateTracking(bool enabled) => Calls.Add($"tracking {enabled}");

    public void SetMetaData(string key, string value) => Calls.Add($"meta {key}={value}");

    public void SetConsent(bool consent) => Calls.Add($"consent {consent}");

    public void SetPaused(bool paused) => Calls.Add($"paused {paused}");

    public void Init(string appKey, string userId, IReadOnlyList<AdFormat>? adFormats) =>
        Calls.Add($"init {appKey} {userId} {(adFormats is null ? "no-formats" : string.Join("+", adFormats))}");

    /// <summary>
    /// Start of the ad-quality side, recorded as "quality" to keep it apart from the mediation's
    /// "init". The config is kept whole because the line holds only its user id.
    /// </summary>
    public void Initialize(string appKey, AdQualityConfig config)
    {
        QualityConfig = config;
        Calls.Add($"quality {appKey} {config.UserId}");
    }

    public IFullscreenAdUnit CreateInterstitial(string adUnitId) => Add("interstitial", adUnitId);

    public IRewardedAdUnit CreateRewarded(string adUnitId) => Add("rewarded", adUnitId);

    public IBannerAdUnit CreateBanner(string adUnitId, AdSize size, BannerPosition position, string? placementName, bool displayOnLoad, bool respectSafeArea)
    {
        var unit = Add("banner", adUnitId);
        unit.Size = size;
        // Add has just written the "create banner" line as the last entry, and the banner's
        // details are appended to it. Nothing may be recorded between the two, or they would land
        // on another line.
        Calls[^1] += $" {size.Width}x{size.Height} {position} placement={placementName ?? "none"} displayOnLoad={displayOnLoad} safeArea={respectSafeArea}";
        return unit;
    }

    public void Succeed() => InitSucceeded?.Invoke(new AdMediationConfiguration("key", "user"));

    public void Fail(int code, string message) => InitFailed?.Invoke(new AdError(code, message));

    public void Impression(ImpressionData data) => ImpressionDataReady?.Invoke(data);

    private FakeUnit Add(string kind, string id)
    {
        var unit = new FakeUnit(this, kind);
        Units.Add(unit);
        Calls.Add($"create {kind} {id}");
        return unit;
    }
}

/// <summary>One unit of any format; the test raises its notifications.</summary>
internal sealed class FakeUnit(FakeAdService service, string kind) : IRewardedAdUnit, IBannerAdUnit
{
    public event Action<AdInfo>? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action<AdInfo>? Displayed;

    public event Action<AdInfo, AdError>? DisplayFailed;

    public event Action<AdInfo>? Clicked;

    public event Action<AdInfo>? Closed;

    public event Action<AdInfo, AdReward>? Rewarded;

    public string Kind { get; } = kind;

    public bool Ready { get; set; }

    public AdSize Size { get; set; }

    /// <summary>
    /// Only records the request. The unit stays as it was until the test raises Loaded or
    /// LoadFailed.
    /// </summary>
    public void Load() => service.Calls.Add($"load {Kind}");

    public bool IsAdReady() => Ready;

    /// <summary>
    /// Writes a placement even when there is none, unlike the overload without a parameter: a
    /// full-screen ad gives "show rewarded placement=none", a banner "show banner".
    /// </summary>
    public void Show(string? placementName = null) => service.Calls.Add($"show {Kind} placement={placementName ?? "none"}");

    public void Show() => service.Calls.Add($"show {Kind}");

    public void Hide() => service.Calls.Add($"hide {Kind}");

    /// <summary>
    /// The impression id ties the notifications of one showing together; two calls with the same id
    /// describe the same showing. Without a revenue the ad reports none, which is not the same as
    /// 0.
    /// </summary>
    public static AdInfo Info(string impression = "imp-1", double? revenue = null) => new("simnet", "unit", revenue, impression);

    public void RaiseLoaded(AdInfo? info = null)
    {
        // Readiness changes before the handlers run, so a handler that asks IsAdReady gets the new
        // answer. A test may also set Ready directly to have an ad without a notification.
        Ready = true;
        Loaded?.Invoke(info ?? new AdInfo("simnet", "unit", null, null));
    }

    public void RaiseLoadFailed(string message) => LoadFailed?.Invoke(new AdError(509, message));

    public void RaiseDisplayed(AdInfo info)
    {
        // A displayed ad is used up, so another showing needs a new load or a Ready set by the
        // test. Load failure, display failure and close leave Ready alone.
        Ready = false;
        Displayed?.Invoke(info);
    }

    public void RaiseDisplayFailed(AdInfo info, int code, string message) => DisplayFailed?.Invoke(info, new AdError(code, message));

    public void RaiseClicked(AdInfo info) => Clicked?.Invoke(info);

    public void RaiseClosed(AdInfo info) => Closed?.Invoke(info);

    public void RaiseRewarded(AdInfo info) => Rewarded?.Invoke(info, new AdReward("coins", 1));
}

/// <summary>A preference store that notes every write and save of the store it wraps, in order.</summary>
internal sealed class NotingPrefs(IPreferenceStore inner) : IPreferenceStore
{
    public List<string> Notes { get; } = [];

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // The note comes before the write is passed on, so it stands even if the inner store
        // throws. Deletions and frame commits are passed on without a note.
        Notes.Add($"set {key}");
        inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Notes.Add($"set {key}");
        inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Notes.Add($"set {key}");
        inner.SetString(key, value);
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public PreferenceType TypeOf(string key) => inner.TypeOf(key);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Save()
    {
        Notes.Add("save");
        inner.Save();
    }

    public void CommitFrame() => inner.CommitFrame();

    public IReadOnlyList<PreferenceEntry> Snapshot() => inner.Snapshot();
}
