/*
 * Runs the simulated ad network together with the game's ads manager and checks what the player,
 * the log, the preferences and the event records get to see. Nearly every test follows one path:
 * build an AdNetworkWorld with settings that force an outcome, start a level, step until an ad is
 * ready, show it, and step on until its notifications have arrived. Frames stand for time, 60 to
 * the second, so the frame counts follow from the latency and durations in the settings. With
 * playsOnItsOwn false a test has to tap the ad's controls itself.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Text.Json;
using Tolvane.SDK;

namespace Tilewright.Services.Tests;

/// <summary>
/// The ads manager is reached through a static Instance, which two runs at once would share. xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class SimulatedAdNetworkTests
{
    [Theory]
    [InlineData("latency=0.5", "success", null)]
    [InlineData("latency=0.5,fail-init", "failure", "error TOLVANESDK IronSource initialization failed: 505 - Initialization failed: the server rejected the app key")]
    [InlineData("latency=0.5,offline", "failure", "error TOLVANESDK IronSource initialization failed: 520 - No internet connection")]
    public void The_start_up_outcome_arrives_after_the_latency_and_is_recorded(string settings, string outcome, string? errorLine)
    {
        using var run = new AdNetworkWorld(settings);
        run.Manager.Initialize(true);
        // Half a second is 30 frames. After 29 nothing may be logged yet; the two further frames
        // reach 31, which leaves one for the delivery of the notification.
        run.Step(29);
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("initialization", StringComparison.Ordinal));

        run.Step(2);

        var init = Assert.Single(run.Recorded("ads"), e => e.Kind == "init");
        var payload = JsonDocument.Parse(init.PayloadJson).RootElement;
        Assert.Equal(("desk-app", outcome, true), (payload.GetProperty("appKey").GetString(), payload.GetProperty("outcome").GetString(), payload.GetProperty("consent").GetBoolean()));
        // The id the network was given must be the one the game keeps in its preferences, not one
        // made up for the record.
        Assert.Equal(run.World.Prefs.GetString("UserID"), payload.GetProperty("userId").GetString());
        if (errorLine is null)
        {
            Assert.Contains("I TOLVANESDK IronSource initialization successful", run.Log.Lines);
            Assert.Contains("I TOLVANESDK Rewarded ads initialized", run.Log.Lines);
        }
        else
        {
            // The row writes the level as "error " and the log as "E ", so the row's prefix is cut
            // off and replaced.
            Assert.Contains("E " + errorLine["error ".Length..], run.Log.Lines);
            Assert.DoesNotContain("I TOLVANESDK Rewarded ads initialized", run.Log.Lines);
        }
    }

    [Theory]
    [InlineData("latency=0.5,fill=0", "No fill: no ad available for this unit")]
    [InlineData("latency=0.5,fail-load=1", "Load failed: server error")]
    public void Load_failures_carry_the_network_message_and_the_next_load_waits_its_own_latency(string settings, string message)
    {
        using var run = new AdNetworkWorld(settings);
        run.StartIn(1);
        run.Step(1000);

        // A streak of one failure is one line and a count at each tenfold: between 10 and 99 loads
        // in these 16 s, so each waited its latency.
        string failed = "I TOLVANESDK Rewarded Video Load Failed: " + message;
        Assert.Single(run.Log.Lines, l => l == failed);
        Assert.Single(run.Log.Lines, l => l == failed + " (failed 10 times in a row so far)");
        Assert.DoesNotContain(failed + " (failed 100 times in a row so far)", run.Log.Lines);
        Assert.False(run.Manager.IsRewardedAvailable());
        // An ad that does not load is ordinary for the game, so these failures must be logged as
        // information and never as errors.
        Assert.DoesNotContain(run.Errors, l => !l.Contains("initialization", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("latency=0.5,fill=0", "failure", 509)]
    [InlineData("latency=0.5,fail-load=1", "failure", 510)]
    [InlineData("latency=0.5,fill=1", "filled", null)]
    public void Every_load_outcome_is_recorded_with_its_error_code(string settings, string outcome, int? code)
    {
        using var run = new AdNetworkWorld(settings);
        run.StartIn(1);
        // 200 frames are 3.3 seconds, enough for several loads of half a second in each format.
        run.Step(200);

        var loads = run.Recorded("ads").Where(e => e.Kind == "load").Select(e => JsonDocument.Parse(e.PayloadJson).RootElement).ToList();
        Assert.NotEmpty(loads);
        // A record without errorCode reads as null here, so the filled row also proves that a
        // successful load carries no code.
        Assert.All(loads, l => Assert.Equal((outcome, code), (l.GetProperty("outcome").GetString(), l.TryGetProperty("errorCode", out var c) ? c.GetInt32() : (int?)null)));
        if (code is not null)
        {
            // A record for every failure the game was told of, of every format. The game logs a
            // streak of the same failure once and then as a count at each tenfold, so the log
            // gives a lower bound per format.
            var logged = run.Log.Lines.Where(l => l.Contains(" Load Failed: ", StringComparison.Ordinal))
                .GroupBy(l => l[..l.IndexOf(" Load Failed: ", StringComparison.Ordinal)])
                .ToDictionary(g => g.Key, g => g.Max(l => Regex.Match(l, @"failed (\d+) times") is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 1));
            var recorded = loads.GroupBy(l => l.GetProperty("format").GetString()).ToDictionary(g => g.Key!, g => g.Count());
            // The log's keys are line beginnings and the records' keys are format names, so they
            // cannot be matched one to one. The number of formats and the totals are compared
            // instead. If a format failed 14 times, its last count line says 10, which is why the
            // records may exceed the log.
            Assert.Equal(logged.Count, recorded.Count);
            Assert.True(recorded.Values.Sum() >= logged.Values.Sum(), $"{recorded.Values.Sum()} records, the log counts {logged.Values.Sum()} failures");
        }
    }

    [Fact]
    public void A_show_that_fails_is_recorded_with_its_code_and_leaves_no_impression()
    {
        // Only showing fails here; with fill=1 the load succeeds, so the video does become
        // available and the failure can come from nowhere but the show.
        using var run = new AdNetworkWorld("latency=0.5,fill=1,fail-show=1");
        run.StartIn(1);
        run.StepUntil(run.Manager.IsRewardedAvailable);

        run.Manager.ShowRewardedAd("Item", null);
        run.Step(5);

        // The banner's own display fails too: the video's is the one of its format.
        var failed = run.Recorded("ads").Where(e => e.Kind == "showFailed").Select(e => JsonDocument.Parse(e.PayloadJson).RootElement).ToList();
        Assert.Contains(failed, f => f.GetProperty("format").GetString() == "Banner");
        var payload = Assert.Single(failed, f => f.GetProperty("format").GetString() == "Rewarded");
        Assert.Equal(("Rewarded", "rewarded-1", 1023), (payload.GetProperty("format").GetString(), payload.GetProperty("adUnitId").GetString(), payload.GetProperty("errorCode").GetInt32()));
        Assert.DoesNotContain(run.Recorded("ads"), e => e.Kind == "impression" && e.PayloadJson.Contains("\"Rewarded\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_notification_never_arrives_in_the_frame_of_the_call_that_caused_it()
    {
        // With no latency at all the notification is as early as it can be, and it must still wait
        // for the next frame.
        using var run = new AdNetworkWorld("latency=0,fill=1");
        run.StartIn(1);
        run.StepUntil(run.Manager.IsRewardedAvailable);
        // The request is made from inside a component's Update, in the middle of a frame, as game
        // code would make it. A notification in the same frame would call back into the game
        // before its own call had returned.
        run.World.CreateObject("Requester").AddComponent<CallInUpdate>().Call = () => run.Manager.ShowRewardedAd("Item", null);

        run.Step();
        // The suspension takes hold within the frame of the call; just the notification comes one
        // frame later.
        Assert.True(run.World.IsSuspended);
        Assert.DoesNotContain("I TOLVANESDK Rewarded Video Opened", run.Log.Lines);
        run.Step();
        Assert.Contains("I TOLVANESDK Rewarded Video Opened", run.Log.Lines);
    }

    [Fact]
    public void A_full_screen_ad_suspends_the_game_runs_its_pause_hooks_and_play_resumes_where_it_was()
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1,close-after=2");
        run.StartIn(3);
        run.StepUntil(run.Manager.IsInterstitialReady);
        // The clock and the frame count are noted before the ad, to prove later that neither moved
        // while it was up.
        float clock = run.World.Time.TimeSinceStart;
        int frames = run.GameFramesStepped;
        int ended = 0;

        run.Manager.ShowInterstitialAd("level_complete_4", true, () => ended++);
        Assert.True(run.World.IsSuspended);
        // The opened line goes on after its prefix, so each line is cut to the prefix's 37
        // characters before comparing. Math.Min keeps shorter lines from throwing.
        Assert.DoesNotContain("I TOLVANESDK Interstitial Ad Opened: ", run.Log.Lines.Select(l => l[..Math.Min(l.Length, 37)]));
        Assert.True(run.Network.AppPaused);

        // close-after=2 is 120 frames. At 119 the ad must still be up, and two frames later it
        // must have closed and called back once.
        run.Step(119);
        Assert.True(run.World.IsSuspended);
        Assert.Equal((clock, frames), (run.World.Time.TimeSinceStart, run.GameFramesStepped));
        Assert.Contains(run.Log.Lines, l => l.StartsWith("I TOLVANESDK Interstitial Ad Opened: ", StringComparison.Ordinal));

        run.Step(2);
        Assert.False(run.World.IsSuspended);
        Assert.False(run.Network.AppPaused);
        Assert.Equal(1, ended);
        Assert.Equal(1, run.World.Prefs.GetInt(AdjustLtvCollector.TOTAL_VIEWED_INTERSTITIAL_ADS_PREF));
        run.Step(3);
        // The game clock went on from where it stood: only the frames played since the close count.
        Assert.Equal((run.GameFramesStepped - frames) * AdNetworkWorld.Frame, run.World.Time.TimeSinceStart - clock, 4);
    }

    [Fact]
    public void At_the_window_the_interstitial_closes_only_once_its_button_is_up_and_a_press_on_the_ad_is_a_click()
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1,close-after=1", playsOnItsOwn: false);
        run.StartIn(3);
        run.StepUntil(run.Manager.IsInterstitialReady);
        run.Manager.ShowInterstitialAd("level_complete_4", true, null);
        run.Step();
        // Until close-after has run out the player gets a countdown where no close button exists
        // yet.
        Assert.Null(run.FindInOverlay("Close"));
        Assert.NotNull(run.FindInOverlay("Countdown"));

        run.Tap("Cta");
        // 70 frames are more than the one second of close-after, so the button is up by now. The
        // world is still suspended, which shows that the ad neither closes itself nor closes
        // through a press on its content.
        run.Step(70);
        Assert.True(run.World.IsSuspended);
        Assert.Contains(run.Log.Lines, l => l.StartsWith("I TOLVANESDK Interstitial Ad Clicked: ", StringComparison.Ordinal));

        run.Tap("Close");
        run.Step();
        Assert.False(run.World.IsSuspended);
        Assert.Contains(run.Log.Lines, l => l.StartsWith("I TOLVANESDK Interstitial Ad Closed: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_either_card_the_stars_clear_the_rating_and_the_stacked_pieces_stay_apart(bool rewarded)
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1", playsOnItsOwn: false);
        run.StartIn(3);
        if (rewarded)
        {
            run.StepUntil(run.Manager.IsRewardedAvailable);
            run.Manager.ShowRewardedAd("SpinWheel", () => { });
        }
        else
        {
            run.StepUntil(run.Manager.IsInterstitialReady);
            run.Manager.ShowInterstitialAd("level_complete_4", true, null);
        }
        run.Step(30);

        var stars = Rects(run, "Star");
        var rating = Rects(run, "Rating");
        var pieces = Rects(run, "Stacked");
        // The counts come first because AssertApart passes on an empty list; if the objects were
        // renamed, the overlap checks would prove nothing.
        Assert.Equal(5, stars.Count);
        Assert.Single(rating);
        Assert.Equal(4, pieces.Count);
        // The rating is checked together with the stars, five and one making 15 pairs. The stacked
        // pieces are checked only among themselves, so a piece over a star would not fail here.
        AssertApart(stars.Concat(rating).ToList());
        AssertApart(pieces);
    }

    [Fact]
    public void Closing_a_rewarded_video_early_asks_first_and_giving_up_pays_nothing()
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1,video=4", playsOnItsOwn: false);
        run.StartIn(1);
        run.StepUntil(run.Manager.IsRewardedAvailable);
        int paid = 0;
        run.Manager.ShowRewardedAd("SpinWheel", () => paid++);
        // One second into a video of four, so the reward is not yet earned when Close is pressed.
        run.Step(60);

        run.Tap("Close");
        Assert.True(run.Network.View.IsAsking);
        // The video must hold while the question is open; otherwise a player could leave the
        // question up and have the reward run in behind it.
        float progress = run.Network.View.ProgressShown;
        run.Step(30);
        Assert.Equal(progress, run.Network.View.ProgressShown);
        run.Tap("KeepWatching");
        Assert.False(run.Network.View.IsAsking);

        // The first question was answered with KeepWatching, so Close has to ask again before
        // CloseAd can give up the reward.
        run.Tap("Close");
        run.Tap("CloseAd");
        // 400 frames are 6.7 seconds, longer than the whole video, so a reward that still came
        // after giving up would be caught.
        run.Step(400);

        Assert.False(run.World.IsSuspended);
        Assert.Equal(0, paid);
        Assert.Equal(0, run.World.Prefs.GetInt(AdjustLtvCollector.TOTAL_VIEWED_REWARDED_ADS_PREF));
        Assert.Equal(1, run.Network.RewardedClosedEarly);
    }

    [Fact]
    public void A_video_pressed_again_and_again_is_one_click_and_its_own_controls_are_none()
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1,video=4", playsOnItsOwn: false);
        run.StartIn(1);
        run.StepUntil(run.Manager.IsRewardedAvailable);
        run.Manager.ShowRewardedAd("SpinWheel", () => { });
        run.Step(2);

        // Close and KeepWatching belong to the player and not to the advertisement. Two rounds of
        // them must leave the log without a click.
        run.Tap("Close");
        run.Tap("KeepWatching");
        run.Tap("Close");
        run.Tap("KeepWatching");
        run.Step(2);
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("Rewarded Video Clicked", StringComparison.Ordinal));

        for (int i = 0; i < 5; i++)
        {
            // Art on the even turns and Cta on the odd ones: five presses on two different parts
            // of the ad, which together count as one click.
            run.Tap(i % 2 == 0 ? "Art" : "Cta");
            run.Step();
        }
        // Five more seconds take the four-second video past its end. From there a single Close
        // ends it, with no question in between.
        run.Step(300);
        run.Tap("Close");
        run.Step(2);
        Assert.False(run.World.IsSuspended);

        Assert.Single(run.Log.Lines, l => l == "I TOLVANESDK Rewarded Video Clicked");
    }

    [Fact]
    public void A_banner_pressed_again_and_again_is_one_click_for_each_time_it_is_shown()
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1");
        run.StartIn(1);
        run.StepUntil(() => run.Network.View.IsBannerShown);
        for (int i = 0; i < 4; i++)
        {
            run.Tap("AdBanner");
            run.Step();
        }
        // Switching the ads off and on starts a new showing of the banner. The four presses before
        // it count once and the press after it counts once, which gives the two clicks below.
        run.Manager.ToggleAds(false);
        run.Manager.ToggleAds(true);
        run.Step(2);
        run.Tap("AdBanner");
        run.Step(2);

        Assert.Equal(2, run.Log.Lines.Count(l => l.StartsWith("I TOLVANESDK Banner Ad Clicked: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_pays_once_with_its_revenue_and_one_impression_record()
    {
        // With duplicate-reward=1 the network repeats every reward notification, so the manager
        // has to pay the first, refuse the second and log a warning for it.
        using var run = new AdNetworkWorld("latency=0.5,fill=1,video=2,duplicate-reward=1");
        run.StartIn(1);
        run.StepUntil(run.Manager.IsRewardedAvailable);
        int paid = 0;
        run.Manager.ShowRewardedAd("Electro", () => paid++);
        run.StepUntil(() => !run.World.IsSuspended);
        // Half a second more, so that a repeated reward arriving after the close would still be
        // counted.
        run.Step(30);

        Assert.Equal(1, paid);
        var impressions = run.Recorded("ads").Where(e => e.Kind == "impression").Select(e => JsonDocument.Parse(e.PayloadJson).RootElement).ToList();
        var video = Assert.Single(impressions, i => i.GetProperty("format").GetString() == "Rewarded");
        Assert.Equal("rewarded-1", video.GetProperty("adUnitId").GetString());
        // A record may come without revenue, which counts as 0, just as the missing preference
        // does. The total is kept as text, hence the culture-independent parse.
        double revenue = video.TryGetProperty("revenue", out var r) ? r.GetDouble() : 0;
        Assert.Equal(revenue, double.Parse(run.World.Prefs.GetString(AdjustLtvCollector.TOTAL_REVENUE_PREF, "0"), System.Globalization.CultureInfo.InvariantCulture), 9);
        var ga = run.Recorded("ga").Select(e => JsonDocument.Parse(e.PayloadJson).RootElement).Where(p => p.GetProperty("adType").GetString() == "RewardedVideo").ToList();
        // Show and RewardReceived once each, in this order: the repeated reward must not reach the
        // analytics events either.
        Assert.Equal(["Show", "RewardReceived"], ga.Select(p => p.GetProperty("adAction").GetString()));
        Assert.All(ga, p => Assert.Equal("Electro", p.GetProperty("adPlacement").GetString()));
        Assert.Contains(run.Log.Lines, l => l.StartsWith("W TOLVANESDK Rewarded Video reward not paid", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_shows_itself_at_the_bottom_once_loaded_and_hides_with_the_ads_switch()
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1");
        run.StartIn(1);
        run.StepUntil(() => run.Network.View.IsBannerShown);
        var rect = run.FindInOverlay("AdBanner")!.GetComponent<Tilewright.Engine.RectTransform>()!.GetCanvasRect();
        // 540 is the middle of a canvas 1080 wide. Y grows downwards, so Y plus the height is the
        // banner's lower edge, which must touch 1920.
        Assert.Equal((540f, 1920f), (rect.Center.X, rect.Y + rect.Height));

        run.Manager.ToggleAds(false);
        Assert.False(run.Network.View.IsBannerShown);
        run.Manager.ToggleAds(true);
        run.Step(2);
        Assert.True(run.Network.View.IsBannerShown);
        // One impression for each of the two showings, not one for each load.
        Assert.Equal(2, run.Recorded("ads").Count(e => e.Kind == "impression"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_banner_shown_before_any_load_loads_itself_and_one_hidden_before_its_load_stays_hidden(bool hideWhileLoading, bool shown)
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1");
        run.Manager.Initialize(true);
        run.Manager.ToggleAds(false);
        // Waiting for this line makes sure the start-up is over and has passed the banner by, so
        // that no load is under way when the ads come back on.
        run.StepUntil(() => run.Log.Lines.Contains("I TOLVANESDK ads disabled, banner ads will not be loaded"));
        run.Manager.ToggleAds(true);
        if (hideWhileLoading)
        {
            // Five frames are well within the 30 of the latency, so the banner is hidden while its
            // load is still running.
            run.Step(5);
            run.Manager.ToggleBanner(false);
        }
        run.Step(60);

        // The load completes in both rows; hiding the banner decides only whether it appears.
        Assert.Contains(run.Log.Lines, l => l.StartsWith("I TOLVANESDK Banner Ad Loaded: ", StringComparison.Ordinal));
        Assert.Equal(shown, run.Network.View.IsBannerShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Soak_rewards_paid_equal_videos_watched_to_the_end_under_every_fault(int seed)
    {
        // The faults are drawn at random from the seed, so a failing row can be run again with the
        // same outcome.
        using var run = new AdNetworkWorld("fill=0.6,fail-load=0.2,fail-show=0.1,close-early=0.3,duplicate-reward=0.3,video=3", seed: seed);
        run.StartIn(1);
        int paid = 0;
        int requests = 0;
        for (int frame = 0; frame < 30_000; frame++)
        {
            // Asks again the moment a video is available, so 30,000 frames, a little over eight
            // minutes of play, hold as many videos as the network will give.
            if (run.Manager.IsRewardedAvailable())
            {
                requests++;
                run.Manager.ShowRewardedAd("SpinWheel", () => paid++);
            }
            run.Step();
        }
        // The last video may still be running when the loop ends. It has to close, and any late
        // reward has to arrive, before the totals are compared.
        run.StepUntil(() => !run.World.IsSuspended);
        run.Step(30);

        Assert.Empty(run.Errors);
        // Guards the test itself: had no fault struck, the equal totals below would say nothing
        // about faults.
        Assert.True(run.Network.RewardedClosedEarly > 0 && requests > paid, "the faults never struck");
        Assert.Equal(run.Network.RewardedWatchedToEnd, paid);
        // The close records say the same: one watched-to-the-end rewarded close per reward paid.
        int watched = run.Recorded("ads").Count(e => e.Kind == "close"
            && JsonDocument.Parse(e.PayloadJson).RootElement is var p
            && p.GetProperty("format").GetString() == "Rewarded" && p.GetProperty("watchedToEnd").GetBoolean());
        Assert.Equal(paid, watched);
        // The fourth count of the same videos, kept by the lifetime-value collector apart from the
        // network, the callback and the event records.
        Assert.Equal(paid, run.World.Prefs.GetInt(AdjustLtvCollector.TOTAL_VIEWED_REWARDED_ADS_PREF));
    }

    /// <summary>Runs its call once, from its first frame step.</summary>
    private sealed class CallInUpdate : Tilewright.Engine.Component
    {
        public Action? Call { get; set; }

        protected override void Update()
        {
            var call = Call;
            // Cleared before the call is made, so the next frame does not make it again, even if
            // the call throws.
            Call = null;
            call?.Invoke();
        }
    }

    private static List<Tilewright.Engine.Rect> Rects(AdNetworkWorld run, string name) =>
        run.FindAllInOverlay(name).Select(o => o.GetComponent<Tilewright.Engine.RectTransform>()!.GetCanvasRect()).ToList();

    private static void AssertApart(List<Tilewright.Engine.Rect> rects)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Strict comparisons, so rectangles that only touch are apart: with a from 0 to 10
                // and b from 10 to 20, b.X < a.XMax is 10 < 10 and false.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
        }
    }
}
