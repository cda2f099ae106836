namespace Tilewright.Game.Platform;

/// <summary>A game-analytics service that drops every event.</summary>
public sealed class NullGameAnalyticsService : IGameAnalyticsService
{
    public static readonly NullGameAnalyticsService Instance = new();

    public void NewProgressionEvent(ProgressionStatus status, string progression01)
    {
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02)
    {
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03)
    {
    }

    public void NewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration)
    {
    }

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, IReadOnlyList<KeyValuePair<string, object>> customFields, bool mergeFields)
    {
    }
}

/// <summary>An attribution service that drops every event.</summary>
public sealed class NullAttributionService : IAttributionService
{
    public static readonly NullAttributionService Instance = new();

    public void TrackEvent(AttributionEvent attributionEvent)
    {
    }
}

/// <summary>An ad-mediation service that never starts and never shows an ad.</summary>
public sealed class NullAdMediationService : IAdMediationService
{
    public static readonly NullAdMediationService Instance = new();

    public event Action<ImpressionData>? ImpressionDataReady
    {
        add { }
        remove { }
    }
}
