/*
 * Checks the lifetime totals that AdjustLtvCollector keeps in a preference store: play time, two
 * ad counters and a revenue sum, reported at milestone levels. A test may seed a store first, then
 * launches a world whose start step loads the totals, works through the static Collector, and
 * compares its properties with the stored values, the log and the calls recorded by the two
 * services. Counters and revenue are written at each change, but play time only at scene loads and
 * on pause. Because the live collector is static, a test that restarts must dispose one world
 * before it launches the next.
 */
using Tilewright.Engine;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Analytics;

[Collection(SdkSingletonsCollection.Name)]
public sealed class LtvCollectorTests
{
    /// <summary>A launch: the loading scene holds the collector; one frame runs its start step.</summary>
    private static SdkWorld Launch(IPreferenceStore? prefs = null)
    {
        // With null the world brings its own store, reached as sdk.Prefs. A test passes a store
        // when it must seed values before the start step or read them after the world is gone.
        var sdk = new SdkWorld(prefs, w => w.CreateObject("LtvCollector").AddComponent<AdjustLtvCollector>());
        sdk.Step();
        Assert.NotNull(AdjustLtvCollector.Instance);
        return sdk;
    }

    /// <summary>
    /// Read afresh from the static at each use, so it follows the latest launch. The "!" only
    /// quiets the compiler: after the world is disposed Instance is null, and using a member would
    /// throw.
    /// </summary>
    private static AdjustLtvCollector Collector => AdjustLtvCollector.Instance!;

    [Fact]
    public void First_launch_loads_zeros_and_logs_each_value_with_the_store_name()
    {
        using var sdk = Launch();
        Assert.Equal((0f, 0, 0, 0.0), (Collector.TimeFinished, Collector.TotalViewedInterstitialAds, Collector.TotalViewedRewardedAds, Collector.TotalRevenue));
        Assert.Equal(
            [
                "TOLVANESDK Loaded timeFinished: 0 from MemoryPreferenceStore",
                "TOLVANESDK Loaded totalViewedInterstitialAds: 0 from MemoryPreferenceStore",
                "TOLVANESDK Loaded totalViewedRewardedAds: 0 from MemoryPreferenceStore",
                "TOLVANESDK Loaded totalRevenue: 0 from MemoryPreferenceStore",
            ],
            sdk.Log.Infos);
    }

    [Fact]
    public void Milestone_level_reports_the_totals_on_both_services()
    {
        using var sdk = Launch();
        Collector.IncrementInterstitialAdViewed();
        Collector.IncrementInterstitialAdViewed();
        Collector.IncrementRewardedAdViewed();
        Collector.AddRevenue(0.5);

        // True means that the level is a milestone and the report was sent.
        Assert.True(Collector.SendLtvEvent("20"));

        // This service gets one event per total. Completion time is 0 because only the loading
        // scene, whose time does not count, has run.
        Assert.Equal(
            [
                "progression Complete 20/ads_interstitial/2",
                "progression Complete 20/ads_rewarded/1",
                "progression Complete 20/completion_time/0",
                "progression Complete 20/revenue/0.5",
            ],
            sdk.Ga.Calls);
        // The attribution service gets a single event that carries the level and all four totals
        // as parameters.
        Assert.Equal(
            [$"{TolvaneAdjustEventTokens.LEVEL_COMPLETED_20} name=level_completed,level_name=20,interstitial_count=2,rewarded_count=1,completion_time=0,total_revenue=0.5"],
            sdk.Attribution.Summaries);
    }

    /// <summary>
    /// A long play: the lifetime report comes at the milestone levels only, each under a token of
    /// its own (the attribution service tells the milestones apart by token alone), never under
    /// the plain level-complete token, and with the totals as they stand at that level.
    /// </summary>
    [Fact]
    public void Over_a_long_play_each_milestone_reports_once_under_its_own_token_with_the_totals_of_the_day()
    {
        using var sdk = Launch();
        var reported = new List<int>();
        for (int level = 1; level <= 150; level++)
        {
            // One ad is counted per level, so the count equals the level number. That lets the
            // last check of this test tell current totals from stale ones: the report at level 20
            // must say 20.
            Collector.IncrementInterstitialAdViewed();
            if (Collector.SendLtvEvent(level.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                reported.Add(level);
            }
        }

        // The loop runs on to 150 to show that nothing is reported after level 100.
        Assert.Equal([5, 10, 20, 30, 40, 50, 75, 100], reported);
        var events = sdk.Attribution.Events;
        Assert.Equal(reported.Count, events.Count);
        var tokens = events.Select(e => e.EventToken).ToList();
        Assert.Equal(tokens.Count, tokens.Distinct().Count());
        Assert.DoesNotContain(TolvaneAdjustEventTokens.LEVEL_COMPLETED, tokens);
        for (int i = 0; i < reported.Count; i++)
        {
            // ToDictionary throws on a repeated key, so a parameter sent twice would also fail the
            // test.
            var parameters = events[i].PartnerParameters.ToDictionary(p => p.Key, p => p.Value);
            Assert.Equal(reported[i].ToString(System.Globalization.CultureInfo.InvariantCulture), parameters["level_name"]);
            Assert.Equal(parameters["level_name"], parameters["interstitial_count"]);
        }
    }

    /// <summary>
    /// "05" and " 5" would both parse to the milestone 5, so their refusal shows that the level is
    /// matched as exact text and not as a number.
    /// </summary>
    [Theory]
    [InlineData("6")]
    [InlineData("11")]
    [InlineData("101")]
    [InlineData("0")]
    [InlineData("05")]
    [InlineData(" 5")]
    [InlineData("")]
    public void Other_levels_are_refused_and_send_nothing(string level)
    {
        using var sdk = Launch();
        Assert.False(Collector.SendLtvEvent(level));
        Assert.Empty(sdk.Ga.Calls);
        Assert.Empty(sdk.Attribution.Events);
    }

    [Fact]
    public void Counters_and_revenue_persist_across_a_restart_of_the_process_store()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tw-ltv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "prefs.db");
        try
        {
            // The usings unwind in reverse order: the world goes first and then the store, so the
            // collector never outlives its store, and the next block must read from the file.
            using (var prefs = new SqlitePreferenceStore(path))
            using (Launch(prefs))
            {
                Collector.IncrementInterstitialAdViewed();
                Collector.AddRevenue(0.5);
                Collector.IncrementInterstitialAdViewed();
                Collector.AddRevenue(0.25);
                Collector.IncrementRewardedAdViewed();
            }
            using (var prefs = new SqlitePreferenceStore(path))
            {
                // Read before the next launch, so these are the values in the file itself and not
                // what a collector made of them.
                Assert.Equal(2, prefs.GetInt(AdjustLtvCollector.TOTAL_VIEWED_INTERSTITIAL_ADS_PREF));
                Assert.Equal(1, prefs.GetInt(AdjustLtvCollector.TOTAL_VIEWED_REWARDED_ADS_PREF));
                // Revenue is kept as text, since the store offers float but no double. Here 0.5 +
                // 0.25 gives "0.75".
                Assert.Equal("0.75", prefs.GetString(AdjustLtvCollector.TOTAL_REVENUE_PREF));
                using var sdk = Launch(prefs);
                Assert.Equal((2, 1, 0.75), (Collector.TotalViewedInterstitialAds, Collector.TotalViewedRewardedAds, Collector.TotalRevenue));
                // 0.1 has no exact binary form, which makes this sum a real test of the round trip
                // through text.
                Collector.AddRevenue(0.1);
            }
            using (var prefs = new SqlitePreferenceStore(path))
            using (Launch(prefs))
            {
                // Whatever the sum's binary value, the text gives back the very same double.
                Assert.Equal(0.75 + 0.1, Collector.TotalRevenue);
                Assert.True(Collector.SendLtvEvent("30"));
            }
        }
        finally
        {
            // Runs even when an assertion fails. The stores are closed by then, as an open
            // database file cannot be deleted on every platform.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Forty_minutes_of_fixed_frames_count_as_forty_minutes_of_play()
    {
        using var sdk = Launch();
        sdk.Load(1);
        float before = Collector.TimeFinished;
        // 144,000 frames of 1/60 s are 2400 s. A running float sum would drift: near 2400
        // neighbouring floats lie about 0.00024 apart, so each small addition would be rounded.
        for (int i = 0; i < 144_000; i++)
        {
            sdk.World.Step(1.0 / 60);
        }
        // The cast makes the subtraction run in double, so it adds no rounding of its own to a
        // check to three decimals.
        Assert.Equal(2400.0, Collector.TimeFinished - (double)before, 3);
    }

    /// <summary>(stored total, revenue added twice, total after, warnings): the sum stops at its bound, said once a run; a stored one beyond it is cut back.</summary>
    [Theory]
    [InlineData("1.7976931348623157E+308", 1.7976931348623157E+308, AdjustLtvCollector.MAX_TOTAL_REVENUE, 2)]
    [InlineData("999999999.5", 1.0, AdjustLtvCollector.MAX_TOTAL_REVENUE, 1)]
    [InlineData("0.5", 1.7976931348623157E+308, AdjustLtvCollector.MAX_TOTAL_REVENUE, 1)]
    [InlineData("0.5", 0.25, 1.0, 0)]
    public void The_revenue_total_stays_finite_at_its_bound_with_a_warning(string stored, double added, double total, int warnings)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(AdjustLtvCollector.TOTAL_REVENUE_PREF, stored);
        using var sdk = Launch(prefs);
        // The last row gives 0.5 + 0.25 + 0.25 = 1. The largest case adds double.MaxValue, which
        // would reach Infinity in plain arithmetic. The second addition also checks that a total
        // already at its bound neither passes it nor warns again.
        Collector.AddRevenue(added);
        Collector.AddRevenue(added);
        Assert.Equal(total, Collector.TotalRevenue);
        // The stored text must agree with the total in memory, or the next launch would start from
        // a different sum.
        Assert.True(double.TryParse(prefs.GetString(AdjustLtvCollector.TOTAL_REVENUE_PREF), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double saved));
        Assert.Equal(total, saved);
        // The first row expects two warnings, one for the stored total cut back at the load and
        // one for the additions that hit the bound.
        Assert.Equal(warnings, sdk.Log.Warnings.Count(w => w.Contains(AdjustLtvCollector.TOTAL_REVENUE_PREF, StringComparison.Ordinal)));

        // The capped total must still go out as an ordinary number, on both services.
        Assert.True(Collector.SendLtvEvent("5"));
        Assert.Contains(sdk.Attribution.Summaries, e => e.Contains("total_revenue=" + total.ToString("R", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.DoesNotContain(sdk.Attribution.Summaries, e => e.Contains("Infinity", StringComparison.Ordinal));
        Assert.DoesNotContain(sdk.Ga.Calls, c => c.Contains("Infinity", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void Revenue_text_is_locale_independent_when_written_and_read(string culture)
    {
        var prefs = new MemoryPreferenceStore();
        using (Launch(prefs))
        {
            // Both cultures write a decimal comma, so culture-bound formatting would store
            // "1234,5". The returned 0 is only there because Under expects a result.
            Cultures.Under(culture, () => { Collector.AddRevenue(1234.5); return 0; });
        }
        Assert.Equal("1234.5", prefs.GetString(AdjustLtvCollector.TOTAL_REVENUE_PREF));
        var revenue = Cultures.Under(culture, () =>
        {
            // The launch happens inside the culture because the start step parses the text. The
            // total is read there too, before the using disposes the world and Instance becomes
            // null.
            using var sdk = new SdkWorld(prefs, w => w.CreateObject("LtvCollector").AddComponent<AdjustLtvCollector>());
            sdk.Step();
            return Collector.TotalRevenue;
        });
        Assert.Equal(1234.5, revenue);
    }

    /// <summary>
    /// Besides plain non-numbers, the cases hold a decimal comma, values that parse but are not
    /// finite, 1e400, which is beyond the range of double, and a negative total.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0,75")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e400")]
    [InlineData("-0.25")]
    [InlineData("long")]
    public void A_damaged_revenue_reads_as_zero_with_a_warning_and_play_time_is_still_saved_at_loads(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        // Sound values stand next to the damaged one, to show that a bad revenue text does not
        // cost the player the other totals.
        prefs.SetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF, 30f);
        prefs.SetInt(AdjustLtvCollector.TOTAL_VIEWED_INTERSTITIAL_ADS_PREF, 4);
        // "long" stands for 100,000 sevens and an x, which is not a number and tests how much of a
        // bad text is quoted in the warning.
        prefs.SetString(AdjustLtvCollector.TOTAL_REVENUE_PREF, stored == "long" ? new string('7', 100_000) + "x" : stored);

        using var sdk = Launch(prefs);

        Assert.Empty(sdk.Log.Errors);
        var warning = Assert.Single(sdk.Log.Warnings);
        Assert.StartsWith("TOLVANESDK Stored TotalRevenue '", warning, StringComparison.Ordinal);
        Assert.True(warning.Length < 200, "a long stored text is not copied into the log whole");
        Assert.Equal((30f, 4, 0.0), (Collector.TimeFinished, Collector.TotalViewedInterstitialAds, Collector.TotalRevenue));
        Assert.Contains("TOLVANESDK Loaded totalRevenue: 0 from MemoryPreferenceStore", sdk.Log.Infos);

        // The scene-loaded save is kept: a kill after a load loses nothing played before it.
        sdk.Load(1);
        sdk.Step(1f);
        sdk.Load(2);
        // The 30 s from the store have grown by the second played in scene 1, and the load of
        // scene 2 wrote the sum.
        Assert.True(prefs.GetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF) > 30f);

        // The next addition overwrites the bad text with the new total.
        Collector.AddRevenue(0.5);
        Assert.Equal("0.5", prefs.GetString(AdjustLtvCollector.TOTAL_REVENUE_PREF));
    }

    [Fact]
    public void Lifetime_ad_counters_stop_at_the_32_bit_top_instead_of_turning_negative()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(AdjustLtvCollector.TOTAL_VIEWED_INTERSTITIAL_ADS_PREF, int.MaxValue - 1);
        prefs.SetInt(AdjustLtvCollector.TOTAL_VIEWED_REWARDED_ADS_PREF, int.MaxValue);
        using var sdk = Launch(prefs);

        // The first increment reaches int.MaxValue and the second must stay there, where an
        // unchecked addition would wrap to a negative count. The rewarded counter starts at the
        // top already.
        Collector.IncrementInterstitialAdViewed();
        Collector.IncrementInterstitialAdViewed();
        Collector.IncrementRewardedAdViewed();

        Assert.Equal(int.MaxValue, prefs.GetInt(AdjustLtvCollector.TOTAL_VIEWED_INTERSTITIAL_ADS_PREF));
        Assert.Equal(int.MaxValue, prefs.GetInt(AdjustLtvCollector.TOTAL_VIEWED_REWARDED_ADS_PREF));
        Assert.True(Collector.SendLtvEvent("5"));
        // The count is sent as a float: 2147483647 rounds to 2147483648, whose shortest float text
        // is 2.1474836E+09.
        Assert.Contains(sdk.Attribution.Summaries, s => s.Contains("rewarded_count=2.1474836E+09", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sum_of_six_decimal_revenues_is_stored_as_its_short_text()
    {
        var prefs = new MemoryPreferenceStore();
        using var sdk = Launch(prefs);
        // These add up to 0.056906000000000005 in plain double arithmetic.
        foreach (double revenue in new[] { 0.023121, 0.022957, 0.005131, 0.005697 })
        {
            Collector.AddRevenue(revenue);
        }

        // The running sums are 0.023121, 0.046078, 0.051209 and 0.056906. The stored text must not
        // carry the binary tail.
        Assert.Equal("0.056906", prefs.GetString(AdjustLtvCollector.TOTAL_REVENUE_PREF));
    }

    [Fact]
    public void Play_time_counts_outside_scene_zero_only_in_real_time_even_with_the_clock_stopped()
    {
        using var sdk = Launch();
        // 20 frames of 0.05 s make one second, the unit in which the rest of this test counts.
        sdk.Step(0.05f, frames: 20); // loading scene: not counted
        Assert.Equal(0f, Collector.TimeFinished);

        sdk.Load(1); // the frame that loads still runs in the loading scene
        Assert.Equal(0f, Collector.TimeFinished);
        sdk.Step(0.05f, frames: 20);
        Assert.Equal(1f, Collector.TimeFinished, 4);

        // A stopped game clock must still add one real second, taking the total from 1 to 2.
        sdk.World.Time.TimeScale = 0f;
        sdk.Step(0.05f, frames: 20);
        Assert.Equal(2f, Collector.TimeFinished, 4);

        // At triple speed the same 20 frames add one second, not three.
        sdk.World.Time.TimeScale = 3f;
        sdk.Step(0.05f, frames: 20);
        Assert.Equal(3f, Collector.TimeFinished, 4);

        Assert.True(Collector.SendLtvEvent("5"));
        // completion_time is the third of the four events. The expected text is built from the
        // property because the float sum need not be exactly 3.
        Assert.Equal("progression Complete 5/completion_time/" + Collector.TimeFinished.ToString(System.Globalization.CultureInfo.InvariantCulture), sdk.Ga.Calls[2]);
    }

    [Fact]
    public void Play_time_keeps_growing_after_hundreds_of_hours()
    {
        var prefs = new MemoryPreferenceStore();
        // Near 600,000 neighbouring floats are 0.0625 apart. A frame of 1/60 s is less than half
        // of that, so adding it to a float total would change nothing and play time would stand
        // still.
        prefs.SetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF, 600_000f); // about 167 hours
        using var sdk = Launch(prefs);
        sdk.Load(1);
        float start = Collector.TimeFinished;
        sdk.Step(1f / 60f, frames: 600);
        // 600 frames are 10 s. The margin of 0.1 allows for TimeFinished being a float that moves
        // in steps of 0.0625 at this size.
        Assert.InRange(Collector.TimeFinished - start, 9.9f, 10.1f);
    }

    [Fact]
    public void Play_time_is_saved_after_a_scene_load_and_on_pause_but_not_on_destroy()
    {
        var prefs = new MemoryPreferenceStore();
        // Not a using, because the disposal is itself a step of this test.
        var sdk = Launch(prefs);
        sdk.Load(1);
        sdk.Step(0.1f, frames: 10);
        sdk.Load(2);
        float saved = prefs.GetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF);
        // The save at the load covers everything counted so far, so the two values are equal
        // without a tolerance.
        Assert.Equal(Collector.TimeFinished, saved);
        Assert.True(saved >= 1f);

        sdk.Step(0.1f, frames: 5);
        // The five frames since the load are not in the store until the pause writes them.
        sdk.World.SetPaused(true);
        Assert.Equal(Collector.TimeFinished, prefs.GetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF));
        float paused = Collector.TimeFinished;
        sdk.World.SetPaused(false);
        Assert.Equal(paused, prefs.GetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF));

        sdk.Step(0.1f, frames: 5);
        // These last five frames are lost on purpose: disposal writes nothing, so the store keeps
        // the value from the pause.
        sdk.Dispose();
        Assert.Equal(paused, prefs.GetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF));
        Assert.Null(AdjustLtvCollector.Instance);
    }

    [Fact]
    public void A_second_collector_destroys_its_own_object_and_the_first_keeps_its_counters()
    {
        using var sdk = Launch();
        var first = Collector;
        first.IncrementRewardedAdViewed();
        AdjustLtvCollector? second = null;
        // The lambda runs when the scene loads and fills in second. The scene is added at the end
        // of the list, which is why it is loaded by SceneCount - 1.
        sdk.World.Scenes.Add(new DelegateScene("WithDuplicate", w =>
            second = w.CreateObject("Duplicate").AddComponent<AdjustLtvCollector>()));
        sdk.Load(sdk.World.Scenes.SceneCount - 1);
        sdk.Step();

        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Same(first, AdjustLtvCollector.Instance);
        // The count is still 1, so the arrival of the duplicate did not reset or reload the first
        // collector.
        Assert.Equal(1, first.TotalViewedRewardedAds);
        // The duplicate never started: the values were loaded and logged once.
        Assert.Single(sdk.Log.Infos, l => l.StartsWith("TOLVANESDK Loaded totalRevenue", StringComparison.Ordinal));

        // The first is still subscribed and saves at the next load.
        sdk.Step(0.5f);
        sdk.Load(1);
        Assert.Equal(first.TimeFinished, sdk.Prefs.GetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF));
    }

    /// <summary>
    /// NaN and infinity would stay in the total for good, since adding seconds to either changes
    /// nothing, so such a stored value must be dropped at the load.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    public void A_damaged_stored_play_time_starts_over_at_zero(float stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF, stored);
        using var sdk = Launch(prefs);
        Assert.Equal(0f, Collector.TimeFinished);
        Assert.Contains("TOLVANESDK Loaded timeFinished: 0 from MemoryPreferenceStore", sdk.Log.Infos);
        // The later steps still run: the revenue is loaded and the scene-loaded save is subscribed.
        Assert.Contains("TOLVANESDK Loaded totalRevenue: 0 from MemoryPreferenceStore", sdk.Log.Infos);
    }

    [Fact]
    public void Non_finite_revenue_is_ignored()
    {
        using var sdk = Launch();
        Collector.AddRevenue(0.25);
        Collector.AddRevenue(double.NaN);
        // Infinity is skipped altogether, unlike a huge finite amount, which raises the total to
        // its bound.
        Collector.AddRevenue(double.PositiveInfinity);
        Assert.Equal(0.25, Collector.TotalRevenue);
        Assert.Equal("0.25", sdk.Prefs.GetString(AdjustLtvCollector.TOTAL_REVENUE_PREF));
    }

    [Fact]
    public void Every_write_is_saved_at_once()
    {
        var prefs = new CountingPrefs();
        using var sdk = Launch(prefs);
        // Taken after the launch, so saves made while starting up do not count.
        int before = prefs.Saves;
        Collector.IncrementInterstitialAdViewed();
        Collector.IncrementRewardedAdViewed();
        Collector.AddRevenue(1);
        // Three changes must give exactly three saves, with no frame, scene load or pause in
        // between to make them.
        Assert.Equal(before + 3, prefs.Saves);
    }

    /// <summary>
    /// Passes reads and writes to a memory store and counts the calls to Save.
    /// </summary>
    private sealed class CountingPrefs : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int Saves { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public PreferenceType TypeOf(string key) => _inner.TypeOf(key);

        public IReadOnlyList<PreferenceEntry> Snapshot() => _inner.Snapshot();

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        /// <summary>
        /// Only counts. The values are already in the inner store after each Set call, so reads
        /// stay right without passing the save on.
        /// </summary>
        public void Save() => Saves++;

        /// <summary>
        /// Left empty so that a commit at the end of a frame does not count as an explicit save.
        /// </summary>
        public void CommitFrame()
        {
        }
    }
}
