/*
 * Runs the SDK startup on a StartupRig whose consent, social, device, analytics and attribution
 * services are scripted by the test. A test sets the answers and subscribes its handlers before
 * Start, because startup uses them from that point on. Afterwards it fires held callbacks or
 * raises ad impressions, then compares recorded calls and exact log lines, which begin with their
 * level, such as "info" or "error".
 */
using Tilewright.Game.Platform;
using Tilewright.Game.Scenes;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.SdkStart;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the SDK
/// keeps singletons that such tests would share.
/// </summary>
[Collection(Analytics.SdkSingletonsCollection.Name)]
public sealed class ConsentAndInitializerTests
{
    /// <summary>
    /// Flow name, expected answer and the one expected log line. Status and permission are
    /// separate: after a declined form the status is still Obtained while ads may not be requested.
    /// In both error rows the fake's permission was never granted, so the answer is false.
    /// </summary>
    public static TheoryData<string, bool, string> ConsentFlows => new()
    {
        { "no form", true, "info TolvaneSDK User consent status: NotRequired | Can request ads: True" },
        { "form accepted", true, "info TolvaneSDK User consent status: Obtained | Can request ads: True" },
        { "form declined", false, "info TolvaneSDK User consent status: Obtained | Can request ads: False" },
        { "update error", false, "error TolvaneSDK Error updating consent information: offline" },
        { "form error", false, "error TolvaneSDK Error showing privacy options form with error: form broke" },
    };

    [Theory]
    [MemberData(nameof(ConsentFlows))]
    public void The_consent_answer_is_the_can_request_ads_answer_and_false_when_the_flow_fails(string flow, bool answer, string line)
    {
        using var rig = new StartupRig();
        // Holds completions back, so the test can see that no answer is raised while the service
        // is still waiting.
        rig.Consent.AnswerAtOnce = false;
        // "form error" needs a required form too, since the fake reports FormError only while the
        // status is Required.
        rig.Consent.FormRequired = flow is "form accepted" or "form declined" or "form error";
        rig.Consent.FormAccepts = flow != "form declined";
        rig.Consent.UpdateError = flow == "update error" ? new ConsentError(2, "offline") : null;
        rig.Consent.FormError = flow == "form error" ? new ConsentError(3, "form broke") : null;
        var answers = new List<bool>();
        rig.Find<TolvaneUmpPrivacyManager>().OnUserInteracted += answers.Add;
        rig.Start();
        Assert.Empty(answers);

        // The first call drains the queue, including anything a completion adds while it runs, so
        // a form requested after the update is also delivered. The second finds nothing left, and
        // the list below must still hold a single answer.
        rig.Consent.Complete();
        rig.Consent.Complete();

        Assert.Equal([answer], answers);
        Assert.Equal([line], rig.Sdk.Log.Lines.Where(l => l.Contains("TolvaneSDK User consent", StringComparison.Ordinal) || l.Contains("TolvaneSDK Error", StringComparison.Ordinal)));
        Assert.Equal(rig.Consent.FormRequired ? 1 : 0, rig.Consent.FormsShown);
        // The count is 1 in all five flows, so a consent failure does not hold up the end of
        // startup.
        Assert.Equal(1, rig.Finished);
    }

    [Fact]
    public void The_answer_is_raised_before_the_status_line_is_written()
    {
        using var rig = new StartupRig();
        // Stays at -1 if the handler never runs, so the expected 0 proves both that the answer was
        // raised and that no status line had been written by then.
        int linesAtAnswer = -1;
        rig.Find<TolvaneUmpPrivacyManager>().OnUserInteracted += _ => linesAtAnswer = rig.Sdk.Log.Lines.Count(l => l.Contains("User consent status", StringComparison.Ordinal));
        rig.Start();
        Assert.Equal(0, linesAtAnswer);
    }

    /// <summary>
    /// An SDK that is already initialized gets its activation without an Init call or a log line; a
    /// failed initialization gets an error line and no activation.
    /// </summary>
    public static TheoryData<bool, bool, int, string?> SocialStarts => new()
    {
        // already initialized, initialization succeeds, app activations, completion line
        { true, true, 1, null },
        { false, true, 1, "info Initialized the Facebook SDK" },
        { false, false, 0, "error Failed to Initialize the Facebook SDK" },
    };

    [Theory]
    [MemberData(nameof(SocialStarts))]
    public void The_social_sdk_reports_app_activation_once_it_is_initialized(bool alreadyInitialized, bool succeeds, int activations, string? line)
    {
        using var rig = new StartupRig();
        rig.Social.IsInitialized = alreadyInitialized;
        rig.Social.InitSucceeds = succeeds;
        rig.Start();
        // InitComplete is null when Init was not called, as in the already initialized row.
        // Otherwise the fake sets IsInitialized to the scripted outcome before it calls back, so
        // the callback sees the result.
        rig.Social.InitComplete?.Invoke();

        Assert.Equal(alreadyInitialized ? 0 : 1, rig.Social.Inits);
        Assert.Equal(activations, rig.Social.Activations);
        Assert.Equal(line is null ? [] : [line], rig.Sdk.Log.Lines.Where(l => l.Contains("the Facebook SDK", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_social_hide_game_notice_stops_the_game_clock_until_the_game_is_shown_again()
    {
        using var rig = new StartupRig();
        rig.Start();
        rig.Social.InitComplete!();
        float before = rig.World.Time.TimeSinceStart;

        // The argument tells whether the game is shown: false sets the time scale to 0, so ten
        // steps of 0.1 seconds must leave the clock exactly where it was.
        rig.Social.HideGame!(false);
        rig.Sdk.Step(0.1f, 10);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Equal(before, rig.World.Time.TimeSinceStart);

        rig.Social.HideGame!(true);
        rig.Sdk.Step(0.1f, 10);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        // The same ten steps add about 1 second once the scale is back at 1; the bound of 0.9
        // leaves room for rounding.
        Assert.True(rig.World.Time.TimeSinceStart > before + 0.9f);
    }

    [Fact]
    public void The_game_analytics_service_is_initialized_at_once_on_this_platform()
    {
        using var rig = new StartupRig();
        // On Android no tracking question comes first, so "initialize" is the one recorded call.
        rig.Device.Platform = DevicePlatform.Android;
        rig.Start();
        Assert.Equal(["initialize"], rig.Sdk.Ga.Calls);
        Assert.Contains("info TOLVANESDK GameAnalyticsSDKInitializer Initialize", rig.Sdk.Log.Lines);
    }

    [Theory]
    [InlineData(TrackingAuthorization.NotDetermined, "TOLVANESDK GameAnalyticsATTListenerNotDetermined")]
    [InlineData(TrackingAuthorization.Restricted, "TOLVANESDK GameAnalyticsATTListenerRestricted")]
    [InlineData(TrackingAuthorization.Denied, "TOLVANESDK GameAnalyticsATTListenerDenied")]
    [InlineData(TrackingAuthorization.Authorized, "TOLVANESDK GameAnalyticsATTListenerAuthorized")]
    public void On_an_iphone_every_tracking_answer_leads_to_initialization(TrackingAuthorization answer, string line)
    {
        using var rig = new StartupRig();
        rig.Device.Platform = DevicePlatform.IPhone;
        rig.Start();
        // Before the user answers, the request is the sole call; initialization has to wait for
        // the callback.
        Assert.Equal(["requestTrackingAuthorization"], rig.Sdk.Ga.Calls);
        Assert.Contains("info TOLVANESDK GameAnalyticsSDKInitializer RequestTrackingAuthorization", rig.Sdk.Log.Lines);

        // Delivers the user's answer by hand. Denied and Restricted lead to "initialize" just as
        // Authorized does, and differ only in the log line.
        rig.Sdk.Ga.TrackingAnswer!(answer);

        Assert.Equal(["requestTrackingAuthorization", "initialize"], rig.Sdk.Ga.Calls);
        Assert.Contains("info " + line, rig.Sdk.Log.Lines);
    }

    [Fact]
    public void Attribution_starts_with_the_scene_settings_and_cost_data()
    {
        using var rig = new StartupRig();
        rig.Start();
        // Single checks that attribution was started exactly once and returns that configuration
        // for the checks below.
        var config = Assert.Single(rig.Sdk.Attribution.Starts);
        Assert.Equal(LoadingSceneSdk.AdjustAppToken, config.AppToken);
        Assert.Equal(AttributionEnvironment.Sandbox, config.Environment);
        Assert.Equal(LoadingSceneSdk.FacebookAppId, config.FbAppId);
        Assert.True(config.IsCostDataInAttributionEnabled);
    }

    [Fact]
    public void An_empty_attribution_token_starts_nothing_and_the_step_still_counts_as_done()
    {
        using var rig = new StartupRig();
        // Cleared before Start because the token is read during startup. The later impression
        // shows that no revenue is forwarded either when attribution was not started.
        rig.Find<TolvaneSDKAdjustInitializer>().appToken = "";
        rig.Start();
        rig.Ads.Impression(new ImpressionData(0.02, "NetA", "interstitial", "level_end"));

        Assert.Contains("error Adjust App Token is not set. Please set the app token in the TolvaneAdjustInitializer component.", rig.Sdk.Log.Lines);
        // Expected next to the error line: this line marks the startup step as done, while the
        // empty Starts list shows that the service itself was not started.
        Assert.Contains("info Adjust SDK initialized successfully.", rig.StartupLines);
        Assert.Empty(rig.Sdk.Attribution.Starts);
        Assert.Empty(rig.Sdk.Attribution.AdRevenues);
    }

    [Fact]
    public void Every_impression_with_a_revenue_gives_exactly_one_unchanged_ad_revenue_record()
    {
        using var rig = new StartupRig();
        rig.Start();
        // Covers the limits of what counts as a revenue. Null and NaN give no record, while 0 and
        // a tiny amount with empty names do, so these five impressions leave three records.
        ImpressionData[] impressions =
        [
            new(0.0125, "NetA", "interstitial_unit", "level_complete_3"),
            new(null, "NetB", "banner_unit", "DefaultBanner"),
            new(0.0, "NetC", "rewarded_unit", "upgrade_speed"),
            new(double.NaN, "NetD", "rewarded_unit", "spin"),
            new(1e-7, "", "", ""),
        ];
        foreach (var impression in impressions)
        {
            rig.Ads.Impression(impression);
        }
        // The loading scene built again (the SDK test scene's reload) must not double the records.
        var second = rig.World.CreateObject("SecondAdjust").AddComponent<TolvaneSDKAdjustInitializer>();
        // If this second component forwarded impressions as well, the one raised next would give
        // two records and the list below would have five entries instead of four.
        second.appToken = "other";
        second.Initialize();
        rig.Ads.Impression(impressions[0]);

        // Each record is joined into one line with spaces, so the three empty names of the 1E-07
        // record appear as three trailing spaces. The invariant culture keeps the decimal point
        // the same on any machine.
        Assert.Equal(
            [
                "ironsource_sdk 0.0125 USD NetA interstitial_unit level_complete_3",
                "ironsource_sdk 0 USD NetC rewarded_unit upgrade_speed",
                "ironsource_sdk 1E-07 USD   ",
                "ironsource_sdk 0.0125 USD NetA interstitial_unit level_complete_3",
            ],
            rig.Sdk.Attribution.AdRevenues.Select(r => string.Join(' ', r.Source, ((double)r.Revenue!).ToString(System.Globalization.CultureInfo.InvariantCulture), r.Currency, r.AdRevenueNetwork, r.AdRevenueUnit, r.AdRevenuePlacement)));
    }

    [Fact]
    public void A_failing_attribution_service_is_logged_and_the_next_impression_is_still_forwarded()
    {
        using var rig = new StartupRig();
        rig.Start();
        // Set after Start, so startup itself succeeds and the failure hits the revenue call. The
        // exception must not escape from Impression, or the test would end here.
        rig.Sdk.Attribution.ThrowOnCall = new InvalidOperationException("queue full");

        rig.Ads.Impression(new ImpressionData(0.02, "NetA", "interstitial", "level_end"));
        rig.Sdk.Attribution.ThrowOnCall = null;
        rig.Ads.Impression(new ImpressionData(0.03, "NetB", "rewarded", "spin"));

        Assert.Contains("error TolvaneSDK Error sending Adjust ad revenue: queue full", rig.Sdk.Log.Lines);
        // NetA is absent because the failed record is logged and not sent again later.
        Assert.Equal(["NetB"], rig.Sdk.Attribution.AdRevenues.Select(r => r.AdRevenueNetwork));
    }
}
