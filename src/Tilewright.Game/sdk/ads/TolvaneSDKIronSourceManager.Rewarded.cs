using System.Globalization;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>Rewarded videos: the unit's load cycle, the show request and the payout.</summary>
public sealed partial class TolvaneSDKIronSourceManager
{
    /// <summary>True when a rewarded video can be shown now (not in the loading scene).</summary>
    public bool IsRewardedAvailable() => IsCorrectScene() && rewardedAd is not null && IsReady(rewardedAd);

    /// <summary>
    /// Shows a rewarded video if one is available. <paramref name="onRewarded"/> is called only when
    /// the video pays out; with no video ready nothing at all happens.
    /// </summary>
    public void ShowRewardedAd(string reason, Action? onRewarded) => ShowRewardedAd(reason, onRewarded, null);

    /// <summary>
    /// The same, and <paramref name="onShowFailed"/> is called when the network cannot show the video
    /// it had ready, so the asker can say so; neither callback runs for the other outcome.
    /// </summary>
    public void ShowRewardedAd(string reason, Action? onRewarded, Action? onShowFailed)
    {
        if (!IsRewardedAvailable() || RewardedShowPending)
        {
            return;
        }
        adReason = reason ?? "";
        BeginShowRequest(ShowFormat.Rewarded, onRewarded, onShowFailed);
        rewardedShowAskedAt = Time.UnscaledTime;
        rewardedShowPending = true;
        var unit = rewardedAd!;
        Guarded("rewarded show", () => unit.Show(null));
    }

    /// <summary>Seconds after which a show the network never answered no longer holds back the next one.</summary>
    public const float SHOW_ANSWER_SECONDS = 10f;

    private bool rewardedShowPending;
    private float rewardedShowAskedAt;

    /// <summary>
    /// A show was asked for and the network has not yet said whether the video is on the screen. A
    /// second request meanwhile is ignored: its answer could not be told from the first one's, and
    /// a late failure of the first would end the second.
    /// </summary>
    private bool RewardedShowPending => rewardedShowPending && Time.UnscaledTime - rewardedShowAskedAt < SHOW_ANSWER_SECONDS;

    private bool RewardedReports => sendAdEvents && sendRewardedAdEvents;

    private void InitializeRewarded()
    {
        World.Log.Info("TOLVANESDK Initializing rewarded ads");
        string id = rewardedAdUnitIdAndroid ?? "";
        var unit = Created("rewarded unit", () => _ads.CreateRewarded(id));
        if (unit is null)
        {
            return;
        }
        // Assigned before LoadRewarded, which takes the unit from this field; the handlers follow
        // before the load so that its result is heard.
        rewardedAd = unit;
        World.Log.Info("TOLVANESDK Rewarded ads initialized");
        unit.Clicked += OnRewardedClicked;
        unit.Closed += OnRewardedClosed;
        unit.Displayed += OnRewardedDisplayed;
        unit.DisplayFailed += OnRewardedDisplayFailed;
        unit.LoadFailed += OnRewardedLoadFailed;
        unit.Loaded += OnRewardedLoaded;
        unit.Rewarded += OnRewardedRewarded;
        LoadRewarded();
    }

    private void LoadRewarded() => RequestLoad(
        rewardedAd is { } unit ? unit.Load : null,
        "TOLVANESDK Rewarded ads not initialized. Rewarded ads will not be loaded.",
        "TOLVANESDK Loading rewarded ads",
        rewardedLoadFailures);

    private void OnRewardedDisplayed(AdInfo info)
    {
        World.Log.Info("TOLVANESDK Rewarded Video Opened");
        rewardedShowPending = false;
        NoteDisplayed(ShowFormat.Rewarded, info);
        if (RewardedReports)
        {
            Report(AdAction.Show, AdType.RewardedVideo, info);
        }
    }

    private void OnRewardedClosed(AdInfo info)
    {
        World.Log.Info("TOLVANESDK Rewarded Video Closed");
        rewardedShowPending = false;
        adTimer = GetInterstitialInterval();
        LoadRewarded();
    }

    private void OnRewardedLoaded(AdInfo info)
    {
        rewardedLoadFailures.Loaded();
        World.Log.Info("TOLVANESDK Rewarded Video Available");
        // A video that finishes loading below the first ad scene raises no notice, because it
        // could not be shown there.
        if (IsRewardedAvailable())
        {
            RunCallback(OnRewardedAdAvailable, "Rewarded available");
        }
    }

    private void OnRewardedDisplayFailed(AdInfo info, AdError error)
    {
        World.Log.Info("TOLVANESDK Rewarded Video Show Failed: " + error.Code.ToString(CultureInfo.InvariantCulture) + " - " + error.Message);
        rewardedShowPending = false;
        FailShowRequest(ShowFormat.Rewarded);
    }

    private void OnRewardedLoadFailed(AdError error)
    {
        // Recorded first so the reload sees the current failure state; the game is told after the
        // new request has been made.
        rewardedLoadFailures.Failed(error.Message);
        LoadRewarded();
        RunCallback(OnRewardedAdUnavailable, "Rewarded unavailable");
    }

    /// <summary>
    /// EndShowRequest runs the reward callback itself, before the counting and the event below. For
    /// a request whose displayed video was "A", a reward for "A" pays; a second one for "A" finds
    /// the request ended, and one for "B" fails the id comparison, so both stop at the warning and
    /// are not counted. An exception in the callback is logged by RunCallback, and the counting
    /// still follows.
    /// </summary>
    private void OnRewardedRewarded(AdInfo info, AdReward reward)
    {
        World.Log.Info("TOLVANESDK Rewarded Video Rewarded");
        // Networks report some rewards twice, or after the close; a request pays once, for its own video only.
        if (!EndShowRequest(ShowFormat.Rewarded, info, requireDisplayed: true))
        {
            World.Log.Warning("TOLVANESDK Rewarded Video reward not paid: already paid or not the requested video (" + info + ")");
            return;
        }
        AdjustLtvCollector.Instance?.IncrementRewardedAdViewed();
        if (info.Revenue is { } revenue)
        {
            AdjustLtvCollector.Instance?.AddRevenue(revenue);
        }
        if (RewardedReports)
        {
            Report(AdAction.RewardReceived, AdType.RewardedVideo, info);
        }
    }

    private void OnRewardedClicked(AdInfo info)
    {
        World.Log.Info("TOLVANESDK Rewarded Video Clicked");
        if (RewardedReports)
        {
            Report(AdAction.Clicked, AdType.RewardedVideo, info);
        }
    }

    /// <summary>
    /// One log object serves all rewarded loads, so a run of failures is tracked across retries.
    /// </summary>
    private LoadFailureLog? _rewardedLoadFailures;

    private LoadFailureLog rewardedLoadFailures => _rewardedLoadFailures ??= new LoadFailureLog(World.Log, "TOLVANESDK Rewarded Video Load Failed: ");
}
