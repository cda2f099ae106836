/*
 * Checks how the ads manager answers the notifications of a rewarded unit and a banner unit.
 * AdsWorld builds a manager over a fake ad service, and StartIn initializes it, reports success
 * and loads a scene, after which the units exist. A test then makes a request or a toggle, raises
 * notifications on the fake unit by hand or through Play, and reads the callbacks, the service's
 * call list, the log and the lifetime-value collector. Notifications carry an impression id, and
 * most rewarded tests turn on the manager paying only for the impression that its own request
 * displayed.
 */
using Tilewright.Game.Tests.Analytics;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Ads;

/// <summary>
/// The tests read AdjustLtvCollector.Instance, which is shared by the whole process. xUnit does not
/// run tests of one collection in parallel, so they do not see each other's collector.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class RewardedAndBannerTests
{
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    public void A_rewarded_request_shows_only_outside_the_loading_scene_with_a_video_ready(int scene, bool ready, bool shows)
    {
        using var ads = new AdsWorld();
        ads.StartIn(scene);
        ads.Service.Rewarded!.Ready = ready;
        bool called = false;

        ads.Manager.ShowRewardedAd("SpeedUpgrade", () => called = true);
        // The video becomes ready only after the request. A refused request must not be kept and
        // shown later, so two more frames must bring no show call.
        ads.Service.Rewarded.Ready = true;
        ads.Sdk.Step(frames: 2);

        Assert.False(called);
        Assert.Equal(shows, ads.Service.Calls.Contains("show rewarded placement=none"));
        // A refused request leaves the reason empty, so the reason names only a request that was
        // really shown.
        Assert.Equal(shows ? "SpeedUpgrade" : "", ads.Manager.AdReason);
    }

    /// <summary>What the network reports after a request is shown: d = displayed, r = rewarded, c = closed, s = show failed; a digit picks the impression.</summary>
    public static TheoryData<string, string, int, int> Sequences => new()
    {
        { "watched to the end", "d1 r1 c1", 1, 0 },
        { "reward reported after the close", "d1 c1 r1", 1, 0 },
        { "reward reported twice", "d1 r1 r1 c1", 1, 0 },
        { "reward before the close and again after it", "d1 r1 c1 r1", 1, 0 },
        { "closed early", "d1 c1", 0, 0 },
        { "display failed", "s1", 0, 1 },
        { "display failed reported twice", "s1 s1", 0, 1 },
        { "a failure after the video showed", "d1 s1 r1 c1", 1, 0 },
        { "reward without the video on the screen", "r1", 0, 0 },
        { "reward of another impression", "d1 r2 c1", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_request_pays_once_for_its_own_video_or_says_once_that_it_failed(string name, string sequence, int paid, int failed)
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        var unit = ads.Service.Rewarded!;
        unit.RaiseLoaded();
        int calls = 0;
        int failures = 0;
        ads.Manager.ShowRewardedAd("Electro", () => calls++, () => failures++);

        // With "d1 c1 r1" the close comes first and the reward still pays, so a close must not end
        // the request. With "d1 r2 c1" the reward names an impression other than the displayed one
        // and pays nothing.
        Play(unit, sequence);

        // Assert.True is used instead of Assert.Equal so that a failure shows the name of the
        // sequence.
        Assert.True(paid == calls, name);
        Assert.True(failed == failures, name + ": failures " + failures);
        // The collector and the analytics must count payments and not notifications: "d1 r1 r1 c1"
        // raises two rewards but adds one to each.
        Assert.Equal(paid, AdjustLtvCollector.Instance!.TotalViewedRewardedAds);
        Assert.Equal(paid, ads.Sdk.Ga.Calls.Count(c => c.StartsWith("ad RewardReceived RewardedVideo simnet Electro", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_request_made_while_the_last_show_is_unanswered_is_ignored_so_a_late_failure_ends_only_its_own()
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        var unit = ads.Service.Rewarded!;
        unit.RaiseLoaded();
        var said = new List<string>();
        ads.Manager.ShowRewardedAd("SpinWheel", () => said.Add("first paid"), () => said.Add("first failed"));
        // Ignored means that neither of its callbacks ever runs, not even the failure one, and
        // that the reason stays that of the first request.
        ads.Manager.ShowRewardedAd("Item", () => said.Add("second paid"), () => said.Add("second failed"));
        Assert.Equal(1, ads.Service.Calls.Count(c => c.StartsWith("show rewarded", StringComparison.Ordinal)));
        Assert.Equal("SpinWheel", ads.Manager.AdReason);

        // A failed show answers the first request and frees the manager for the next one.
        Play(unit, "s1");
        Assert.Equal(["first failed"], said);
        // Answered: the next request is a show of its own and pays for its own video.
        ads.Manager.ShowRewardedAd("Item", () => said.Add("second paid"), () => said.Add("second failed"));
        Play(unit, "d2 r2 c2");
        Assert.Equal(["first failed", "second paid"], said);
    }

    [Fact]
    public void A_late_reward_of_an_earlier_video_never_pays_the_request_that_replaced_it()
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        var unit = ads.Service.Rewarded!;
        var paid = new List<string>();
        unit.RaiseLoaded();
        ads.Manager.ShowRewardedAd("SpinWheel", () => paid.Add("first"));
        Play(unit, "d1 r1 c1");
        unit.RaiseLoaded();
        ads.Manager.ShowRewardedAd("Item", () => paid.Add("second"));

        // The first video's reward comes twice more, before and during the second video. Both
        // carry imp-1, while the open request is waiting for imp-2, so neither pays.
        Play(unit, "r1 d2 r1 c2");
        Assert.Equal(["first"], paid);

        // The second video has already closed without a reward, yet its own late reward still
        // pays, as the request stays open past the close.
        Play(unit, "r2");
        Assert.Equal(["first", "second"], paid);
        Assert.Equal(2, AdjustLtvCollector.Instance!.TotalViewedRewardedAds);
    }

    [Fact]
    public void A_callback_that_asks_for_the_next_video_keeps_its_new_callback()
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        var unit = ads.Service.Rewarded!;
        var paid = new List<string>();
        unit.RaiseLoaded();
        // The callback makes a request while the manager is still handling the first video's
        // notifications. The manager must be done with the old callback before it calls it;
        // clearing it afterwards would wipe the new one, and "second" would never be paid.
        ads.Manager.ShowRewardedAd("SpinWheel", () =>
        {
            paid.Add("first");
            // The nested request needs a ready video, or it would be refused like any other.
            unit.Ready = true;
            ads.Manager.ShowRewardedAd("SpinWheel", () => paid.Add("second"));
        });

        Play(unit, "d1 r1 c1 d2 r2 c2");

        Assert.Equal(["first", "second"], paid);
    }

    [Fact]
    public void A_payout_adds_revenue_only_when_present_and_the_close_resets_the_timer_and_reloads()
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        var unit = ads.Service.Rewarded!;
        unit.RaiseLoaded();
        // A request without a callback is valid: the reward still counts and the close still
        // reloads.
        ads.Manager.ShowRewardedAd("Infinity", null);
        var info = FakeUnit.Info("imp-1", revenue: 0.015);
        // Drops the calls and log lines of the start, so the exact lists below hold only what the
        // three notifications cause.
        ads.Service.Calls.Clear();
        ads.Log.Lines.Clear();

        unit.RaiseDisplayed(info);
        unit.RaiseRewarded(info);
        unit.RaiseClosed(info);

        Assert.Equal(0.015, AdjustLtvCollector.Instance!.TotalRevenue, 6);
        // Exactly one load follows the three notifications.
        Assert.Equal(["load rewarded"], ads.Service.Calls);
        // Read with no further frame stepped, so the timer is still at its full value after the
        // reset.
        Assert.Equal(40f, ads.Manager.GetNextInterstitialTimer());
        Assert.Equal(
            [
                "info TOLVANESDK Rewarded Video Opened",
                "info TOLVANESDK Rewarded Video Rewarded",
                "info TOLVANESDK Rewarded Video Closed",
                "info TOLVANESDK Loading rewarded ads",
            ],
            ads.AdsLines);
    }

    [Fact]
    public void Load_notifications_raise_the_availability_slots_and_a_failure_reloads_at_once()
    {
        using var ads = new AdsWorld();
        ads.StartIn(0);
        var raised = new List<string>();
        ads.Manager.OnRewardedAdAvailable = () => raised.Add("available");
        ads.Manager.OnRewardedAdUnavailable = () => raised.Add("unavailable");
        var unit = ads.Service.Rewarded!;

        // Two loads are raised, one in scene 0 and one in scene 1, but a single "available" is
        // expected: in the loading scene the slot stays silent.
        unit.RaiseLoaded();
        ads.Load(1);
        unit.RaiseLoaded();
        ads.Service.Calls.Clear();
        unit.RaiseLoadFailed("No fill");

        Assert.Equal(["available", "unavailable"], raised);
        // The new load is asked for inside the failure notification, as no frame is stepped in
        // between.
        Assert.Equal(["load rewarded"], ads.Service.Calls);
        Assert.Contains("info TOLVANESDK Rewarded Video Load Failed: No fill", ads.Log.Lines);
    }

    [Fact]
    public void The_loading_line_comes_once_per_failing_streak_not_with_every_retry()
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        var unit = ads.Service.Rewarded!;
        // Matches the whole line, so it counts announcements, while the service's call list counts
        // the loads themselves.
        int Loading() => ads.Log.Lines.Count(l => l == "info TOLVANESDK Loading rewarded ads");
        Assert.Equal(1, Loading());

        for (int i = 0; i < 25; i++)
        {
            unit.RaiseLoadFailed("No fill");
        }
        // One load from the start plus one for each of the 25 failures; only the first was
        // announced.
        Assert.Equal(26, ads.Service.Calls.Count(c => c == "load rewarded"));
        Assert.Equal(1, Loading());

        // A load that went through ends the streak; the next load is announced, its failures are not.
        unit.RaiseLoaded();
        // The close is what asks for the next load. Because the streak has ended, that load is
        // announced and the count goes to 2.
        unit.RaiseClosed(new Tilewright.Game.Platform.AdInfo("net", "unit", null, null));
        Assert.Equal(2, Loading());
        for (int i = 0; i < 3; i++)
        {
            unit.RaiseLoadFailed("No connection");
        }
        Assert.Equal(2, Loading());
    }

    [Theory]
    [InlineData("loaded", "available")]
    [InlineData("load failed", "unavailable")]
    public void An_availability_slot_that_fails_is_logged_and_never_reaches_the_ad_service(string notification, string slot)
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        // Both slots get the same throwing callback; the slot name in the expected line tells
        // which of them was called.
        Action fails = () => throw new InvalidOperationException("panel gone");
        ads.Manager.OnRewardedAdAvailable = fails;
        ads.Manager.OnRewardedAdUnavailable = fails;
        var unit = ads.Service.Rewarded!;
        unit.Ready = true;

        if (notification == "loaded")
        {
            unit.RaiseLoaded();
        }
        else
        {
            unit.RaiseLoadFailed("No fill");
        }

        // The manager catches the exception and logs its type and message.
        Assert.Contains("error TOLVANESDK Rewarded " + slot + " callback failed: InvalidOperationException: panel gone", ads.Log.Lines);
    }

    [Fact]
    public void ToggleAds_off_hides_the_banner_and_leaves_rewarded_videos_available()
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        ads.Service.Rewarded!.Ready = true;
        ads.Manager.ToggleAds(false);
        Assert.True(ads.Manager.IsRewardedAvailable());
        // The banner is hidden as part of the toggle itself, as the last call made to the service.
        Assert.Equal("hide banner", ads.Service.Calls[^1]);
    }

    [Fact]
    public void Ads_switched_off_before_the_start_succeeds_make_a_banner_that_is_shown_later_without_a_load()
    {
        using var ads = new AdsWorld();
        ads.Manager.Initialize(true);
        // The order matters: ads go off after Initialize but before the service reports success,
        // which is when the banner would otherwise get its first load.
        ads.Manager.ToggleAds(false);
        ads.Service.Succeed();
        Assert.Contains("info TOLVANESDK ads disabled, banner ads will not be loaded", ads.Log.Lines);
        Assert.DoesNotContain("load banner", ads.Service.Calls);

        // The banner was created although ads were off, so switching them on only has to show it.
        // The call list is never cleared, so the last assert covers the whole run.
        ads.Manager.ToggleAds(true);
        Assert.Equal("show banner", ads.Service.Calls[^1]);
        Assert.DoesNotContain("load banner", ads.Service.Calls);
    }

    /// <summary>
    /// Each row holds a name for failure messages, a change to the manager's settings and the line
    /// that explains why no banner unit was made.
    /// </summary>
    public static TheoryData<string, Action<TolvaneSDKIronSourceManager>, string> BannerSetups => new()
    {
        { "not loaded on start", m => m.loadBannerOnStart = false, "info TOLVANESDK Banner ads not set to load on start. Banner ads will not be initialized." },
        { "no unit id", m => m.bannerAdUnitIdAndroid = "", "warning TOLVANESDK Banner Ad Unit ID not found. Banner ads will not be initialized." },
    };

    [Theory]
    [MemberData(nameof(BannerSetups))]
    public void Without_a_banner_unit_each_toggle_logs_its_warning(string name, Action<TolvaneSDKIronSourceManager> setup, string line)
    {
        // AdsWorld applies the setup while the manager's object is still inactive, so the settings
        // are in place before it is switched on.
        using var ads = new AdsWorld(configure: setup);
        ads.StartIn(1);
        ads.Manager.ToggleBanner(true);
        ads.Manager.ToggleBanner(false);
        Assert.False(ads.Manager.HasBannerUnit, name);
        Assert.Contains(line, ads.Log.Lines);
        // Toggling on and toggling off each give the warning, hence 2.
        Assert.Equal(2, ads.Log.Lines.Count(l => l == "warning TOLVANESDK Banner ads not initialized. Banner ads will not be toggled."));
        // A missing banner unit must not keep the rewarded unit from being made.
        Assert.True(ads.Manager.HasRewardedUnit);
    }

    [Fact]
    public void A_custom_banner_size_is_used_when_the_default_is_off()
    {
        using var ads = new AdsWorld(configure: m =>
        {
            // Width and height are used only with the default size switched off; the service then
            // gets them as 300x60.
            m.defaultBannerSize = false;
            m.bannerSizeWidth = 300;
            m.bannerSizeHeight = 60;
        });
        ads.StartIn(1);
        Assert.Contains("create banner banner-id 300x60 BottomCenter placement=none displayOnLoad=True safeArea=False", ads.Service.Calls);
        Assert.Contains("info TOLVANESDK Banner ads initialized with custom size", ads.Log.Lines);
    }

    [Fact]
    public void Banner_notifications_report_before_their_line_and_a_load_failure_reloads_in_the_same_notification()
    {
        using var ads = new AdsWorld();
        ads.StartIn(1);
        var banner = ads.Service.Banner!;
        var info = FakeUnit.Info("imp-3", revenue: 0.001);
        ads.Service.Calls.Clear();

        banner.RaiseLoaded(info);
        banner.RaiseDisplayed(info);
        banner.RaiseClicked(info);
        banner.RaiseLoadFailed("No fill");
        banner.RaiseDisplayFailed(info, 1023, "could not render");

        // Only the load failure asks for a new load; the display failure, raised last, adds no
        // call.
        Assert.Equal(["load banner"], ads.Service.Calls);
        // Five notifications give three analytics events: loaded, shown and clicked. The two
        // failures send none and are only logged.
        Assert.Equal(
            ["ad Loaded Banner simnet  0", "ad Show Banner simnet  0", "ad Clicked Banner simnet  0"],
            ads.Sdk.Ga.Calls.Where(c => c.StartsWith("ad ", StringComparison.Ordinal)));
        Assert.Contains("info TOLVANESDK Banner Ad Loaded: " + info, ads.Log.Lines);
        Assert.Contains("info TOLVANESDK Banner Ad Show Failed: 1023 - could not render", ads.Log.Lines);
    }

    /// <summary>
    /// Plays a sequence of steps separated by single spaces, each a letter for the notification
    /// followed by the number of its impression: "d2" raises displayed for imp-2. An empty step, as
    /// a double space would give, throws at the slice.
    /// </summary>
    private static void Play(FakeUnit unit, string sequence)
    {
        foreach (var step in sequence.Split(' '))
        {
            var info = FakeUnit.Info("imp-" + step[1..]);
            switch (step[0])
            {
                case 'd':
                    unit.RaiseDisplayed(info);
                    break;
                case 'r':
                    unit.RaiseRewarded(info);
                    break;
                case 'c':
                    unit.RaiseClosed(info);
                    break;
                // Takes s and also any unknown letter, so a typing error in a sequence is played
                // as a failed show and not reported.
                default:
                    unit.RaiseDisplayFailed(info, 1023, "could not render");
                    break;
            }
        }
    }
}
