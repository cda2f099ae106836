using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;

namespace Tilewright.Services.Ads;

/// <summary>
/// The desktop ad-mediation service: a simulated ad network serving house ads for Tilewright.
/// Start-up and loads take <see cref="AdNetworkSettings.LatencySeconds"/>, loads fill with a
/// chance and fail with codes and messages; every notification is queued and delivered by the
/// world's overlay step in a later frame, never inside the call that caused it. A full-screen ad
/// suspends the world while it shows (the game behind it stands still and its pause hooks run)
/// and is drawn over it by <see cref="AdOverlayView"/>. When the network plays on its own
/// (headless, autoplay) interstitials close as soon as their close button would appear and
/// rewarded videos are watched to the end unless a fault closes them early. Time is the run's
/// frame time, not the game clock, so it goes on while the game is suspended. Start-up outcomes and
/// impressions are recorded in the event store under <see cref="ServiceName"/>.
/// Deterministic for a seed. Main thread only.
/// </summary>
public sealed partial class SimulatedAdNetwork : EventStandIn, IAdMediationService, IWorldOverlay
{
    public const string ServiceName = "ads";

    public const string InitKind = "init";

    public const string ImpressionKind = "impression";

    /// <summary>Kind of the record of a full-screen ad's close, saying whether it ran to its end.</summary>
    public const string CloseKind = "close";

    /// <summary>Kind of the record of a load's outcome: filled, or the error it failed with.</summary>
    public const string LoadKind = "load";

    /// <summary>Kind of the record of a show that did not reach the screen, with its error.</summary>
    public const string ShowFailedKind = "showFailed";

    private readonly World _world;
    private readonly Random _random;
    private readonly List<Pending> _queue = [];
    private readonly List<Pending> _due = [];
    private StartState _start;
    private double _time;
    private long _frame;
    private long _impressions;
    private FullscreenShow? _show;
    private AdOverlayView? _view;
    private bool _consent;
    private string _childDirected = "";

    public SimulatedAdNetwork(World world, EventStore store, TimeProvider clock, AdNetworkSettings settings, int seed, bool playsOnItsOwn)
        : base(store, clock, ServiceName)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        _world = world;
        Settings = settings;
        PlaysOnItsOwn = playsOnItsOwn;
        // Its own stream: the ads must not shift the game's random numbers, nor the game the ads.
        _random = new Random(unchecked(seed * 7919 + 17));
        AdQuality = new AdQualityStandIn(this);
        world.AddOverlay(this);
    }

    public event Action<ImpressionData>? ImpressionDataReady;

    public event Action<AdMediationConfiguration>? InitSucceeded;

    public event Action<AdError>? InitFailed;

    private enum StartState
    {
        NotStarted,
        Starting,
        Started,
        Failed,
    }

    public AdNetworkSettings Settings { get; }

    /// <summary>Ads play out by themselves: no one is at the window to close them.</summary>
    public bool PlaysOnItsOwn { get; }

    /// <summary>The ad-quality service of the same network.</summary>
    public IAdQualityService AdQuality { get; }

    public AdSize StandardBannerSize => new(320, 50);

    /// <summary>True while a full-screen ad is on the screen.</summary>
    public bool IsShowingFullscreen => _show is not null;

    /// <summary>The full-screen ad on the screen, for the window's buttons and for tests.</summary>
    internal FullscreenShow? Showing => _show;

    /// <summary>The last paused state the app reported.</summary>
    public bool AppPaused { get; private set; }

    /// <summary>Rewarded videos played to their end since the run began.</summary>
    public int RewardedWatchedToEnd { get; private set; }

    /// <summary>Rewarded videos closed before their end.</summary>
    public int RewardedClosedEarly { get; private set; }

    /// <summary>What draws the ads; made on first use.</summary>
    internal AdOverlayView View => _view ??= new AdOverlayView(_world, this);

    public void SetNetworkStateTracking(bool enabled)
    {
    }

    public void SetMetaData(string key, string value)
    {
        if (key == "is_child_directed")
        {
            _childDirected = value ?? "";
        }
    }

    public void SetConsent(bool consent) => _consent = consent;

    public void SetPaused(bool paused) => AppPaused = paused;

    public void Init(string appKey, string userId, IReadOnlyList<AdFormat>? adFormats)
    {
        if (_start is StartState.Starting or StartState.Started)
        {
            return;
        }
        _start = StartState.Starting;
        string key = appKey ?? "";
        string user = userId ?? "";
        After(Settings.LatencySeconds, () => FinishStart(key, user));
    }

    public IFullscreenAdUnit CreateInterstitial(string adUnitId) => new SimulatedFullscreenUnit(this, AdFormat.Interstitial, adUnitId ?? "", preview: false);

    public IRewardedAdUnit CreateRewarded(string adUnitId) => new SimulatedFullscreenUnit(this, AdFormat.Rewarded, adUnitId ?? "", preview: false);

    public IBannerAdUnit CreateBanner(string adUnitId, AdSize size, BannerPosition position, string? placementName, bool displayOnLoad, bool respectSafeArea) =>
        new SimulatedBanner(this, adUnitId ?? "", size, position, placementName, displayOnLoad, preview: false);

    /// <summary>One frame of the network: due notifications, the ad on the screen, the preview.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        _time += unscaledDeltaSeconds;
        if (_queue.Count > 0)
        {
            DeliverDue();
        }
        if (_show is not null)
        {
            Play(_show, unscaledDeltaSeconds);
        }
        if (_preview is not PreviewState.Done)
        {
            StepPreview();
        }
        // Counted at the end: whatever is queued from here until the end of the next overlay step
        // (that frame's game steps included) waits for the frame after it.
        _frame++;
    }

    /// <summary>Runs <paramref name="notification"/> in a later frame, at least <paramref name="seconds"/> from now.</summary>
    internal void After(double seconds, Action notification) =>
        _queue.Add(new Pending(_time + Math.Max(0, seconds), _frame, notification));

    internal double Roll() => _random.NextDouble();

    internal bool CanServe(bool preview) => preview || _start == StartState.Started;

    internal bool IsStarting => _start == StartState.Starting;

    /// <summary>How a load ends: the error it fails with, or null for a filled ad.</summary>
    internal AdError? LoadError(bool preview) =>
        Settings.Offline ? AdErrors.NoConnection
        : !CanServe(preview) ? AdErrors.NotInitialized
        : Roll() < Settings.FailLoad ? AdErrors.ServerError
        : Roll() >= Settings.Fill ? AdErrors.NoFill
        : null;

    internal string NextImpressionId() => "imp-" + (++_impressions).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A filled ad: which house network served it and what it earns.</summary>
    internal AdInfo Fill(AdFormat format, string adUnitId) => AdPrices.Pick(_random, format, adUnitId);

    /// <summary>Records one impression and tells the subscribers of impression data.</summary>
    internal void RecordImpression(AdFormat format, AdInfo info, string? placement)
    {
        var w = Begin();
        w.WriteString("format", format.ToString());
        w.WriteString("adUnitId", info.AdUnitId);
        w.WriteString("adNetwork", info.AdNetwork);
        w.WriteString("placement", placement ?? DefaultPlacement);
        if (info.Revenue is { } revenue)
        {
            PayloadBuilder.WriteNumber(w, "revenue", revenue);
        }
        w.WriteString("impressionId", info.ImpressionId);
        Record(ImpressionKind);
        var data = new ImpressionData(info.Revenue, info.AdNetwork, info.AdUnitId, placement ?? DefaultPlacement);
        After(0, () => ImpressionDataReady?.Invoke(data));
    }

    /// <summary>
    /// Records a full-screen ad's close: with it a run's rewards can be checked against the videos
    /// that really played to their end, whatever the network reported on the way.
    /// </summary>
    internal void RecordClose(FullscreenShow show)
    {
        var w = Begin();
        w.WriteString("format", show.Unit.Format.ToString());
        w.WriteString("adUnitId", show.Info.AdUnitId);
        w.WriteString("impressionId", show.Info.ImpressionId);
        w.WriteBoolean("watchedToEnd", show.Completed);
        Record(CloseKind);
    }

    /// <summary>Records how a load ended, so a run's fill rate and failure codes can be counted afterwards.</summary>
    internal void RecordLoad(AdFormat format, string adUnitId, AdError? error)
    {
        var w = Begin();
        w.WriteString("format", format.ToString());
        w.WriteString("adUnitId", adUnitId);
        w.WriteString("outcome", error is null ? "filled" : "failure");
        if (error is not null)
        {
            w.WriteNumber("errorCode", error.Code);
        }
        Record(LoadKind);
    }

    /// <summary>Records a show that failed; the ad (if one was loaded) stays loaded.</summary>
    internal void RecordShowFailed(AdFormat format, string adUnitId, AdError error)
    {
        var w = Begin();
        w.WriteString("format", format.ToString());
        w.WriteString("adUnitId", adUnitId);
        w.WriteNumber("errorCode", error.Code);
        Record(ShowFailedKind);
    }

    internal const string DefaultPlacement = "DefaultPlacement";

    private void FinishStart(string appKey, string userId)
    {
        AdError? error = Settings.Offline ? AdErrors.NoConnection
            : Settings.FailInit ? AdErrors.InitRejected
            : appKey.Length == 0 ? AdErrors.MissingAppKey
            : null;
        _start = error is null ? StartState.Started : StartState.Failed;
        var w = Begin();
        w.WriteString("appKey", appKey);
        w.WriteString("userId", userId);
        w.WriteBoolean("consent", _consent);
        w.WriteString("isChildDirected", _childDirected);
        w.WriteString("outcome", error is null ? "success" : "failure");
        if (error is not null)
        {
            w.WriteNumber("errorCode", error.Code);
            w.WriteString("errorMessage", error.Message);
        }
        Record(InitKind);
        if (error is null)
        {
            InitSucceeded?.Invoke(new AdMediationConfiguration(appKey, userId));
        }
        else
        {
            InitFailed?.Invoke(error);
        }
    }

    private void DeliverDue()
    {
        // Pick the due ones first: what they queue waits for a later frame.
        for (int i = 0; i < _queue.Count; i++)
        {
            var p = _queue[i];
            if (p.Frame < _frame && p.Due <= _time + 1e-9)
            {
                _due.Add(p);
                _queue.RemoveAt(i);
                i--;
            }
        }
        for (int i = 0; i < _due.Count; i++)
        {
            try
            {
                _due[i].Notification();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _world.Log.Error("Ad network: a notification handler failed: " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);
            }
        }
        _due.Clear();
    }

    private readonly record struct Pending(double Due, long Frame, Action Notification);

    /// <summary>The network's ad-quality service: it starts once the network's latency has passed.</summary>
    private sealed class AdQualityStandIn(SimulatedAdNetwork network) : IAdQualityService
    {
        private bool _initialized;

        public void Initialize(string appKey, AdQualityConfig config)
        {
            ArgumentNullException.ThrowIfNull(config);
            var callback = config.InitCallback;
            bool again = _initialized;
            _initialized = true;
            network.After(network.Settings.LatencySeconds, () =>
            {
                if (again)
                {
                    callback?.AdQualitySdkInitFailed(AdQualityInitError.AlreadyInitialized, "The ad-quality service is already initialized");
                }
                else if (network.Settings.Offline)
                {
                    callback?.AdQualitySdkInitFailed(AdQualityInitError.NoConnection, "No internet connection");
                }
                else if (string.IsNullOrEmpty(appKey))
                {
                    callback?.AdQualitySdkInitFailed(AdQualityInitError.IllegalAppKey, "The app key is empty");
                }
                else
                {
                    callback?.AdQualitySdkInitSuccess();
                }
            });
        }
    }
}
