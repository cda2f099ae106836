/*
 * Checks how TolvaneSDKEventsManager splits a game event into an analytics half and an attribution
 * half, and how its single instance is found, created and kept across scene loads. Tests send
 * through the manager and compare the exact text recorded by the Ga, Attribution and Log parts of
 * a fresh SdkWorld. Two switches on the manager turn the halves on and off, and tests that leave
 * them alone rely on both being on. Further tests cover the builder component that the attribution
 * half needs, and services that throw.
 */
using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Analytics;

[Collection(SdkSingletonsCollection.Name)]
public sealed class EventsManagerTests : IDisposable
{
    private readonly SdkWorld _sdk = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Reading this creates the dispatcher if none exists yet, so a test that places its own must
    /// do so before the first read.
    /// </summary>
    private TolvaneSDKEventsManager Manager => TolvaneSDKEventsManager.Instance;

    /// <summary>
    /// Crosses every action with every type, so a new enum value is tested without further work and
    /// is expected to send no attribution event.
    /// </summary>
    public static TheoryData<AdAction, AdType> AllAdCases()
    {
        var data = new TheoryData<AdAction, AdType>();
        foreach (var action in Enum.GetValues<AdAction>())
        {
            foreach (var type in Enum.GetValues<AdType>())
            {
                data.Add(action, type);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllAdCases))]
    public void Ad_event_logs_its_line_sends_the_payload_and_only_clicks_on_interstitial_or_rewarded_reach_attribution(AdAction action, AdType type)
    {
        Manager.SendAdEvents(action, type, "NetA", "level_complete_4", 7);

        Assert.Equal([$"TolvaneSDK Sending GameAnalytics ad event: {action} {type} NetA level_complete_4 7"], _sdk.Log.Infos);
        Assert.Equal([$"ad {action} {type} NetA level_complete_4 7"], _sdk.Ga.Calls);

        // Works out the expected token separately from the manager. Clicks on other ad types and
        // actions other than a click fall to the last arm, where attribution must stay empty.
        string? token = (action, type) switch
        {
            (AdAction.Clicked, AdType.Interstitial) => TolvaneAdjustEventTokens.INTERSTITIAL_CLICKED,
            (AdAction.Clicked, AdType.RewardedVideo) => TolvaneAdjustEventTokens.REWARDED_CLICKED,
            _ => null,
        };
        if (token is null)
        {
            Assert.Empty(_sdk.Attribution.Events);
            return;
        }
        var e = Assert.Single(_sdk.Attribution.Events);
        // The network name is expected twice, as the event's name and as ad_provider.
        Assert.Equal(token + " name=NetA,ad_provider=NetA,ad_reason=level_complete_4,duration=7", RecordingAttribution.Summary(e));
        // Unlike level events, ad clicks carry no deduplication identifier.
        Assert.Null(e.DeduplicationId);
        Assert.Null(e.Revenue);
    }

    public static TheoryData<string, bool, bool, string[], string[]> LevelCases()
    {
        const string start = TolvaneAdjustEventTokens.LEVEL_STARTED + " name=level_started,level_name=12";
        const string complete = TolvaneAdjustEventTokens.LEVEL_COMPLETED + " name=level_completed,level_name=12";
        var data = new TheoryData<string, bool, bool, string[], string[]>();
        // Four switch settings times three operations give twelve rows; a half that is switched
        // off expects an empty list.
        foreach (var (ga, adjust) in new[] { (true, true), (true, false), (false, true), (false, false) })
        {
            data.Add("start", ga, adjust, ga ? ["progression Start 12"] : [], adjust ? [start] : []);
            data.Add("complete", ga, adjust, ga ? ["progression Complete 12"] : [], adjust ? [complete] : []);
            // Failure has no attribution half.
            data.Add("fail", ga, adjust, ga ? ["progression Fail 12"] : [], []);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Level_events_follow_both_switches(string op, bool sendGa, bool sendAdjust, string[] ga, string[] attribution)
    {
        var m = Manager;
        m.sendGameAnalyticsEvents = sendGa;
        m.sendAdjustEvents = sendAdjust;

        switch (op)
        {
            case "start": m.SendLevelStartEvents("12"); break;
            case "complete": m.SendLevelCompleteEvents("12"); break;
            case "fail": m.SendLevelFailEvents("12"); break;
            // Without this, a misspelt operation would send nothing and still pass in the row
            // where both switches are off.
            default: throw new ArgumentException(op);
        }

        Assert.Equal(ga, _sdk.Ga.Calls);
        Assert.Equal(attribution, _sdk.Attribution.Summaries);
    }

    [Fact]
    public void Switches_are_read_at_every_call_and_both_off_sends_and_logs_nothing()
    {
        var m = Manager;
        m.sendGameAnalyticsEvents = false;
        m.sendAdjustEvents = false;
        m.SendAdEvents(AdAction.Clicked, AdType.Interstitial, "n", "r", 0);
        m.SendIapEvents("gems", "t1", 1, 0.99, "shop", "USD");
        m.SendLevelCompleteLtvEvent("5", TolvaneAdjustEventTokens.LEVEL_COMPLETED_5, 1f, 1f, 1f, 1);
        m.SendLevelStartEvents("1");
        Assert.Empty(_sdk.Log.Lines);
        Assert.Empty(_sdk.Ga.Calls);
        Assert.Empty(_sdk.Attribution.Events);

        // The same instance is switched on after it has already dropped events, so a value
        // remembered from the first call would fail here.
        m.sendGameAnalyticsEvents = true;
        m.SendLevelStartEvents("1");
        Assert.Equal(["progression Start 1"], _sdk.Ga.Calls);
        Assert.Empty(_sdk.Attribution.Events);
    }

    [Fact]
    public void Lifetime_value_report_sends_four_progressions_in_order_and_the_milestone_event()
    {
        // The arguments do not come in sending order: 1234.5 is the completion time, 2 the
        // rewarded count, 5 the interstitial count and 0.75 the revenue, while the progressions
        // start with the interstitial count.
        Manager.SendLevelCompleteLtvEvent("20", TolvaneAdjustEventTokens.LEVEL_COMPLETED_20, 1234.5f, 2f, 5f, 0.75);

        Assert.Equal(
            [
                "progression Complete 20/ads_interstitial/5",
                "progression Complete 20/ads_rewarded/2",
                "progression Complete 20/completion_time/1234.5",
                "progression Complete 20/revenue/0.75",
            ],
            _sdk.Ga.Calls);
        var e = Assert.Single(_sdk.Attribution.Events);
        Assert.Equal(
            TolvaneAdjustEventTokens.LEVEL_COMPLETED_20
                + " name=level_completed,level_name=20,interstitial_count=5,rewarded_count=2,completion_time=1234.5,total_revenue=0.75",
            RecordingAttribution.Summary(e));
        // Only the start is compared, because the clock's seconds and a fresh callback ID follow
        // it.
        Assert.StartsWith("level_completed_", e.DeduplicationId, StringComparison.Ordinal);
    }

    /// <summary>
    /// These three cultures write a decimal comma, so formatting with the current culture would
    /// turn 0.1 into 0,1.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("fr-FR")]
    public void Number_texts_are_the_same_on_every_locale(string culture)
    {
        Cultures.Under(culture, () =>
        {
            // The numbers are chosen to expose bad formatting: 0.1f turns into 0.10000000149011612
            // if widened to double before printing, and 12345678f must keep all eight digits
            // without an exponent.
            Manager.SendLevelCompleteLtvEvent("10", TolvaneAdjustEventTokens.LEVEL_COMPLETED_10, 0.1f, 3f, 12345678f, 1234.5678);
            Manager.SendAdEvents(AdAction.Clicked, AdType.RewardedVideo, "n", "r", 1234567);
            return 0;
        });

        Assert.Equal(
            [
                "progression Complete 10/ads_interstitial/12345678",
                "progression Complete 10/ads_rewarded/3",
                "progression Complete 10/completion_time/0.1",
                "progression Complete 10/revenue/1234.5678",
                "ad Clicked RewardedVideo n r 1234567",
            ],
            _sdk.Ga.Calls);
        // The lifetime value report writes no info line of its own, so the ad event's line is the
        // only one.
        Assert.Equal("TolvaneSDK Sending GameAnalytics ad event: Clicked RewardedVideo n r 1234567", Assert.Single(_sdk.Log.Infos));
        Assert.Equal(
            [
                TolvaneAdjustEventTokens.LEVEL_COMPLETED_10 + " name=level_completed,level_name=10,interstitial_count=12345678,rewarded_count=3,completion_time=0.1,total_revenue=1234.5678",
                TolvaneAdjustEventTokens.REWARDED_CLICKED + " name=n,ad_provider=n,ad_reason=r,duration=1234567",
            ],
            _sdk.Attribution.Summaries);
    }

    [Fact]
    public void Iap_sends_a_business_event_and_a_revenue_event_named_after_the_object()
    {
        Manager.SendIapEvents("gems_100", "tx-9", 3, 1.99, "shop", "EUR");

        // The product ID fills two fields of the business event, and the extra fields keep their
        // types: the price goes out as a Double, not as text.
        Assert.Equal(["business EUR 3 gems_100 gems_100 shop [price=1.99:Double,transaction_id=tx-9:String] merge=False"], _sdk.Ga.Calls);
        var e = Assert.Single(_sdk.Attribution.Events);
        // The revenue event takes its name from the object holding the builder, here the one that
        // Instance created.
        Assert.Equal(TolvaneAdjustEventTokens.IAP + " name=" + TolvaneSDKEventsManager.ObjectName, RecordingAttribution.Summary(e));
        Assert.Equal(("gems_100", "tx-9", 1.99, "EUR"), (e.ProductId, e.TransactionId, e.Revenue, e.Currency));
        Assert.Null(e.DeduplicationId);
    }

    [Fact]
    public void Instance_creates_one_surviving_events_manager_and_keeps_returning_it()
    {
        var first = TolvaneSDKEventsManager.Instance;
        Assert.Equal(TolvaneSDKEventsManager.ObjectName, first.GameObject.Name);
        Assert.Same(first, TolvaneSDKEventsManager.Instance);

        _sdk.Load(1);
        _sdk.Load(2);

        Assert.Same(first, TolvaneSDKEventsManager.Instance);
        Assert.False(first.IsDestroyed);
        // One root of this name in the persistent scene shows that the two loads neither dropped
        // the dispatcher nor added another.
        Assert.Single(_sdk.World.Scenes.Persistent.Roots, r => r.Name == TolvaneSDKEventsManager.ObjectName);
    }

    [Fact]
    public void Instance_finds_a_dispatcher_placed_in_the_scene_instead_of_creating_one()
    {
        // Placed before Instance is read for the first time; otherwise Instance would already have
        // created its own.
        var placed = _sdk.World.CreateObject("SceneDispatcher").AddComponent<TolvaneSDKEventsManager>();
        Assert.Same(placed, TolvaneSDKEventsManager.Instance);
        Assert.Null(_sdk.World.Find(TolvaneSDKEventsManager.ObjectName));
    }

    [Fact]
    public void A_created_dispatcher_without_a_wired_builder_still_sends_its_attribution_half()
    {
        var m = TolvaneSDKEventsManager.Instance;
        Assert.Null(m.adjustEvents);

        // The first send has to add the missing builder and the second has to reuse it, which the
        // single component at the end proves.
        m.SendLevelStartEvents("3");
        m.SendLevelStartEvents("4");

        Assert.Equal(2, _sdk.Attribution.Events.Count);
        Assert.NotNull(m.adjustEvents);
        Assert.Same(m.GameObject, m.adjustEvents!.GameObject);
        Assert.Single(m.GameObject.Components, c => c is TolvaneAdjustEvents);
    }

    [Fact]
    public void A_builder_lost_with_its_scene_is_replaced_on_the_dispatchers_own_object()
    {
        TolvaneSDKEventsManager? m = null;
        var sdk = _sdk;
        sdk.World.Scenes.Add(new DelegateScene("WiredLoading", w =>
        {
            var builder = w.CreateObject("AdjustEvents").AddComponent<TolvaneAdjustEvents>();
            m = w.CreateObject("Dispatcher").AddComponent<TolvaneSDKEventsManager>();
            // Wires the builder by hand on a separate object, so that it can be lost while the
            // dispatcher lives on.
            m.adjustEvents = builder;
        }));
        // The scene was added last, so its index is the count minus one.
        sdk.Load(sdk.World.Scenes.SceneCount - 1);
        m!.SendLevelCompleteEvents("1");
        // While the wired builder is alive it is used as it is and not replaced.
        Assert.Equal("AdjustEvents", m.adjustEvents!.GameObject.Name);

        sdk.Load(1); // the builder's object does not survive the load
        m.SendLevelCompleteEvents("2");

        Assert.Equal(2, sdk.Attribution.Events.Count);
        // Both events were sent, and the new builder sits on the dispatcher's object, so it now
        // survives loads together with it.
        Assert.Same(m.GameObject, m.adjustEvents!.GameObject);
    }

    [Fact]
    public void A_second_dispatcher_in_a_later_scene_destroys_its_own_object()
    {
        // Reading Instance first settles which dispatcher is the surviving one before the later
        // scene brings a second.
        var first = TolvaneSDKEventsManager.Instance;
        TolvaneSDKEventsManager? second = null;
        _sdk.World.Scenes.Add(new DelegateScene("WithDuplicate", w =>
            second = w.CreateObject("Duplicate").AddComponent<TolvaneSDKEventsManager>()));
        _sdk.Load(_sdk.World.Scenes.SceneCount - 1);
        _sdk.Step();

        Assert.True(second!.IsDestroyed);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, TolvaneSDKEventsManager.Instance);
        // The duplicate's end must not harm the first dispatcher, which still sends exactly one
        // event.
        first.SendLevelFailEvents("9");
        Assert.Equal(["progression Fail 9"], _sdk.Ga.Calls);
    }

    [Fact]
    public void A_failing_service_is_logged_and_neither_stops_the_other_half_nor_reaches_the_caller()
    {
        // Analytics throws first: the attribution event must still go out, and the exception must
        // end up in the log instead of in this test.
        _sdk.Ga.ThrowOnCall = new InvalidOperationException("queue full");
        Manager.SendLevelStartEvents("2");
        Assert.Single(_sdk.Attribution.Events);
        Assert.Equal(["TolvaneSDK Error sending GameAnalytics event: queue full"], _sdk.Log.Errors);

        // Now the roles are swapped, with analytics working and attribution throwing.
        _sdk.Ga.ThrowOnCall = null;
        _sdk.Attribution.ThrowOnCall = new InvalidOperationException("offline");
        Manager.SendLevelCompleteEvents("2");
        Assert.Equal(["progression Complete 2"], _sdk.Ga.Calls);
        // The error from the first round is still in the list, so only the last entry is compared.
        Assert.Equal("TolvaneSDK Error sending Adjust event: offline", _sdk.Log.Errors.Last());
    }
}
