using Tilewright.Game.Platform;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

public sealed class StandInTests : IDisposable
{
    /// <summary>
    /// The 6 milliseconds make the padding visible: the time is written with three digits, as
    /// 05.006Z.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 1, 2, 3, 4, 5, 6, TimeSpan.Zero);

    private readonly TempDirectory _dir = new();
    private readonly FixedClock _clock = new(T0);
    private readonly EventStore _store;

    public StandInTests()
    {
        _store = EventStore.OpenInDirectory(_dir.Path);
    }

    public void Dispose()
    {
        // The store has its database open inside the folder, so it is closed before the folder is
        // disposed.
        _store.Dispose();
        _dir.Dispose();
    }

    private List<StoredEvent> Recorded()
    {
        _store.CommitFrame();
        return EventReader.Read(_store.Path).ToList();
    }

    /// <summary>
    /// Each row holds a label, the call to make, and the kind and payload it must record. The label
    /// is there for the test's display name and is discarded by the test method. Trailing levels
    /// that are not given are left out of the JSON, not written as null.
    /// </summary>
    public static TheoryData<string, Action<IGameAnalyticsService>, string, string> GameAnalyticsCases => new()
    {
        {
            "one level", ga => ga.NewProgressionEvent(ProgressionStatus.Start, "7"),
            "progression", """{"status":"Start","progression01":"7"}"""
        },
        {
            "two levels", ga => ga.NewProgressionEvent(ProgressionStatus.Fail, "7", "b"),
            "progression", """{"status":"Fail","progression01":"7","progression02":"b"}"""
        },
        {
            "three levels", ga => ga.NewProgressionEvent(ProgressionStatus.Complete, "20", "revenue", "0.75"),
            "progression", """{"status":"Complete","progression01":"20","progression02":"revenue","progression03":"0.75"}"""
        },
        {
            "ad", ga => ga.NewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "net \"x\"", "spin", 12),
            "ad", """{"adAction":"RewardReceived","adType":"RewardedVideo","adSdkName":"net \"x\"","adPlacement":"spin","duration":12}"""
        },
        {
            "business", ga => ga.NewBusinessEvent("EUR", 3, "gems", "gems", "shop", [new("price", 1.25), new("transaction_id", "t-1")], false),
            "business", """{"currency":"EUR","amount":3,"itemType":"gems","itemId":"gems","cartType":"shop","customFields":[["price",1.25],["transaction_id","t-1"]],"mergeFields":false}"""
        },
    };

    [Theory]
    [MemberData(nameof(GameAnalyticsCases))]
    public void Game_analytics_records_the_exact_payload(string _, Action<IGameAnalyticsService> send, string kind, string payload)
    {
        send(new GameAnalyticsStandIn(_store, _clock));

        var e = Assert.Single(Recorded());
        Assert.Equal(("ga", kind, payload, "2025-01-02T03:04:05.006Z"), (e.Service, e.Kind, e.PayloadJson, e.Time));
    }

    [Fact]
    public void Attribution_records_token_ids_ordered_parameters_and_revenue()
    {
        var attribution = new AttributionStandIn(_store, _clock);
        var plain = new AttributionEvent("abc123") { CallbackId = "cb-1", DeduplicationId = "level_started_1_cb-1" };
        plain.AddPartnerParameter("name", "level_started");
        plain.AddPartnerParameter("level_name", "5");
        // The name "name" is added a second time on purpose: parameters are kept as an ordered
        // list of pairs, so both entries must survive where a map would drop one.
        plain.AddPartnerParameter("name", "again");
        var revenue = new AttributionEvent("iap001") { CallbackId = "cb-2", ProductId = "p", TransactionId = "t" };
        revenue.AddPartnerParameter("name", "SDK");
        revenue.SetRevenue(0.99, "USD");

        attribution.TrackEvent(plain);
        // Moved on by one second between the calls, so the second event must read 03:04:06.006.
        _clock.Now = T0.AddSeconds(1);
        attribution.TrackEvent(revenue);

        var events = Recorded();
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal(("attribution", "event"), (e.Service, e.Kind)));
        // Fields that were not set, such as the revenue here or the deduplication id in the second
        // event, do not appear in the payload.
        Assert.Equal(
            """{"eventToken":"abc123","callbackId":"cb-1","deduplicationId":"level_started_1_cb-1","partnerParameters":[["name","level_started"],["level_name","5"],["name","again"]]}""",
            events[0].PayloadJson);
        Assert.Equal(
            """{"eventToken":"iap001","callbackId":"cb-2","partnerParameters":[["name","SDK"]],"productId":"p","transactionId":"t","revenue":0.99,"currency":"USD"}""",
            events[1].PayloadJson);
        Assert.Equal("2025-01-02T03:04:06.006Z", events[1].Time);
    }

    /// <summary>
    /// German and Turkish write decimals with a comma, and Saudi Arabic uses another calendar by
    /// default, so either numbers or dates would change if the current culture were used.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("ar-SA")]
    public void Payload_numbers_and_times_do_not_follow_the_locale(string culture)
    {
        var ga = new GameAnalyticsStandIn(_store, _clock);
        var attribution = new AttributionStandIn(_store, _clock);
        var revenue = new AttributionEvent("iap001") { CallbackId = "c" };
        revenue.SetRevenue(1234.5, "USD");
        Cultures.Under(culture, () =>
        {
            // 0.1f must come out as 0.1, not as the longer digits it gets when widened to double.
            // JSON has no number for NaN, so it is written as the string "NaN".
            ga.NewBusinessEvent("USD", 1000, "i", "i", "c", [new("price", 1234.5), new("f", 0.1f), new("n", double.NaN)], false);
            attribution.TrackEvent(revenue);
        });

        var events = Recorded();
        Assert.Contains("""[["price",1234.5],["f",0.1],["n","NaN"]]""", events[0].PayloadJson, StringComparison.Ordinal);
        Assert.Contains("\"amount\":1000,", events[0].PayloadJson, StringComparison.Ordinal);
        Assert.Contains("\"revenue\":1234.5,", events[1].PayloadJson, StringComparison.Ordinal);
        Assert.All(events, e => Assert.Equal("2025-01-02T03:04:05.006Z", e.Time));
    }

    [Fact]
    public void Nothing_is_on_disk_before_the_frame_commits()
    {
        new GameAnalyticsStandIn(_store, _clock).NewProgressionEvent(ProgressionStatus.Start, "1");
        // Reads the file without committing, unlike Recorded, which commits first and then finds
        // the one event.
        Assert.Empty(EventReader.Read(_store.Path));
        Assert.Single(Recorded());
    }
}
