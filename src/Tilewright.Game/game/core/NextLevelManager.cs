using System.Globalization;
using Tilewright.Engine;
using Tolvane.SDK;

namespace Tilewright.Game.Core;

/// <summary>
/// The exit of a level. Placed active so that its creation step runs in every level scene: it
/// stores the displayed level number and the scene to resume, reports the level's start and hides
/// the exit until the floor root shows it. Standing in it for <see cref="TIME_TO_NEXT_LEVEL"/>
/// seconds completes the level and loads the next scene, wrapping from the last one to scene 1.
/// </summary>
public sealed class NextLevelManager : Component
{
    public const float TIME_TO_NEXT_LEVEL = 2f;
    public const string LEVEL_LABEL = "Level ";
    public const string INTERSTITIAL_REASON = "level_complete_";
    public const float FILL_TOLERANCE = 1e-4f;

    /// <summary>The first level scene; scene 0 is the loading scene and is never a level.</summary>
    public const int FIRST_LEVEL_SCENE = 1;

    public Text? levelText;
    public Image? loadImage;

    /// <summary>Scenes of the game's chain, the loading scene included; 0 counts the whole build list.</summary>
    public int sceneCount;

    private int fakeLevel = 1;
    private float timeToNextLevel = TIME_TO_NEXT_LEVEL;
    private bool isFinish;
    private float fill;
    private World? hookWorld;
    private double levelStartTime;

    internal int FakeLevel => fakeLevel;

    internal bool IsFinish => isFinish;

    /// <summary>How far the dwell has come, 0 to 1; back to 0 when the player leaves.</summary>
    internal float Fill => fill;

    /// <summary>The reason of the level-end interstitial this exit last asked the ads manager about; null before.</summary>
    internal string? RequestedInterstitialReason { get; private set; }

    /// <summary>The scene that follows <paramref name="activeIndex"/> in a build of <paramref name="sceneCount"/> scenes.</summary>
    internal static int NextSceneIndex(int activeIndex, int sceneCount) =>
        activeIndex + 1 >= sceneCount || activeIndex < FIRST_LEVEL_SCENE ? FIRST_LEVEL_SCENE : activeIndex + 1;

    /// <summary>Scenes of the chain: <paramref name="sceneCount"/> of them, never more than the build has; 0 for the whole build.</summary>
    internal static int ChainLength(int sceneCount, SceneManager scenes) =>
        sceneCount > 0 ? Math.Min(sceneCount, scenes.SceneCount) : scenes.SceneCount;

    protected override void Awake()
    {
        levelStartTime = Time.TimeSinceStartSeconds;
        var prefs = World.Prefs;
        if (prefs.HasKey(CoreKeys.FAKE_LEVEL))
        {
            fakeLevel = DisplayedLevel.Read(World);
        }
        // Absent, or a damaged number below 1 read as 1: stored, so the next scenes count on from it.
        if (prefs.GetInt(CoreKeys.FAKE_LEVEL, 0) != fakeLevel)
        {
            prefs.SetInt(CoreKeys.FAKE_LEVEL, fakeLevel);
        }
        prefs.SetInt(CoreKeys.LEVEL, World.Scenes.ActiveSceneIndex);
        string levelName = LevelName(fakeLevel);
        if (levelText is not null)
        {
            levelText.text = LEVEL_LABEL + levelName;
        }
        TolvaneSDKEventsManager.InstanceIn(World).SendLevelStartEvents(levelName);
        GameObject.SetActive(false);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isFinish || !other.GameObject.CompareTag(CoreTags.PLAYER))
        {
            return;
        }
        fill += Time.FixedDeltaTime / timeToNextLevel;
        // A tolerance of a step's rounding: a hundred float steps of 0.01 sum to just under 1, and
        // 2 s must mean 2 s, not one physics step more.
        bool done = fill >= 1f - FILL_TOLERANCE;
        if (done)
        {
            fill = 1f;
        }
        ShowFill();
        if (done)
        {
            isFinish = true;
            ChangeLevel();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(CoreTags.PLAYER))
        {
            return;
        }
        timeToNextLevel = TIME_TO_NEXT_LEVEL;
        fill = 0f;
        ShowFill();
    }

    // The dwell is counted here, not in the image: the exit completes whether or not it is shown.
    private void ShowFill()
    {
        if (loadImage is not null)
        {
            loadImage.fillAmount = fill;
        }
    }

    private static string LevelName(int level) => level.ToString(CultureInfo.InvariantCulture);

    private void ChangeLevel()
    {
        var world = World;
        // Registered once, however often a completion is attempted.
        world.Scenes.SceneLoaded -= OnSceneLoaded;
        world.Scenes.SceneLoaded += OnSceneLoaded;
        hookWorld = world;
        SendLevelCompleteEvent();
        RecordLevelEnd(world);
        World.FindObjectOfType<ScrapeFloorsManager>()?.ForgetClearedPieces(fakeLevel);
        ForgetLevelMarkers(world);
        // Saturates: a stored number at the top of the range must not wrap to a negative level.
        fakeLevel = fakeLevel == int.MaxValue ? fakeLevel : fakeLevel + 1;
        world.Prefs.SetInt(CoreKeys.FAKE_LEVEL, fakeLevel);
        // The scene to resume is stored with the number, in the same frame's commit: stored only by
        // the next scene's creation, a kill before it would replay this scene under the new number
        // (its pieces paying again) and leave every later level one scene off.
        int next = NextSceneIndex(world.Scenes.ActiveSceneIndex, ChainLength(sceneCount, world.Scenes));
        world.Prefs.SetInt(CoreKeys.LEVEL, next);
        world.Scenes.LoadScene(next);
    }

    /// <summary>
    /// The spin wheel's and the side boosters' marks carry the number just played: like the
    /// cleared marks, they would never be read again and would pile up one set per level.
    /// </summary>
    private static void ForgetLevelMarkers(World world)
    {
        world.FindObjectOfType<Progression.SpinRewardedManager>()?.ForgetLevel();
        var boosters = new List<Progression.ButtonBooster>();
        world.FindObjectsOfType(boosters);
        foreach (var booster in boosters)
        {
            booster.ForgetLevel();
        }
    }

    private void SendLevelCompleteEvent()
    {
        string levelName = LevelName(fakeLevel);
        var ltv = AdjustLtvCollector.Instance;
        bool milestone = ltv is not null && ltv.World == World && ltv.SendLtvEvent(levelName);
        if (!milestone)
        {
            TolvaneSDKEventsManager.InstanceIn(World).SendLevelCompleteEvents(levelName);
        }
    }

    // In the completing frame, so the record is committed with that frame's analytics events.
    private void RecordLevelEnd(World world)
    {
        var bank = world.FindObjectOfType<MoneyBankManager>();
        double seconds = Math.Max(0, Math.Round(Time.TimeSinceStartSeconds - levelStartTime, 3));
        Platform.SdkPlatform.Of(world).MakerRecord.LevelEnded(new Platform.LevelEndRecord(
            fakeLevel, world.Scenes.ActiveSceneIndex, seconds, bank?.EarnedInScene ?? 0, bank?.SpentInScene ?? 0));
    }

    // Belongs to the exit of the scene that has just been replaced: it uses only its number and the ads manager.
    private void OnSceneLoaded(Scene scene)
    {
        if (hookWorld is { } world)
        {
            world.Scenes.SceneLoaded -= OnSceneLoaded;
        }
        hookWorld = null;
        ShowLevelInterstitial();
    }

    private void ShowLevelInterstitial()
    {
        var ads = TolvaneSDKIronSourceManager.Instance;
        if (ads is null || !ads.IsLevelInterstitialEnabled())
        {
            return;
        }
        string reason = INTERSTITIAL_REASON + LevelName(fakeLevel);
        RequestedInterstitialReason = reason;
        if (ads.IsInterstitialAvailable(true))
        {
            ads.ShowInterstitialAd(reason, true, null);
        }
    }
}
