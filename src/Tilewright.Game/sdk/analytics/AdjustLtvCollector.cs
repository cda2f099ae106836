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

    /// <summary>
    /// The most ad revenue one player's lifetime total holds: far beyond what any player's ads
    /// earn, and far below where the sum would overflow to infinity and be sent as such.
    /// </summary>
    public const double MAX_TOTAL_REVENUE = 1_000_000_000d;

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

    private bool warnedSaturated;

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
        double sum = totalRevenue + revenue;
        if (sum > MAX_TOTAL_REVENUE)
        {
            if (!warnedSaturated)
            {
                warnedSaturated = true;
                World.Log.Warning("TOLVANESDK " + TOTAL_REVENUE_PREF + " reached " + NumberText.Of(MAX_TOTAL_REVENUE) + "; later revenue is not added");
            }
            sum = MAX_TOTAL_REVENUE;
        }
        totalRevenue = NumberText.Settled(sum);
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
            timeFinishedExact += Time.UnscaledDeltaSeconds;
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
        string shown = text.Length <= ShownTextLength ? text : string.Concat(text.AsSpan(0, ShownTextLength), "...");
        if (NumberText.TryParseDouble(text, out double value) && value >= 0)
        {
            if (value > MAX_TOTAL_REVENUE)
            {
                World.Log.Warning("TOLVANESDK Stored " + TOTAL_REVENUE_PREF + " '" + shown + "' is beyond " + NumberText.Of(MAX_TOTAL_REVENUE) + "; counting from there");
                return MAX_TOTAL_REVENUE;
            }
            return value;
        }
        World.Log.Warning("TOLVANESDK Stored " + TOTAL_REVENUE_PREF + " '" + shown + "' is not a revenue; counting from 0");
        return 0;
    }

    /// <summary>
    /// Why the collector would not keep <paramref name="text"/> (a string) or <paramref name="value"/>
    /// (a float) stored under <paramref name="key"/> as it is; null when it would, or the key is not
    /// one of its own. The maintenance verb refuses what the next launch would mend.
    /// </summary>
    public static string? MendedAtLaunch(string key, string? text, float? value) => key switch
    {
        TOTAL_REVENUE_PREF when text is not null && (!NumberText.TryParseDouble(text, out double r) || r < 0) => "a revenue is a number of at least 0, written like 0.75",
        TOTAL_REVENUE_PREF when text is not null && NumberText.TryParseDouble(text, out double r) && r > MAX_TOTAL_REVENUE => "a revenue is at most " + NumberText.Of(MAX_TOTAL_REVENUE),
        TIME_FINISHED_LEVEL_PREF when value < 0f => "play time cannot be negative",
        _ => null,
    };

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
