/*
 * Turns each attribution call into one stored event: a method checks its argument, opens a payload
 * with Begin, writes the fields in a fixed order and closes with Record, whose kind tells start,
 * event and ad revenue apart. That order of calls matters, since the fields go into the writer
 * that Begin returned.
 */
using Tilewright.Game.Platform;
using Tilewright.Services.Events;

namespace Tilewright.Services.StandIns;

/// <summary>
/// Desktop attribution service: queues its start-up configuration, every tracked event and every
/// ad-revenue record with all their fields in the event store, as the real service queues events before sending them.
/// </summary>
public sealed class AttributionStandIn(EventStore store, TimeProvider clock) : EventStandIn(store, clock, ServiceName), IAttributionService
{
    public const string ServiceName = "attribution";

    public const string EventKind = "event";

    public const string StartKind = "start";

    public const string AdRevenueKind = "adRevenue";

    /// <summary>Records the configuration the service was started with.</summary>
    public void InitSdk(AttributionConfig config)
    {
        // Checked before Begin, so a null argument throws without a payload having been started.
        ArgumentNullException.ThrowIfNull(config);
        var w = Begin();
        w.WriteString("appToken", config.AppToken);
        w.WriteString("environment", config.Environment.ToString());
        w.WriteString("fbAppId", config.FbAppId);
        w.WriteBoolean("costDataInAttribution", config.IsCostDataInAttributionEnabled);
        Record(StartKind);
    }

    public void TrackAdRevenue(AdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        var w = Begin();
        w.WriteString("source", adRevenue.Source);
        // Revenue and currency are written together or not at all. A revenue of 0 is still a value
        // and is written; only null drops both.
        if (adRevenue.Revenue is { } revenue)
        {
            PayloadBuilder.WriteNumber(w, "revenue", revenue);
            w.WriteString("currency", adRevenue.Currency);
        }
        w.WriteString("adRevenueNetwork", adRevenue.AdRevenueNetwork);
        w.WriteString("adRevenueUnit", adRevenue.AdRevenueUnit);
        w.WriteString("adRevenuePlacement", adRevenue.AdRevenuePlacement);
        Record(AdRevenueKind);
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        var e = attributionEvent;
        var w = Begin();
        w.WriteString("eventToken", e.EventToken);
        w.WriteString("callbackId", e.CallbackId);
        // Left out when null, whereas WriteString writes a null string as a JSON null. An empty
        // string is still written.
        if (e.DeduplicationId is not null)
        {
            w.WriteString("deduplicationId", e.DeduplicationId);
        }
        // Written even when there are no parameters, as an empty array. Pairs are kept as arrays
        // rather than object fields, so a repeated key keeps both of its values.
        PayloadBuilder.WritePairs(w, "partnerParameters", e.PartnerParameters);
        if (e.ProductId is not null)
        {
            w.WriteString("productId", e.ProductId);
        }
        if (e.TransactionId is not null)
        {
            w.WriteString("transactionId", e.TransactionId);
        }
        if (e.Revenue is { } revenue)
        {
            PayloadBuilder.WriteNumber(w, "revenue", revenue);
            w.WriteString("currency", e.Currency);
        }
        Record(EventKind);
    }
}
