using System.Globalization;
using Tilewright.Engine;

namespace Tolvane.SDK;

/// <summary>
/// Lifetime counters of the player across launches: play time outside the loading scene,
/// interstitials watched, rewarded videos rewarded and the ad revenue they earned. At milestone
/// levels it reports them through the events dispatcher. The counters are never reset.
/// Single instance; survives every scene load.
/// </summary>
public sealed class AdjustLtvCollector : Component
{
    public const string TIME_FINISHED_LEVEL_PREF = "TimeFinishedLevel";
    public const string TOTAL_VIEWED_INTERSTITIAL_ADS_PREF = "TotalViewedInterstitialAds";
    public const string TOTAL_VIEWED_REWARDED_ADS_PREF = "TotalViewedRewardedAds";
    public const string TOTAL_REVENUE_PREF = "TotalRevenue";

    /// <summary>Unscaled seconds played while a scene other than scene 0 was active.</summary>
    private float timeFinished;

    private int totalViewedInterstitialAds;

    private int totalViewedRewardedAds;

    private double totalRevenue;

    private readonly IReadOnlyDictionary<string, string> adjustLevelCompleteTokenLookup = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["5"] = TolvaneAdjustEventTokens.LEVEL_COMPLETED_5,
        ["10"] = TolvaneAdjustEventTokens.LEVEL_COMPLETED_10,
        ["20"] = TolvaneAdjustEventTokens.LEVEL_COMPLETED_20,
        ["30"] = TolvaneAdjustEventTokens.LEVEL_COMPLETED_30,
        ["40"] = TolvaneAdjustEventTokens.LEVEL_COMPLETED_40,
        ["50"] = TolvaneAdjustEventTokens.LEVEL_COMPLETED_50,
        ["75"] = TolvaneAdjustEventTokens.LEVEL_COMPLETED_75,
        ["100"] = TolvaneAdjustEventTokens.LEVEL_COMPLETED_100,
    };

    // The play time is summed in double: a float stops growing by a frame's length after about
    // 145 hours (its step passes twice a 60 Hz frame), and these hours add up over every launch.
    private double timeFinishedExact;

    private bool subscribedToSceneLoaded;

    private static AdjustLtvCollector? _instance;

    public static AdjustLtvCollector? Instance => _instance;

    internal float TimeFinished => timeFinished;

    internal int TotalViewedInterstitialAds => totalViewedInterstitialAds;

    internal int TotalViewedRewardedAds => totalViewedRewardedAds;

    internal double TotalRevenue => totalRevenue;

    // The counters stop at the 32-bit top, as money does: a wrap would report a negative count.
    public void IncrementInterstitialAdViewed()
    {
        totalViewedInterstitialAds = Saturated(totalViewedInterstitialAds);
        World.Prefs.SetInt(TOTAL_VIEWED_INTERSTITIAL_ADS_PREF, totalViewedInterstitialAds);
        World.Prefs.Save();
    }

    public void IncrementRewardedAdViewed()
    {
        totalViewedRewardedAds = Saturated(totalViewedRewardedAds);
        World.Prefs.SetInt(TOTAL_VIEWED_REWARDED_ADS_PREF, totalViewedRewardedAds);
        World.Prefs.Save();
    }

    /// <summary>Adds an ad's revenue. NaN or infinite values are ignored: they would poison the total for good.</summary>
    public void AddRevenue(double revenue)
    {
        if (!double.IsFinite(revenue))
        {
            return;
        }
        totalRevenue = NumberText.Settled(totalRevenue + revenue);
        World.Prefs.SetString(TOTAL_REVENUE_PREF, NumberText.Of(totalRevenue));
        World.Prefs.Save();
    }

    /// <summary>
    /// Reports the lifetime values if <paramref name="levelName"/> is a milestone level; true when
    /// it did: the milestone report stands in for the plain level-complete report of that level.
    /// </summary>
    public bool SendLtvEvent(string levelName)
    {
        if (!TryGetAdjustLevelToken(levelName, out string adjustLevelCompleteToken))
        {
            return false;
        }
        TolvaneSDKEventsManager.InstanceIn(World).SendLevelCompleteLtvEvent(
            levelName,
            adjustLevelCompleteToken,
            timeFinished,
            totalViewedRewardedAds,
            totalViewedInterstitialAds,
            totalRevenue);
        return true;
    }

    protected override void Awake() => SingleInstance.Claim(ref _instance, this);

    protected override void Start()
    {
        var prefs = World.Prefs;
        string storeName = prefs.GetType().Name;
        try
        {
            timeFinished = StoredPlayTime(prefs.GetFloat(TIME_FINISHED_LEVEL_PREF, 0f));
            timeFinishedExact = timeFinished;
            World.Log.Info(Loaded("timeFinished", NumberText.Of(timeFinished), storeName));
            totalViewedInterstitialAds = prefs.GetInt(TOTAL_VIEWED_INTERSTITIAL_ADS_PREF, 0);
            World.Log.Info(Loaded("totalViewedInterstitialAds", NumberText.Of(totalViewedInterstitialAds), storeName));
            totalViewedRewardedAds = prefs.GetInt(TOTAL_VIEWED_REWARDED_ADS_PREF, 0);
            World.Log.Info(Loaded("totalViewedRewardedAds", NumberText.Of(totalViewedRewardedAds), storeName));
            totalRevenue = StoredRevenue(prefs.GetString(TOTAL_REVENUE_PREF, "0"));
            World.Log.Info(Loaded("totalRevenue", NumberText.Of(totalRevenue), storeName));
            World.Scenes.SceneLoaded += OnSceneLoaded;
            subscribedToSceneLoaded = true;
        }
        catch (Exception e)
        {
            World.Log.Error("Error initializing AdjustLtvCollector: " + e.Message);
        }
    }

    protected override void Update()
    {
        if (!IsLoadScene())
        {
            timeFinishedExact += Time.UnscaledDeltaTime;
            timeFinished = (float)timeFinishedExact;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveTimeFinished();
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedToSceneLoaded)
        {
            World.Scenes.SceneLoaded -= OnSceneLoaded;
            subscribedToSceneLoaded = false;
        }
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static int Saturated(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>The longest revenue text shown in the warning; the stored one may be any size.</summary>
    private const int ShownTextLength = 40;

    /// <summary>
    /// The stored revenue, or 0 with a warning when it is damaged (not a number, NaN, infinite,
    /// out of range or negative). Failing here instead would skip the scene-load subscription,
    /// and the play time would then be saved only at pauses.
    /// </summary>
    private double StoredRevenue(string text)
    {
        if (NumberText.TryParseDouble(text, out double value) && value >= 0)
        {
            return value;
        }
        string shown = text.Length <= ShownTextLength ? text : string.Concat(text.AsSpan(0, ShownTextLength), "...");
        World.Log.Warning("TOLVANESDK Stored " + TOTAL_REVENUE_PREF + " '" + shown + "' is not a revenue; counting from 0");
        return 0;
    }

    // A damaged entry (NaN, infinite or negative) would poison every later report for good: it starts over at 0.
    private static float StoredPlayTime(float stored) => float.IsFinite(stored) && stored >= 0f ? stored : 0f;

    private static string Loaded(string field, string value, string storeName) =>
        string.Format(CultureInfo.InvariantCulture, "TOLVANESDK Loaded {0}: {1} from ", field, value) + storeName;

    private bool TryGetAdjustLevelToken(string fakeLevel, out string adjustLevelCompleteToken)
    {
        if (fakeLevel is not null && adjustLevelCompleteTokenLookup.TryGetValue(fakeLevel, out var token))
        {
            adjustLevelCompleteToken = token;
            return true;
        }
        adjustLevelCompleteToken = "";
        return false;
    }

    private bool IsLoadScene() => World.Scenes.ActiveSceneIndex == 0;

    private void SaveTimeFinished()
    {
        World.Prefs.SetFloat(TIME_FINISHED_LEVEL_PREF, timeFinished);
        World.Prefs.Save();
    }

    private void OnSceneLoaded(Scene scene) => SaveTimeFinished();
}
