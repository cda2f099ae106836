/*
 * Creates one bottom-centre banner after the mediation service reports a successful start, and
 * keeps it supplied with ads. OnInitSuccess calls InitializeBanner, which stores the unit in
 * bannerAd, attaches the handlers and asks for the first load; a failed load asks again from its
 * own handler. ToggleBanner works on the same field, so until the unit exists it just warns.
 * Creating, loading, showing and hiding go through Created or Guarded, which log an exception
 * (other than out of memory) and carry on.
 */
using System.Globalization;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>The banner: its unit, made at the service start, its load cycle and the show / hide switch.</summary>
public sealed partial class TolvaneSDKIronSourceManager
{
    /// <summary>Shows (true) or hides (false) the banner; it never asks for a load.</summary>
    public void ToggleBanner(bool show)
    {
        if (bannerAd is null)
        {
            World.Log.Warning("TOLVANESDK Banner ads not initialized. Banner ads will not be toggled.");
            return;
        }
        var unit = bannerAd;
        Guarded("banner toggle", show ? unit.Show : unit.Hide);
    }

    /// <summary>
    /// Both switches must be on for an analytics event; the handlers write their log lines either
    /// way.
    /// </summary>
    private bool BannerReports => sendAdEvents && sendBannerEvents;

    private void InitializeBanner()
    {
        if (!loadBannerOnStart)
        {
            World.Log.Info("TOLVANESDK Banner ads not set to load on start. Banner ads will not be initialized.");
            return;
        }
        World.Log.Info("TOLVANESDK Initializing banner ads");
        if (string.IsNullOrEmpty(bannerAdUnitIdAndroid))
        {
            World.Log.Warning("TOLVANESDK Banner Ad Unit ID not found. Banner ads will not be initialized.");
            return;
        }
        // The width and height fields count only when defaultBannerSize is false.
        var size = defaultBannerSize ? _ads.StandardBannerSize : new AdSize(bannerSizeWidth, bannerSizeHeight);
        string id = bannerAdUnitIdAndroid;
        var unit = Created("banner unit", () => _ads.CreateBanner(id, size, BannerPosition.BottomCenter, null, displayOnLoad: true, respectSafeArea: false));
        if (unit is null)
        {
            return;
        }
        // Stored before the load, because LoadBanner takes the unit from this field and would only
        // warn if it were still null.
        bannerAd = unit;
        World.Log.Info(defaultBannerSize ? "TOLVANESDK Banner ads initialized with default size" : "TOLVANESDK Banner ads initialized with custom size");
        World.Log.Info("TOLVANESDK Handling banner events");
        // Attached before the first load is requested, so its outcome cannot arrive unheard.
        unit.Loaded += OnBannerLoaded;
        unit.LoadFailed += OnBannerLoadFailed;
        unit.Displayed += OnBannerDisplayed;
        unit.DisplayFailed += OnBannerDisplayFailed;
        unit.Clicked += OnBannerClicked;
        // With ads off the unit stays created and wired, but no ad is requested here.
        if (adsDisabled)
        {
            World.Log.Info("TOLVANESDK ads disabled, banner ads will not be loaded");
            return;
        }
        World.Log.Info("TOLVANESDK Loading banner ads");
        LoadBanner();
    }

    /// <summary>
    /// Without a unit the load action is null, which RequestLoad answers with the warning alone.
    /// </summary>
    private void LoadBanner() => RequestLoad(
        bannerAd is { } unit ? unit.Load : null,
        "TOLVANESDK Banner ads not initialized. Banner ads will not be loaded.",
        "TOLVANESDK Loading banner ads",
        bannerLoadFailures);

    private void OnBannerLoaded(AdInfo info)
    {
        bannerLoadFailures.Loaded();
        if (BannerReports)
        {
            Report(AdAction.Loaded, AdType.Banner, info);
        }
        World.Log.Info("TOLVANESDK Banner Ad Loaded: " + info);
    }

    private void OnBannerDisplayed(AdInfo info)
    {
        if (BannerReports)
        {
            Report(AdAction.Show, AdType.Banner, info);
        }
        World.Log.Info("TOLVANESDK Banner Ad Displayed: " + info);
    }

    private void OnBannerClicked(AdInfo info)
    {
        if (BannerReports)
        {
            Report(AdAction.Clicked, AdType.Banner, info);
        }
        World.Log.Info("TOLVANESDK Banner Ad Clicked: " + info);
    }

    private void OnBannerLoadFailed(AdError error)
    {
        // Recorded before the new request, because RequestLoad reads the failure log's InStreak to
        // decide whether to write the loading line again.
        bannerLoadFailures.Failed(error.Message);
        LoadBanner();
    }

    private void OnBannerDisplayFailed(AdInfo info, AdError error) =>
        World.Log.Info("TOLVANESDK Banner Ad Show Failed: " + error.Code.ToString(CultureInfo.InvariantCulture) + " - " + error.Message);

    /// <summary>
    /// Made on first use and then kept, so consecutive failures are recorded in the same log
    /// object.
    /// </summary>
    private LoadFailureLog? _bannerLoadFailures;

    private LoadFailureLog bannerLoadFailures => _bannerLoadFailures ??= new LoadFailureLog(World.Log, "TOLVANESDK Banner Ad Load Failed: ");
}
