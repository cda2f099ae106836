using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>Start-up of the ad-mediation and ad-quality services, the user id, scene loads, the scene gate, the ads switch and pause.</summary>
public sealed partial class TolvaneSDKIronSourceManager
{
    private bool subscribedToSceneLoaded;

    /// <summary>Starts the ad-mediation service with the user's consent decision; called once by the start-up.</summary>
    public void Initialize(bool consent)
    {
        adsDisabled = false;
        InitializeIronSource(consent);
        isPreIntTimerPassed = IsPreInterstitialTimerPassed();
    }

    /// <summary>Hands the consent decision to the ad-mediation service.</summary>
    public void SetConsent(bool consent)
    {
        Guarded("consent", () => _ads.SetConsent(consent));
        World.Log.Info(consent ? "TOLVANESDK IronSource consent set to true" : "TOLVANESDK IronSource consent set to false");
    }

    /// <summary>The lowest scene index in which ads may appear.</summary>
    public int GetFirstAdScene() => DEFAULT_FIRST_AD_SCENE;

    /// <summary>Switches interstitial and banner ads on (true) or off (false); rewarded videos stay as they are.</summary>
    public void ToggleAds(bool enable)
    {
        adsDisabled = !enable;
        ToggleBanner(enable);
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref _instance, this))
        {
            return;
        }
        var platform = SdkPlatform.Of(World);
        _ads = platform.AdMediation;
        InitializeAdQuality(platform.AdQuality);
    }

    protected override void OnApplicationPause(bool paused) => Guarded("pause", () => _ads.SetPaused(paused));

    protected override void OnDestroy()
    {
        if (subscribedToSceneLoaded)
        {
            World.Scenes.SceneLoaded -= OnSceneLoaded;
            subscribedToSceneLoaded = false;
        }
        _ads.InitSucceeded -= OnInitSuccess;
        _ads.InitFailed -= OnInitFailed;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void InitializeIronSource(bool consent)
    {
        Guarded("network state tracking", () => _ads.SetNetworkStateTracking(true));
        World.Log.Info("TOLVANESDK Tracking network state: True");
        string childDirected = isDirectedForChildren ? "true" : "false";
        Guarded("meta-data", () => _ads.SetMetaData("is_child_directed", childDirected));
        World.Log.Info("TOLVANESDK Directed for children: " + (isDirectedForChildren ? "True" : "False"));
        SetConsent(consent);
        World.Log.Info("TOLVANESDK IronSource events handled");
        adTimer = GetInterstitialInterval();
        if (!subscribedToSceneLoaded)
        {
            World.Scenes.SceneLoaded += OnSceneLoaded;
            subscribedToSceneLoaded = true;
        }
        World.Log.Info("TOLVANESDK Scene loaded for ads event handled");
        appKey = androidAppKey ?? "";
        World.Log.Info("TOLVANESDK Android app key: " + appKey);
        // A second start must not double every notification.
        _ads.InitFailed -= OnInitFailed;
        _ads.InitSucceeded -= OnInitSuccess;
        _ads.InitFailed += OnInitFailed;
        _ads.InitSucceeded += OnInitSuccess;
        string userId = GetUserID();
        Guarded("start", () => _ads.Init(appKey, userId, null));
        World.Log.Info("TOLVANESDK Initiating ironSource SDK with appKey: " + appKey);
    }

    private void InitializeAdQuality(IAdQualityService adQuality)
    {
        var config = new AdQualityConfig
        {
            UserId = GetUserID(),
            InitCallback = new AdQualitySdkCallback(World.Log),
        };
        Guarded("ad-quality start", () => adQuality.Initialize(androidAppKey ?? "", config));
    }

    /// <summary>
    /// The stored user id, or a new one of 64 lowercase hexadecimal digits, saved at once. A stored
    /// value of another form (empty, another type, a pasted blob) is replaced with a warning: it
    /// would be handed to both services and copied into every start-up record.
    /// </summary>
    private string GetUserID()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(USER_ID_PREF))
        {
            string stored = prefs.GetString(USER_ID_PREF, "");
            if (IsUserIdForm(stored))
            {
                return stored;
            }
            World.Log.Warning("TOLVANESDK Stored " + USER_ID_PREF + " is not 64 lowercase hexadecimal digits (" + stored.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters); a new one is made");
        }
        string id = Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
        prefs.SetString(USER_ID_PREF, id);
        prefs.Save();
        return id;
    }

    private static bool IsUserIdForm(string id) =>
        id.Length == 64 && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private bool IsCorrectScene() => World.Scenes.ActiveSceneIndex >= GetFirstAdScene();

    private void OnSceneLoaded(Scene scene)
    {
        adTimer = GetInterstitialInterval();
        if (firstSceneAdsInitialized)
        {
            return;
        }
        int index = World.Scenes.ActiveSceneIndex;
        if (index < GetFirstAdScene())
        {
            return;
        }
        firstSceneAdsInitialized = true;
        InitializeInterstitial();
        World.Log.Info("TOLVANESDK IronSource ads initialized for scene index: " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void OnInitSuccess(AdMediationConfiguration configuration)
    {
        World.Log.Info("TOLVANESDK IronSource initialization successful");
        InitializeBanner();
        InitializeRewarded();
    }

    private void OnInitFailed(AdError error) =>
        World.Log.Error("TOLVANESDK IronSource initialization failed: " + error.Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " - " + error.Message);

    /// <summary>An error raised by the outside service is logged with its message and passed over.</summary>
    private void Guarded(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Error("TOLVANESDK Ad service call failed (" + what + "): " + e.Message);
        }
    }
}
