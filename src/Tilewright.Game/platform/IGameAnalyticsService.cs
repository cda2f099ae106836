namespace Tilewright.Game.Platform;

/// <summary>
/// The outside game-analytics service as far as the SDK layer reports to it. Calls queue an event
/// and return at once; the service reports nothing back.
/// </summary>
public interface IGameAnalyticsService
{
    /// <summary>Starts the service; events queued before it are sent once it runs.</summary>
    void Initialize();

    /// <summary>
    /// Asks the user (on a phone platform that requires it) whether the app may track them;
    /// <paramref name="onAnswer"/> gets the answer in a later frame.
    /// </summary>
    void RequestTrackingAuthorization(Action<TrackingAuthorization> onAnswer);

    /// <summary>A progression event with one level.</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression01);

    /// <summary>A progression event with two levels.</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02);

    /// <summary>A progression event with three levels.</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03);

    /// <summary>An ad event; <paramref name="duration"/> is in seconds.</summary>
    void NewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration);

    /// <summary>
    /// A business (revenue) event. <paramref name="customFields"/> keep their order; values are
    /// strings or numbers. <paramref name="mergeFields"/> asks the service to merge them with its
    /// global custom fields.
    /// </summary>
    void NewBusinessEvent(
        string currency,
        int amount,
        string itemType,
        string itemId,
        string cartType,
        IReadOnlyList<KeyValuePair<string, object>> customFields,
        bool mergeFields);
}
