namespace Tilewright.Game.Platform;

/// <summary>The outside attribution service as far as the SDK layer starts it and sends events and ad revenue to it.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service with <paramref name="config"/>; events tracked before the start are dropped by it.</summary>
    void InitSdk(AttributionConfig config);

    /// <summary>Queues one ad-revenue record.</summary>
    void TrackAdRevenue(AdRevenue adRevenue);

    /// <summary>Queues <paramref name="attributionEvent"/> for sending; the service reports nothing back.</summary>
    void TrackEvent(AttributionEvent attributionEvent);
}
