namespace Tilewright.Game.Platform;

/// <summary>The outside attribution service as far as the SDK layer sends events to it.</summary>
public interface IAttributionService
{
    /// <summary>Queues <paramref name="attributionEvent"/> for sending; the service reports nothing back.</summary>
    void TrackEvent(AttributionEvent attributionEvent);
}
