/*
 * Decides when an interstitial may be shown, shows it, and loads the next one. OnSceneLoaded calls
 * InitializeInterstitial once, in the first loaded scene that allows ads; from then on each close
 * or failed load requests another ad. ShowInterstitialAd binds the caller's callback through
 * BeginShowRequest, and OnInterstitialClosed runs it through EndShowRequest. The shared adTimer
 * holds back unforced shows while it is above zero, and is set back to the interval by scene loads
 * and by closed interstitials and rewarded videos. Separately, StepFrame adds up play time until
 * the pre-interstitial time is reached and stores that fact in the prefs.
 */
using System.Globalization;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>Interstitial pacing and display: the built-in pacing values, the availability test, the unit's load cycle and the pre-interstitial timer.</summary>
public sealed partial class TolvaneSDKIronSourceManager
{
    /// <summary>Whether the game should offer an interstitial after a level.</summary>
    public bool IsLevelInterstitialEnabled()
    {
        World.Log.Info("TOLVANESDK Level interstitial RC not found. Using default value: " + (DEFAULT_LEVEL_INTERSTITIAL ? "True" : "False"));
        return DEFAULT_LEVEL_INTERSTITIAL;
    }

    /// <summary>Whether <see cref="ShowInterstitialAd"/> with the same <paramref name="forceTimer"/> would show an ad now.</summary>
    public bool IsInterstitialAvailable(bool forceTimer)
    {
        // forceTimer skips the interval alone; the scene, the unit and the ads switch are still
        // tested.
        bool timeCondition = forceTimer || IsTimeToShowAd();
        int scene = World.Scenes.ActiveSceneIndex;
        // The scene must reach both minimums, so the higher one decides: if they were 1 and 3,
        // scene 2 would be refused.
        bool sceneCondition = scene >= GetFirstAdScene() && IsCorrectInterstitialScene();
        if (!timeCondition || !sceneCondition)
        {
            return false;
        }
        if (interstitialAd is null)
        {
            return false;
        }
        // An ad can be loaded while ads are switched off; it is held back here.
        return IsReady(interstitialAd) && !adsDisabled;
    }

    /// <summary>Shows an interstitial if one is available; otherwise <paramref name="onEnded"/> runs at once. It may be null.</summary>
    public void ShowInterstitialAd(string reason, bool forceTimer, Action? onEnded)
    {
        if (IsInterstitialAvailable(forceTimer))
        {
            // Set before the show, because Report sends adReason with the events that the handlers
            // raise for this ad.
            adReason = reason ?? "";
            BeginShowRequest(ShowFormat.Interstitial, onEnded);
            // Cannot be null here: IsInterstitialAvailable returns true only after finding the
            // unit.
            var unit = interstitialAd!;
            Guarded("interstitial show", () => unit.Show(null));
            return;
        }
        onEnded?.Invoke();
    }

    /// <summary>The interstitial unit exists and holds a loaded ad, whatever the scene, timer and switch say.</summary>
    public bool IsInterstitialReady() => interstitialAd is not null && IsReady(interstitialAd);

    /// <summary>The interval timer's current value, in seconds.</summary>
    public float GetNextInterstitialTimer() => adTimer;

    public bool IsAutoShowInterstitialEnabled() => DEFAULT_AUTO_SHOW_INTERSTITIAL;

    public int GetPreInterstitialTimer()
    {
        World.Log.Info("TOLVANESDK Pre interstitial timer RC not found. Using default value: " + DEFAULT_PRE_INTERSTITIAL_TIMER.ToString(CultureInfo.InvariantCulture));
        return DEFAULT_PRE_INTERSTITIAL_TIMER;
    }

    protected override void Update() => StepFrame();

    /// <summary>The frame step: the pre-interstitial timer.</summary>
    internal void StepFrame()
    {
        // Time counts only in scenes from the first interstitial level on and while ads are
        // enabled. Leaving such a scene pauses preIntTimer without resetting it.
        if (adsDisabled || World.Scenes.ActiveSceneIndex < GetInterstitialFirstLevel() || isPreIntTimerPassed)
        {
            return;
        }
        preIntTimer += Time.DeltaTime;
        if (preIntTimer >= GetPreInterstitialTimer())
        {
            // Initialize reads this mark back through IsPreInterstitialTimerPassed, so a later
            // start that finds it does not count again.
            World.Prefs.SetInt(PRE_INT_TIMER_PREF, 1);
            isPreIntTimerPassed = true;
        }
    }

    private static int GetInterstitialFirstLevel() => DEFAULT_FIRST_INT_SCENE;

    private static int GetInterstitialInterval() => DEFAULT_INTERSTITIAL_INTERVAL;

    private bool IsCorrectInterstitialScene() => World.Scenes.ActiveSceneIndex >= GetInterstitialFirstLevel();

    /// <summary>
    /// A missing key or any value other than 1 means the time has not yet passed.
    /// </summary>
    private bool IsPreInterstitialTimerPassed() =>
        World.Prefs.HasKey(PRE_INT_TIMER_PREF) && World.Prefs.GetInt(PRE_INT_TIMER_PREF, 0) == 1;

    private bool IsTimeToShowAd() => adTimer <= 0f;

    /// <summary>
    /// Does not look at adsDisabled, unlike the banner's set-up: the ad is loaded anyway and the
    /// switch takes effect in IsInterstitialAvailable.
    /// </summary>
    private void InitializeInterstitial()
    {
        World.Log.Info("TOLVANESDK Initializing interstitial ads...");
        string id = interstitialAdUnitIdAndroid ?? "";
        var unit = Created("interstitial unit", () => _ads.CreateInterstitial(id));
        if (unit is null)
        {
            return;
        }
        // The field and the handlers must be in place before LoadInterstitial, which reads the
        // field and whose result comes back through the handlers.
        interstitialAd = unit;
        World.Log.Info("TOLVANESDK Interstitial ads initialized");
        unit.LoadFailed += OnInterstitialLoadFailed;
        unit.Clicked += OnInterstitialClicked;
        unit.Displayed += OnInterstitialDisplayed;
        unit.DisplayFailed += OnInterstitialDisplayFailed;
        unit.Closed += OnInterstitialClosed;
        unit.Loaded += OnInterstitialLoaded;
        LoadInterstitial();
    }

    private void LoadInterstitial() => RequestLoad(
        interstitialAd is { } unit ? unit.Load : null,
        "TOLVANESDK Interstitial ads not initialized. Interstitial ads will not be loaded.",
        "TOLVANESDK Loading interstitial ads",
        interstitialLoadFailures);

    private bool InterstitialReports => sendAdEvents && sendInterstitialAdEvents;

    private void OnInterstitialLoaded(AdInfo info)
    {
        interstitialLoadFailures.Loaded();
        // The loaded event needs a third switch of its own, besides the two that cover every
        // interstitial event.
        if (InterstitialReports && sendInterstitialReadyEvents)
        {
            Report(AdAction.Loaded, AdType.Interstitial, info);
        }
        World.Log.Info("TOLVANESDK Interstitial Ad Ready: " + info.AdNetwork);
    }

    private void OnInterstitialLoadFailed(AdError error)
    {
        // Must come before the reload, so that RequestLoad sees the failure log's current state
        // when it chooses whether to log the loading line.
        interstitialLoadFailures.Failed(error.Message);
        LoadInterstitial();
    }

    private void OnInterstitialDisplayed(AdInfo info)
    {
        // Remembers this ad's impression id, which EndShowRequest compares with the closed ad's
        // id.
        NoteDisplayed(ShowFormat.Interstitial, info);
        if (InterstitialReports)
        {
            Report(AdAction.Show, AdType.Interstitial, info);
        }
        World.Log.Info("TOLVANESDK Interstitial Ad Opened: " + info.AdNetwork);
    }

    private void OnInterstitialClicked(AdInfo info)
    {
        if (InterstitialReports)
        {
            Report(AdAction.Clicked, AdType.Interstitial, info);
        }
        World.Log.Info("TOLVANESDK Interstitial Ad Clicked: " + info.AdNetwork);
    }

    private void OnInterstitialDisplayFailed(AdInfo info, AdError error) =>
        World.Log.Info("TOLVANESDK Interstitial Ad Show Failed: " + error.Code.ToString(CultureInfo.InvariantCulture) + " - " + error.Message);

    /// <summary>
    /// The timer is set and the next load requested before EndShowRequest runs the game's callback,
    /// so a callback that asks for another unforced interstitial already meets the new interval.
    /// The view and revenue are counted whether or not the close matches the current request.
    /// </summary>
    private void OnInterstitialClosed(AdInfo info)
    {
        adTimer = GetInterstitialInterval();
        LoadInterstitial();
        AdjustLtvCollector.Instance?.IncrementInterstitialAdViewed();
        // An ad without a revenue figure still counts as viewed but adds no amount.
        if (info.Revenue is { } revenue)
        {
            AdjustLtvCollector.Instance?.AddRevenue(revenue);
        }
        // A close without an earlier displayed notification still ends the request. If one was
        // noted, the ids must match: displayed "A" and closed "B" leaves the callback waiting.
        EndShowRequest(ShowFormat.Interstitial, info, requireDisplayed: false);
        World.Log.Info("TOLVANESDK Interstitial Ad Closed: " + info.AdNetwork);
    }

    private LoadFailureLog? _interstitialLoadFailures;

    private LoadFailureLog interstitialLoadFailures => _interstitialLoadFailures ??= new LoadFailureLog(World.Log, "TOLVANESDK Interstitial Ad Load Failed: ");
}
