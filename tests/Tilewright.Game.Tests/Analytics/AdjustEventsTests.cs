/*
 * Checks the attribution events that TolvaneAdjustEvents builds: the identifiers that tell equal
 * events apart, the fields of a revenue event, and the token constants. Each test gets a fresh
 * SdkWorld, which supplies a settable clock and records what is sent. The component sits on an
 * object named Builder, a name that the revenue event must carry.
 */
using System.Text.RegularExpressions;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Analytics;

[Collection(SdkSingletonsCollection.Name)]
public sealed partial class AdjustEventsTests : IDisposable
{
    private readonly SdkWorld _sdk = new();
    private readonly TolvaneAdjustEvents _events;

    public AdjustEventsTests()
    {
        _events = _sdk.World.CreateObject("Builder").AddComponent<TolvaneAdjustEvents>();
    }

    public void Dispose() => _sdk.Dispose();

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex Uuid();

    [Fact]
    public void Deduplication_identifier_is_name_seconds_callback_and_differs_within_one_second()
    {
        _events.LevelStarted("7");
        _events.LevelStarted("7");
        _sdk.Clock.Now = SdkWorld.T0.AddMilliseconds(900); // still the same whole second
        _events.LevelCompleted("7");

        long seconds = SdkWorld.T0.ToUnixTimeSeconds();
        var events = _sdk.Attribution.Events;
        Assert.Equal(3, events.Count);
        Assert.All(events, e => Assert.Matches(Uuid(), e.CallbackId!));
        // Events 0 and 1 share name and second, so only the callback ID at the end keeps their
        // identifiers apart.
        Assert.Equal($"level_started_{seconds}_{events[0].CallbackId}", events[0].DeduplicationId);
        Assert.Equal($"level_started_{seconds}_{events[1].CallbackId}", events[1].DeduplicationId);
        Assert.Equal($"level_completed_{seconds}_{events[2].CallbackId}", events[2].DeduplicationId);
        Assert.Equal(3, events.Select(e => e.CallbackId).Distinct().Count());
        Assert.NotEqual(events[0].DeduplicationId, events[1].DeduplicationId);
    }

    [Fact]
    public void Deduplication_seconds_follow_the_platform_clock()
    {
        // The fraction must be cut and not rounded: 1700000123.999 has to give 1700000123, not
        // 1700000124.
        _sdk.Clock.Now = DateTimeOffset.FromUnixTimeSeconds(1_700_000_123).AddMilliseconds(999);
        _events.LevelStarted("1");
        Assert.StartsWith("level_started_1700000123_", _sdk.Attribution.Events[0].DeduplicationId, StringComparison.Ordinal);
    }

    [Fact]
    public void Revenue_event_is_named_after_its_object_without_deduplication_and_ignores_amount_and_cart()
    {
        _events.SendIap("coins", "tx", 50, 4.5, "cart", "TRY");
        var e = Assert.Single(_sdk.Attribution.Events);
        // The summary must hold the name alone; the amount 50 or the cart would show up here as
        // further parts.
        Assert.Equal(TolvaneAdjustEventTokens.IAP + " name=Builder", RecordingAttribution.Summary(e));
        Assert.Equal(("coins", "tx", 4.5, "TRY"), (e.ProductId, e.TransactionId, e.Revenue, e.Currency));
        Assert.Null(e.DeduplicationId);
        Assert.Matches(Uuid(), e.CallbackId!);
    }

    [Fact]
    public void Tokens_are_six_lowercase_letters_or_digits_and_all_different()
    {
        // IsLiteral keeps just the public constants, read by reflection so that a new one is
        // checked too.
        var tokens = typeof(TolvaneAdjustEventTokens).GetFields()
            .Where(f => f.IsLiteral)
            .Select(f => (f.Name, Value: (string)f.GetRawConstantValue()!))
            .ToList();
        // The fixed count also keeps the checks below from passing on an empty list; it has to
        // change whenever a token is added or removed.
        Assert.Equal(13, tokens.Count);
        Assert.All(tokens, t => Assert.Matches("^[a-z0-9]{6}$", t.Value));
        Assert.Equal(tokens.Count, tokens.Select(t => t.Value).Distinct().Count());
    }
}
