using Tilewright.Game.Platform;

namespace Tilewright.Services.Ads;

/// <summary>
/// A banner unit of the simulated network, drawn as a strip at the bottom centre (or top) of the
/// screen. Once loaded it shows itself when it was made to display on load, unless it was hidden
/// first; a <see cref="Show"/> before any load starts the load itself, as banner views refresh on
/// their own, and shows the banner when it arrives. Every time a loaded banner comes into view is
/// one impression.
/// </summary>
internal sealed class SimulatedBanner(SimulatedAdNetwork network, string adUnitId, AdSize size, BannerPosition position, string? placement, bool displayOnLoad, bool preview) : IBannerAdUnit
{
    private bool _loading;
    private bool _hiddenByCaller;
    private bool _shownByCaller;
    private bool _clickedThisImpression;
    private AdInfo? _ad;

    public event Action<AdInfo>? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action<AdInfo>? Displayed;

    public event Action<AdInfo, AdError>? DisplayFailed;

    public event Action<AdInfo>? Clicked;

    public AdSize Size => size;

    public BannerPosition Position => position;

    /// <summary>True while the strip is on the screen.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The ad on the strip, once loaded.</summary>
    internal AdInfo? Ad => _ad;

    public void Load()
    {
        if (_loading)
        {
            return;
        }
        _loading = true;
        network.After(network.Settings.LatencySeconds, FinishLoad);
    }

    public void Show()
    {
        _hiddenByCaller = false;
        _shownByCaller = true;
        if (_ad is null)
        {
            Load();
            return;
        }
        Display();
    }

    public void Hide()
    {
        _hiddenByCaller = true;
        _shownByCaller = false;
        if (IsVisible)
        {
            IsVisible = false;
            network.View.HideBanner(this);
        }
    }

    /// <summary>A press on the banner: one click per impression, however often it is pressed.</summary>
    internal void ReportClick()
    {
        if (_ad is { } ad && IsVisible && !_clickedThisImpression)
        {
            _clickedThisImpression = true;
            network.After(0, () => Clicked?.Invoke(ad));
        }
    }

    private void FinishLoad()
    {
        _loading = false;
        if (network.IsStarting && !preview)
        {
            Load();
            return;
        }
        var error = network.LoadError(preview);
        network.RecordLoad(AdFormat.Banner, adUnitId, error);
        if (error is not null)
        {
            LoadFailed?.Invoke(error);
            return;
        }
        _ad = network.Fill(AdFormat.Banner, adUnitId);
        Loaded?.Invoke(_ad);
        if (!_hiddenByCaller && (displayOnLoad || _shownByCaller))
        {
            Display();
        }
    }

    private void Display()
    {
        if (IsVisible || _ad is null)
        {
            return;
        }
        if (network.Roll() < network.Settings.FailShow)
        {
            var failed = _ad;
            network.RecordShowFailed(AdFormat.Banner, adUnitId, AdErrors.RenderFailed);
            network.After(0, () => DisplayFailed?.Invoke(failed, AdErrors.RenderFailed));
            return;
        }
        IsVisible = true;
        _clickedThisImpression = false;
        var info = _ad with { ImpressionId = network.NextImpressionId() };
        _ad = info;
        network.View.ShowBanner(this);
        network.After(0, () => Displayed?.Invoke(info));
        network.RecordImpression(AdFormat.Banner, info, placement);
    }
}
