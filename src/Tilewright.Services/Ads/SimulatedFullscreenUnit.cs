/*
 * Takes one simulated fullscreen ad from load to close, with the shared network supplying the
 * delays, rolls and records. Load schedules FinishLoad, which ends in Ready or back in Idle. Show
 * spends the ad and hands a FullscreenShow this unit and the ad's info; ReportClosed then makes
 * the unit loadable again. Show results, clicks, rewards and closing reach listeners through
 * network.After, while load results are raised directly.
 */
using Tilewright.Game.Platform;

namespace Tilewright.Services.Ads;

/// <summary>
/// An interstitial or rewarded unit of the simulated network: idle, loading, ready or showing.
/// A failed show keeps the loaded ad (nothing was spent); a shown ad is gone once it closes.
/// </summary>
internal sealed class SimulatedFullscreenUnit(SimulatedAdNetwork network, AdFormat format, string adUnitId, bool preview) : IRewardedAdUnit
{
    /// <summary>
    /// Starts as Idle because that is the enum's zero value, so Idle must stay first.
    /// </summary>
    private State _state;
    /// <summary>
    /// Non-null only while Ready; once shown, the info travels as an argument instead.
    /// </summary>
    private AdInfo? _ad;

    public event Action<AdInfo>? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action<AdInfo>? Displayed;

    public event Action<AdInfo, AdError>? DisplayFailed;

    public event Action<AdInfo>? Clicked;

    public event Action<AdInfo>? Closed;

    public event Action<AdInfo, AdReward>? Rewarded;

    private enum State
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    public AdFormat Format => format;

    public string AdUnitId => adUnitId;

    public void Load()
    {
        // Keeps a single load pending and a ready ad from being replaced.
        if (_state != State.Idle)
        {
            return;
        }
        _state = State.Loading;
        network.After(network.Settings.LatencySeconds, FinishLoad);
    }

    public bool IsAdReady() => _state == State.Ready;

    public void Show(string? placementName = null)
    {
        // DisplayFailed needs an ad info even when nothing is loaded.
        var shown = new AdInfo(AdPrices.HouseNetwork, adUnitId, null, null);
        if (_state != State.Ready || _ad is null)
        {
            network.RecordShowFailed(format, adUnitId, AdErrors.NotLoaded);
            network.After(0, () => DisplayFailed?.Invoke(shown, AdErrors.NotLoaded));
            return;
        }
        if (network.IsShowingFullscreen)
        {
            // The callback captures this local, since a later Show may clear the field before it
            // runs.
            var ad = _ad;
            network.RecordShowFailed(format, adUnitId, AdErrors.AnotherAdShowing);
            network.After(0, () => DisplayFailed?.Invoke(ad, AdErrors.AnotherAdShowing));
            return;
        }
        // With FailShow at 0.25, a roll of 0.2 fails and 0.25 shows.
        if (network.Roll() < network.Settings.FailShow)
        {
            var ad = _ad;
            network.RecordShowFailed(format, adUnitId, AdErrors.RenderFailed);
            network.After(0, () => DisplayFailed?.Invoke(ad, AdErrors.RenderFailed));
            return;
        }
        // Leaving Ready before Open means a second Show ends in NotLoaded.
        _state = State.Showing;
        var info = _ad with { ImpressionId = network.NextImpressionId() };
        _ad = null;
        network.Open(new FullscreenShow(this, info, placementName));
        network.After(0, () => Displayed?.Invoke(info));
        network.RecordImpression(format, info, placementName);
    }

    /// <summary>The viewer pressed the ad itself.</summary>
    internal void ReportClick(AdInfo info) => network.After(0, () => Clicked?.Invoke(info));

    internal void ReportReward(AdInfo info) => network.After(0, () => Rewarded?.Invoke(info, new AdReward("coins", 1)));

    /// <summary>The ad left the screen; the unit is empty until it is loaded again.</summary>
    internal void ReportClosed(AdInfo info)
    {
        // Idle comes first so a Closed handler can call Load at once.
        _state = State.Idle;
        network.After(0, () => Closed?.Invoke(info));
    }

    private void FinishLoad()
    {
        if (_state != State.Loading)
        {
            return;
        }
        // The state stays Loading while waiting, so further Load calls are ignored; preview units
        // don't wait.
        if (network.IsStarting && !preview)
        {
            // A load asked for during the start-up waits for its outcome.
            network.After(network.Settings.LatencySeconds, FinishLoad);
            return;
        }
        var error = network.LoadError(preview);
        network.RecordLoad(format, adUnitId, error);
        if (error is not null)
        {
            // Set before the event so a handler can retry with Load.
            _state = State.Idle;
            LoadFailed?.Invoke(error);
            return;
        }
        _ad = network.Fill(format, adUnitId);
        // Set before Loaded so a handler can call Show directly.
        _state = State.Ready;
        Loaded?.Invoke(_ad);
    }
}
