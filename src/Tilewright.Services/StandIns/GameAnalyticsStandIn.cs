/*
 * Turns game-analytics calls into events of the shared store. A recording method starts a payload
 * with the inherited Begin, writes its fields and hands it to Record, which appends it under the
 * service name at the clock's time. The payload builder is one reused instance, so a Begin must be
 * closed by its Record before another event starts. The progression overloads meet in one private
 * method, and only the tracking request answers its caller, through the pump.
 */
using Tilewright.Game.Platform;
using Tilewright.Services.Events;

namespace Tilewright.Services.StandIns;

/// <summary>
/// Desktop game-analytics service: queues every event with its exact payload in the event store,
/// as the real service queues events before sending them.
/// </summary>
public sealed class GameAnalyticsStandIn(EventStore store, TimeProvider clock, StandInPump? pump = null) : EventStandIn(store, clock, ServiceName), IGameAnalyticsService
{
    public const string InitializeKind = "initialize";

    public const string TrackingAuthorizationKind = "trackingAuthorization";

    public const string ServiceName = "ga";

    public const string ProgressionKind = "progression";

    public const string AdKind = "ad";

    public const string BusinessKind = "business";

    public void Initialize()
    {
        Begin();
        Record(InitializeKind);
    }

    /// <summary>A desktop has no tracking prompt: the request is recorded and answered "authorized" in a later frame.</summary>
    public void RequestTrackingAuthorization(Action<TrackingAuthorization> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Begin();
        Record(TrackingAuthorizationKind);
        // Checked after the event is recorded, so a request without a pump is queued before this
        // throws. The other methods need no pump.
        if (pump is null)
        {
            throw new InvalidOperationException("The game-analytics stand-in was made without a frame pump to answer on.");
        }
        // The pump runs only answers posted in an earlier frame: asked in frame 10, answered in
        // frame 11 at the earliest, after the caller has returned.
        pump.Post(() => onAnswer(TrackingAuthorization.Authorized));
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01) =>
        Progression(status, 1, progression01, null, null);

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Progression(status, 2, progression01, progression02, null);

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03) =>
        Progression(status, 3, progression01, progression02, progression03);

    public void NewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration)
    {
        var w = Begin();
        // Enums are stored by member name, so renaming a member changes the payload.
        w.WriteString("adAction", adAction.ToString());
        w.WriteString("adType", adType.ToString());
        w.WriteString("adSdkName", adSdkName);
        w.WriteString("adPlacement", adPlacement);
        w.WriteNumber("duration", duration);
        Record(AdKind);
    }

    public void NewBusinessEvent(
        string currency,
        int amount,
        string itemType,
        string itemId,
        string cartType,
        IReadOnlyList<KeyValuePair<string, object>> customFields,
        bool mergeFields)
    {
        var w = Begin();
        w.WriteString("currency", currency);
        w.WriteNumber("amount", amount);
        w.WriteString("itemType", itemType);
        w.WriteString("itemId", itemId);
        w.WriteString("cartType", cartType);
        PayloadBuilder.WritePairs(w, "customFields", customFields);
        // Nothing is merged here; the flag is only stored beside the fields.
        w.WriteBoolean("mergeFields", mergeFields);
        Record(BusinessKind);
    }

    /// <summary>
    /// The level count, not a null test, decides which fields appear: with 2, progression02 is
    /// written even when null, as a JSON null, and progression03 is absent.
    /// </summary>
    private void Progression(ProgressionStatus status, int levels, string p1, string? p2, string? p3)
    {
        var w = Begin();
        w.WriteString("status", status.ToString());
        w.WriteString("progression01", p1);
        if (levels >= 2)
        {
            w.WriteString("progression02", p2);
        }
        if (levels >= 3)
        {
            w.WriteString("progression03", p3);
        }
        Record(ProgressionKind);
    }
}
