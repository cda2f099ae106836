using Tilewright.Game.Platform;
using Tilewright.Services.Events;

namespace Tilewright.Services.StandIns;

/// <summary>
/// Desktop attribution service: queues every tracked event with all its fields in the event
/// store, as the real service queues events before sending them.
/// </summary>
public sealed class AttributionStandIn(EventStore store, TimeProvider clock) : EventStandIn(store, clock, ServiceName), IAttributionService
{
    public const string ServiceName = "attribution";

    public const string EventKind = "event";

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        var e = attributionEvent;
        var w = Begin();
        w.WriteString("eventToken", e.EventToken);
        w.WriteString("callbackId", e.CallbackId);
        if (e.DeduplicationId is not null)
        {
            w.WriteString("deduplicationId", e.DeduplicationId);
        }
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
