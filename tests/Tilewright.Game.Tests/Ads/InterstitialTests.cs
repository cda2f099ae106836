/*
 * Checks the life of an interstitial ad in the ads manager: when it may be shown, what is
 * reported, and when the caller's callback runs. A test starts an AdsWorld in a scene, which
 * creates the units, makes the ad ready through the fake unit, asks the manager to show it and
 * then raises the network's notifications by hand. Results are read from the recorded service
 * calls, the analytics calls, the log and the lifetime-value collector. The last tests cover the
 * timer before the first interstitial and the pacing lookups.
 */
using Tilewright.Engine;
using Tilewright.Game.Tests.Analytics;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Ads;

/// <summary>
/// The collector is reached through a static Instance, so tests that use it share one xUnit
/// collection, which keeps them from running in parallel.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class InterstitialTests
{
    /// <summary>
    /// Columns: case name, scene, forced request, ad loaded, ads on, available. Each refused case
    /// misses one condition, so a failure points to the rule that broke.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool, bool> Availability => new()
    {
        { "scene 1, forced", 1, true, true, true, false },
        { "scene 2, forced", 2, true, true, true, false },
        { "scene 3, forced", 3, true, true, true, true },
        { "scene 4, forced", 4, true, true, true, true },
        { "scene 3, not forced", 3, false, true, true, false },
        { "scene 3, nothing loaded", 3, true, false, true, false },
        { "scene 3, ads switched off", 3, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Availability))]
    public void Availability_needs_a_forced_request_scene_3_a_loaded_ad_and_ads_on(string name, int scene, bool force, bool loaded, bool adsOn, bool expected)
    {
        using var ads = new AdsWorld();
        ads.StartIn(scene);
        if (loaded)
        {
            ads.Service.Interstitial!.RaiseLoaded();
        }
        ads.Manager.ToggleAds(adsOn);

        Assert.True(expected == ads.Manager.IsInterstitialAvailable(force), name);
        // Readiness follows the load alone; scene, force and the ads switch count only for
        // availability.
        Assert.Equal(loaded, ads.Manager.IsInterstitialReady());
        int ended = 0;
        ads.Manager.ShowInterstitialAd("level_complete_4", force, () => ended++);
        // A refused request calls back at once, so the game can go on without an ad. An accepted
        // one has not ended yet, so its count is still 0 here.
        Assert.Equal(expected ? 0 : 1, ended);
        Assert.Equal(expected, ads.Service.Calls.Contains("show interstitial placement=none"));
        Assert.Equal(expected ? "level_complete_4" : "", ads.Manager.AdReason);
    }

    [Fact]
    public void A_shown_interstitial_reports_with_its_reason_and_its_close_resets_reloads_counts_and_calls_back_once()
    {
        var (ads, unit, ended) = ShownInterstitial();
        // The tuple's parts cannot be declared with using, so this second variable is what
        // disposes the world.
        using var _ = ads;
        var info = FakeUnit.Info("imp-7", revenue: 0.01);

        unit.RaiseDisplayed(info);
        unit.RaiseClicked(info);
        unit.RaiseClosed(info);
        // The same close is reported twice on purpose. The callback runs only once, but each close
        // reloads and counts, hence two loads, two viewed ads and 2 x 0.01 = 0.02 of revenue.
        unit.RaiseClosed(info);

        Assert.Equal(1, ended.Count);
        Assert.Equal(["load interstitial", "load interstitial"], ads.Service.Calls);
        // The reason is still empty when the ad loads, which leaves two spaces in the first line;
        // the later two carry the reason given to the show request.
        Assert.Equal(
            ["ad Loaded Interstitial simnet  0", "ad Show Interstitial simnet level_complete_4 0", "ad Clicked Interstitial simnet level_complete_4 0"],
            ads.Sdk.Ga.Calls.Where(c => c.StartsWith("ad ", StringComparison.Ordinal)));
        Assert.Equal(2, AdjustLtvCollector.Instance!.TotalViewedInterstitialAds);
        Assert.Equal(0.02, AdjustLtvCollector.Instance.TotalRevenue, 6);
        Assert.Equal(40f, ads.Manager.GetNextInterstitialTimer());
        Assert.Equal("info TOLVANESDK Interstitial Ad Closed: simnet", ads.Log.Lines[^1]);
    }

    [Fact]
    public void Inside_the_closed_interstitials_callback_the_lifetime_totals_already_hold_that_ad()
    {
        using var ads = new AdsWorld();
        ads.StartIn(3);
        var unit = ads.Service.Interstitial!;
        unit.RaiseLoaded();
        (int Count, double Revenue)? seen = null;
        // The totals are read inside the callback, because a read after the close could not tell
        // whether the collector or the callback came first.
        ads.Manager.ShowInterstitialAd("level_complete_4", true, () =>
            seen = (AdjustLtvCollector.Instance!.TotalViewedInterstitialAds, AdjustLtvCollector.Instance.TotalRevenue));

        var info = FakeUnit.Info("imp-9", revenue: 0.25);
        unit.RaiseDisplayed(info);
        unit.RaiseClosed(info);

        Assert.Equal((1, 0.25), seen);
    }

    [Fact]
    public void A_close_without_revenue_counts_the_ad_and_adds_nothing()
    {
        using var ads = new AdsWorld();
        ads.StartIn(3);
        // Info without arguments has no revenue. The ad was not even requested here, and its close
        // still counts as one viewed ad.
        ads.Service.Interstitial!.RaiseClosed(FakeUnit.Info());
        Assert.Equal((1, 0.0), (AdjustLtvCollector.Instance!.TotalViewedInterstitialAds, AdjustLtvCollector.Instance.TotalRevenue));
    }

    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, true)]
    public void The_loaded_report_needs_all_three_switches_and_the_line_is_written_anyway(bool all, bool interstitial, bool ready, bool reported)
    {
        // The switches are set through configure, which runs while the manager's object is still
        // inactive, so they are in place before it starts.
        using var ads = new AdsWorld(configure: m =>
        {
            m.sendAdEvents = all;
            m.sendInterstitialAdEvents = interstitial;
            m.sendInterstitialReadyEvents = ready;
        });
        ads.StartIn(3);
        ads.Service.Interstitial!.RaiseLoaded();
        Assert.Equal(reported, ads.Sdk.Ga.Calls.Contains("ad Loaded Interstitial simnet  0"));
        // The log line does not depend on the switches, so it must be the last one in all four
        // cases.
        Assert.Equal("info TOLVANESDK Interstitial Ad Ready: simnet", ads.Log.Lines[^1]);
    }

    [Fact]
    public void A_load_failure_reloads_at_once_and_a_display_failure_keeps_the_callback_pending()
    {
        var (ads, unit, ended) = ShownInterstitial();
        using var _ = ads;

        unit.RaiseLoadFailed("No fill");
        unit.RaiseDisplayFailed(FakeUnit.Info(), 1023, "could not render");

        // The single load belongs to the load failure; the display failure asks for no new ad. The
        // callback stays stored, neither run nor dropped.
        Assert.Equal(["load interstitial"], ads.Service.Calls);
        Assert.Contains("info TOLVANESDK Interstitial Ad Load Failed: No fill", ads.Log.Lines);
        Assert.Contains("info TOLVANESDK Interstitial Ad Show Failed: 1023 - could not render", ads.Log.Lines);
        Assert.Equal(0, ended.Count);
        Assert.NotNull(ads.Manager.OnAdWatched);
    }

    [Fact]
    public void A_pending_interstitial_callback_is_replaced_by_a_rewarded_request_and_never_runs()
    {
        using var ads = new AdsWorld();
        ads.StartIn(3);
        ads.Service.Interstitial!.RaiseLoaded();
        ads.Service.Rewarded!.RaiseLoaded();
        var calls = new List<string>();
        // The failed display leaves this callback pending. The rewarded request then puts its own
        // in its place, so the interstitial's late close finds nothing of its own to run.
        ads.Manager.ShowInterstitialAd("level_complete_4", true, () => calls.Add("interstitial"));
        ads.Service.Interstitial.RaiseDisplayFailed(FakeUnit.Info(), 1023, "could not render");

        ads.Manager.ShowRewardedAd("SpinWheel", () => calls.Add("rewarded"));
        var video = FakeUnit.Info("imp-2");
        ads.Service.Rewarded.RaiseDisplayed(video);
        ads.Service.Rewarded.RaiseRewarded(video);
        ads.Service.Interstitial.RaiseClosed(FakeUnit.Info("imp-1"));

        Assert.Equal(["rewarded"], calls);
    }

    [Fact]
    public void The_pre_interstitial_timer_passes_in_the_first_frame_in_scene_3_and_stays_passed_across_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        // Both worlds share one store, which is how the restart is played. The first is disposed
        // at the end of the block, before the second is built.
        using (var first = new AdsWorld(prefs))
        {
            first.StartIn(2);
            first.Sdk.Step(frames: 2);
            // Scene 2 does not start the timer, however many frames pass; the key appears only
            // after a frame in scene 3.
            Assert.False(prefs.HasKey("pre_int_timer"));
            first.Load(3);
            first.Sdk.Step();
            Assert.Equal(1, prefs.GetInt("pre_int_timer"));
            Assert.True(first.Manager.IsPreIntTimerPassedNow);
        }

        using var second = new AdsWorld(prefs);
        second.StartIn(3);
        // Lines from the start are dropped, so the check below covers only the three frames that
        // follow.
        second.Log.Lines.Clear();
        second.Sdk.Step(frames: 3);
        Assert.True(second.Manager.IsPreIntTimerPassedNow);
        Assert.DoesNotContain(second.Log.Lines, l => l.Contains("Pre interstitial timer", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pre_interstitial_timer_waits_while_ads_are_off()
    {
        using var ads = new AdsWorld();
        ads.StartIn(3);
        ads.Manager.ToggleAds(false);
        // The start in scene 3 may already have stored the key, so it is deleted after ads are
        // switched off; the three frames must then not write it again.
        ads.Sdk.Prefs.DeleteKey("pre_int_timer");
        ads.Sdk.Step(frames: 3);
        Assert.False(ads.Sdk.Prefs.HasKey("pre_int_timer"));
    }

    [Fact]
    public void Pacing_lookups_log_on_every_call()
    {
        using var ads = new AdsWorld();
        ads.Log.Lines.Clear();
        Assert.True(ads.Manager.IsLevelInterstitialEnabled());
        // The repeated lookup is deliberate: it must write its line a second time. The auto-show
        // lookup writes none, so four calls leave three lines.
        Assert.True(ads.Manager.IsLevelInterstitialEnabled());
        Assert.Equal(0, ads.Manager.GetPreInterstitialTimer());
        Assert.False(ads.Manager.IsAutoShowInterstitialEnabled());
        Assert.Equal(
            [
                "info TOLVANESDK Level interstitial RC not found. Using default value: True",
                "info TOLVANESDK Level interstitial RC not found. Using default value: True",
                "info TOLVANESDK Pre interstitial timer RC not found. Using default value: 0",
            ],
            ads.Log.Lines);
    }

    /// <summary>Scene 3, the interstitial loaded and shown for "level_complete_4", the service's calls cleared.</summary>
    private static (AdsWorld Ads, FakeUnit Unit, CallCount Ended) ShownInterstitial()
    {
        var ads = new AdsWorld();
        ads.StartIn(3);
        var unit = ads.Service.Interstitial!;
        unit.RaiseLoaded();
        var ended = new CallCount();
        ads.Manager.ShowInterstitialAd("level_complete_4", true, ended.Add);
        // Cleared after the show, so the tests see only the calls that the later notifications
        // cause.
        ads.Service.Calls.Clear();
        return (ads, unit, ended);
    }

    /// <summary>
    /// A class and not a plain number, because the helper hands it out before the callback has run
    /// and the test must see the later increments.
    /// </summary>
    private sealed class CallCount
    {
        public int Count { get; private set; }

        public void Add() => Count++;
    }
}
