using Tilewright.Game.Platform;

namespace Tilewright.Services.Ads;

/// <summary>The full-screen ad on the screen: opening it over the suspended game, its clock, the viewer's choices and the close.</summary>
public sealed partial class SimulatedAdNetwork
{
    private PreviewState _preview = PreviewState.Waiting;
    private object? _previewUnit;

    private enum PreviewState
    {
        Waiting,
        Loading,
        Done,
    }

    /// <summary>
    /// The viewer pressed the ad (its picture or its call to action). A click is one per ad shown,
    /// as a network counts them: pressing again, or while the give-up question covers the ad, is
    /// no further click.
    /// </summary>
    internal void ClickShowing()
    {
        if (_show is { Closed: false, Asking: false, Clicked: false } show)
        {
            show.Clicked = true;
            show.Unit.ReportClick(show.Info);
        }
    }

    /// <summary>
    /// The viewer pressed the close button: an interstitial whose button is up closes; a rewarded
    /// video before its end asks first whether to give up the reward.
    /// </summary>
    internal void RequestClose()
    {
        if (_show is not { Closed: false } show)
        {
            return;
        }
        if (!show.IsRewarded)
        {
            if (show.Completed)
            {
                Close(show);
            }
            return;
        }
        if (show.Completed)
        {
            Close(show);
            return;
        }
        show.Asking = true;
        View.Refresh(show);
    }

    /// <summary>The answer to the give-up question: true closes the video without its reward.</summary>
    internal void AnswerGiveUp(bool giveUp)
    {
        if (_show is not { Closed: false, Asking: true } show)
        {
            return;
        }
        show.Asking = false;
        if (giveUp)
        {
            Close(show);
        }
        else
        {
            View.Refresh(show);
        }
    }

    internal void Open(FullscreenShow show)
    {
        show.Length = show.IsRewarded ? Settings.RewardedSeconds : Settings.InterstitialCloseSeconds;
        if (show.IsRewarded)
        {
            if (PlaysOnItsOwn && Roll() < Settings.CloseEarly)
            {
                show.GiveUpAt = show.Length * (0.1 + (0.8 * Roll()));
            }
            show.RewardAtClose = Roll() < 0.5;
            show.RewardTwice = Roll() < Settings.DuplicateReward;
        }
        _show = show;
        _world.Suspend();
        View.OpenFullscreen(show);
    }

    private void Play(FullscreenShow show, float dt)
    {
        if (!show.Asking && !show.Completed)
        {
            show.Elapsed += dt;
            if (show.Elapsed >= show.Length - 1e-6)
            {
                show.Elapsed = show.Length;
                show.Completed = true;
                if (show.IsRewarded)
                {
                    RewardedWatchedToEnd++;
                    if (!show.RewardAtClose)
                    {
                        show.Unit.ReportReward(show.Info);
                    }
                }
            }
        }
        if (PlaysOnItsOwn)
        {
            if (show.GiveUpAt is { } at && !show.Completed && show.Elapsed >= at)
            {
                RequestClose();
                AnswerGiveUp(true);
                return;
            }
            if (show.Completed)
            {
                Close(show);
                return;
            }
        }
        View.Refresh(show);
    }

    private void Close(FullscreenShow show)
    {
        show.Closed = true;
        _show = null;
        View.CloseFullscreen();
        _world.Resume();
        RecordClose(show);
        show.Unit.ReportClosed(show.Info);
        if (!show.IsRewarded)
        {
            return;
        }
        if (!show.Completed)
        {
            RewardedClosedEarly++;
            return;
        }
        if (show.RewardAtClose)
        {
            show.Unit.ReportReward(show.Info);
        }
        if (show.RewardTwice)
        {
            After(0.1, () => show.Unit.ReportReward(show.Info));
        }
    }

    /// <summary>The ad asked for with the show setting: its own unit, loaded and shown once.</summary>
    private void StepPreview()
    {
        switch (Settings.Show)
        {
            case AdPreview.None:
                _preview = PreviewState.Done;
                return;
            case AdPreview.Banner when _preview == PreviewState.Waiting:
                var banner = new SimulatedBanner(this, "preview-banner", StandardBannerSize, BannerPosition.BottomCenter, null, displayOnLoad: true, preview: true);
                _previewUnit = banner;
                banner.Load();
                _preview = PreviewState.Done;
                return;
            case AdPreview.Interstitial or AdPreview.Rewarded when _preview == PreviewState.Waiting:
                var format = Settings.Show == AdPreview.Rewarded ? AdFormat.Rewarded : AdFormat.Interstitial;
                var unit = new SimulatedFullscreenUnit(this, format, "preview-" + format.ToString().ToLowerInvariant(), preview: true);
                unit.LoadFailed += _ => unit.Load();
                _previewUnit = unit;
                unit.Load();
                _preview = PreviewState.Loading;
                return;
        }
        if (_previewUnit is SimulatedFullscreenUnit loading && loading.IsAdReady() && !IsShowingFullscreen)
        {
            loading.Show(null);
            _preview = PreviewState.Done;
        }
    }
}
