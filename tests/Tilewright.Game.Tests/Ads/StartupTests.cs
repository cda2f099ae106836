/*
 * Checks how the ad manager starts: the user id it readies, the ordered steps of Initialize, and
 * the ad units made afterwards. Each test builds its own AdsWorld, drives the manager, the scene
 * loads or the service's answer, and then compares the recorded Service.Calls and Log.Lines. The
 * stages follow one another: building the world makes the quality call, Initialize makes the init
 * call, Succeed or Fail plays the service's answer, and a level scene load after Initialize
 * creates the interstitial unit.
 */
using Tilewright.Engine;
using Tilewright.Game.Tests.Analytics;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Ads;

/// <summary>
/// The live manager is held in a static Instance, and xUnit runs the tests of one collection one
/// after another, so two worlds do not compete for it.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class StartupTests
{
    [Fact]
    public void First_launch_makes_a_64_digit_lowercase_hex_user_id_saves_it_at_once_and_hands_it_to_both_services()
    {
        var prefs = new NotingPrefs(new MemoryPreferenceStore());
        using var ads = new AdsWorld(prefs);

        // The id is already stored here although Initialize has not been called: building the
        // world is enough to make it.
        string id = prefs.GetString("UserID");
        Assert.Matches("^[0-9a-f]{64}$", id);
        // The save must directly follow the write, so that a kill early in the first launch cannot
        // leave the service with an id the store never kept. Take(2) leaves later writes out of
        // the comparison.
        Assert.Equal(["set UserID", "save"], prefs.Notes.Take(2));
        Assert.Equal($"quality app-key {id}", ads.Service.Calls[0]);
        Assert.IsType<AdQualitySdkCallback>(ads.Service.QualityConfig!.InitCallback);

        ads.Manager.Initialize(true);
        Assert.Contains($"init app-key {id} no-formats", ads.Service.Calls);
    }

    [Fact]
    public void A_stored_user_id_is_reused_as_it_is_also_on_a_later_launch()
    {
        // 16 digits repeated 4 times give the 64 lowercase hex digits that count as valid.
        string stored = string.Concat(Enumerable.Repeat("0123456789abcdef", 4));
        var store = new MemoryPreferenceStore();
        store.SetString("UserID", stored);
        // The store is seeded before it is wrapped, so a "set UserID" note could come only from
        // the manager.
        var prefs = new NotingPrefs(store);
        using (var first = new AdsWorld(prefs))
        {
            first.Manager.Initialize(false);
            Assert.Equal($"quality app-key {stored}", first.Service.Calls[0]);
            Assert.Contains($"init app-key {stored} no-formats", first.Service.Calls);
        }
        Assert.DoesNotContain("set UserID", prefs.Notes);
        Assert.Equal(stored, prefs.GetString("UserID"));
    }

    /// <summary>
    /// The string cases fail one way each: empty, too short, uppercase, letters past f, a single g
    /// as the 64th character, and far too long. The int case holds a value of the wrong type under
    /// the key.
    /// </summary>
    [Theory]
    [InlineData("string", "")]
    [InlineData("string", "4a5b")]
    [InlineData("string", "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("string", "ghijklmnopqrstuvwxyzghijklmnopqrstuvwxyzghijklmnopqrstuvwxyzghij")]
    [InlineData("string", "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdeg")]
    [InlineData("string", "blob")]
    [InlineData("int", "7")]
    public void A_damaged_user_id_is_made_anew_once_with_a_warning_instead_of_being_handed_on(string type, string stored)
    {
        var store = new MemoryPreferenceStore();
        if (type == "int")
        {
            store.SetInt("UserID", int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            // The marker "blob" becomes 100,000 letters a. Each is a valid hex digit, so only the
            // length can rule this text out.
            store.SetString("UserID", stored == "blob" ? new string('a', 100_000) : stored);
        }
        using var ads = new AdsWorld(store);
        ads.Manager.Initialize(false);

        string id = store.GetString("UserID");
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.Equal($"quality app-key {id}", ads.Service.Calls[0]);
        Assert.Contains($"init app-key {id} no-formats", ads.Service.Calls);
        // One warning, although the id goes to two calls: the new id is made once and then reused.
        Assert.Single(ads.Sdk.Log.Warnings, w => w.StartsWith("TOLVANESDK Stored UserID is not 64 lowercase", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_duplicate_destroys_its_own_object_and_starts_nothing()
    {
        using var ads = new AdsWorld();
        // Counted after the first manager has started, so whatever the duplicate sends would raise
        // the number.
        int calls = ads.Service.Calls.Count;

        var dup = ads.Sdk.World.CreateObject("SecondManager");
        dup.AddComponent<TolvaneSDKIronSourceManager>();
        // A frame has to pass, so that a start step of the duplicate would have had its chance to
        // run.
        ads.Sdk.Step();

        Assert.True(dup.IsDestroyed);
        Assert.Same(ads.Manager, TolvaneSDKIronSourceManager.Instance);
        Assert.Equal(calls, ads.Service.Calls.Count);
    }

    /// <summary>
    /// The two flags have opposite values in each row, so a mix-up of consent and child direction
    /// would show, and both flags are seen in both states.
    /// </summary>
    public static TheoryData<bool, bool, string, string> StartLines => new()
    {
        { true, false, "consent set to true", "Directed for children: False" },
        { false, true, "consent set to false", "Directed for children: True" },
    };

    [Theory]
    [MemberData(nameof(StartLines))]
    public void Initialize_runs_its_steps_in_order_and_logs_each(bool consent, bool childDirected, string consentLine, string childLine)
    {
        using var ads = new AdsWorld(configure: m => m.isDirectedForChildren = childDirected);
        // Both lists are compared whole below, so what was recorded while the world was built,
        // such as the quality call, must go first.
        ads.Log.Lines.Clear();
        ads.Service.Calls.Clear();

        ads.Manager.Initialize(consent);

        string id = ads.Sdk.Prefs.GetString("UserID");
        // The meta value is lowercase text while the other flags print as C# booleans. The first
        // row gives "meta is_child_directed=false" and then "consent True".
        Assert.Equal(
            ["tracking True", $"meta is_child_directed={(childDirected ? "true" : "false")}", $"consent {consent}", $"init app-key {id} no-formats"],
            ads.Service.Calls);
        Assert.Equal(
            [
                "info TOLVANESDK Tracking network state: True",
                "info TOLVANESDK " + childLine,
                "info TOLVANESDK IronSource " + consentLine,
                "info TOLVANESDK IronSource events handled",
                "info TOLVANESDK Scene loaded for ads event handled",
                "info TOLVANESDK Android app key: app-key",
                "info TOLVANESDK Initiating ironSource SDK with appKey: app-key",
            ],
            ads.Log.Lines);
        Assert.Equal(40f, ads.Manager.GetNextInterstitialTimer());
    }

    [Fact]
    public void Before_Initialize_ads_are_off_nothing_is_available_and_ToggleAds_cannot_keep_them_off()
    {
        using var ads = new AdsWorld();
        // Even a level scene load brings no ads and stores no timer before Initialize.
        ads.Load(3);
        Assert.True(ads.Manager.AdsDisabled);
        Assert.Equal(0f, ads.Manager.GetNextInterstitialTimer());
        Assert.False(ads.Manager.IsInterstitialAvailable(true));
        Assert.False(ads.Manager.IsInterstitialReady());
        Assert.False(ads.Manager.IsRewardedAvailable());
        Assert.False(ads.Sdk.Prefs.HasKey("pre_int_timer"));

        // The toggle only logs a warning at this point, and Initialize then turns the ads on
        // regardless of it.
        ads.Manager.ToggleAds(false);
        Assert.Contains("warning TOLVANESDK Banner ads not initialized. Banner ads will not be toggled.", ads.Log.Lines);
        ads.Manager.Initialize(true);

        Assert.False(ads.Manager.AdsDisabled);
    }

    [Fact]
    public void The_interstitial_unit_is_made_at_the_first_load_of_a_level_scene_after_the_start_and_only_then()
    {
        using var ads = new AdsWorld();
        ads.Manager.Initialize(true);
        Assert.False(ads.Manager.HasInterstitialUnit);

        // Scene 1 creates the unit. The later loads of 2, 0 and 3 must neither create nor load
        // another.
        ads.Load(1);
        ads.Load(2);
        ads.Load(0);
        ads.Load(3);

        Assert.Single(ads.Service.Calls, c => c == "create interstitial inter-id");
        Assert.Contains("info TOLVANESDK IronSource ads initialized for scene index: 1", ads.Log.Lines);
        // The service has not answered yet, so no banner or rewarded load mixes in with this one.
        Assert.Equal(["load interstitial"], ads.Service.Calls.Where(c => c.StartsWith("load", StringComparison.Ordinal)));
        Assert.Equal(40f, ads.Manager.GetNextInterstitialTimer());
    }

    [Fact]
    public void Initialize_in_a_level_scene_waits_for_the_next_load_for_the_interstitial_unit()
    {
        using var ads = new AdsWorld();
        // Scene 2 is already loaded when Initialize runs. The unit is made in answer to a load,
        // not by looking at the current scene, so passing frames do not help.
        ads.Load(2);
        ads.Manager.Initialize(true);
        ads.Sdk.Step(frames: 3);
        Assert.False(ads.Manager.HasInterstitialUnit);

        ads.Load(2);
        Assert.True(ads.Manager.HasInterstitialUnit);
    }

    [Fact]
    public void A_failed_start_logs_code_and_message_and_leaves_no_banner_and_no_rewarded_unit()
    {
        using var ads = new AdsWorld();
        ads.Manager.Initialize(true);
        ads.Service.Fail(520, "No internet connection");
        ads.Load(1);
        ads.Load(3);

        Assert.Contains("error TOLVANESDK IronSource initialization failed: 520 - No internet connection", ads.Log.Lines);
        Assert.False(ads.Manager.HasBannerUnit);
        Assert.False(ads.Manager.HasRewardedUnit);
        // The interstitial unit hangs on the scene load alone, so it exists even after a failed
        // start.
        Assert.True(ads.Manager.HasInterstitialUnit);
        bool called = false;
        // Without a rewarded unit the callback is dropped, so no reward is given for an ad that
        // was not shown.
        ads.Manager.ShowRewardedAd("SpinWheel", () => called = true);
        Assert.False(called);
        Assert.DoesNotContain(ads.Service.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void A_successful_start_makes_the_banner_and_then_the_rewarded_unit_and_loads_both()
    {
        using var ads = new AdsWorld();
        ads.Manager.Initialize(true);
        ads.Log.Lines.Clear();
        ads.Service.Calls.Clear();

        ads.Service.Succeed();

        Assert.Equal(
            [
                "create banner banner-id 320x50 BottomCenter placement=none displayOnLoad=True safeArea=False",
                "load banner",
                "create rewarded rewarded-id",
                "load rewarded",
            ],
            ads.Service.Calls);
        // The banner loading line is expected twice, while the service receives a single "load
        // banner" call.
        Assert.Equal(
            [
                "info TOLVANESDK IronSource initialization successful",
                "info TOLVANESDK Initializing banner ads",
                "info TOLVANESDK Banner ads initialized with default size",
                "info TOLVANESDK Handling banner events",
                "info TOLVANESDK Loading banner ads",
                "info TOLVANESDK Loading banner ads",
                "info TOLVANESDK Initializing rewarded ads",
                "info TOLVANESDK Rewarded ads initialized",
                "info TOLVANESDK Loading rewarded ads",
            ],
            ads.Log.Lines);
    }

    [Fact]
    public void Pause_and_resume_reach_the_service()
    {
        using var ads = new AdsWorld();
        // Initialize is not called here: pause and resume are passed on without it.
        ads.Sdk.World.SetPaused(true);
        ads.Sdk.World.SetPaused(false);
        Assert.Equal(["paused True", "paused False"], ads.Service.Calls.Where(c => c.StartsWith("paused", StringComparison.Ordinal)));
    }
}
