/*
 * Brings up the game-analytics service by one of two paths, chosen by device. On an iPhone,
 * Initialize only asks for tracking permission; the answer comes back to OnTrackingAuthorization,
 * which picks the handler that logs it and starts the service. Elsewhere Initialize starts the
 * service directly. The answer is neither stored here nor passed to the service.
 */
using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// Starts the game-analytics service. On an iPhone the user is first asked whether the app may
/// track them; every answer leads to the start.
/// </summary>
public sealed class TolvaneSDKGameAnalyticsSDKInitializer : Component
{
    private SdkPlatform? _platform;

    /// <summary>
    /// Looked up on first use and then kept, so the permission request and the later start go
    /// through the same platform object.
    /// </summary>
    private SdkPlatform Platform => _platform ??= SdkPlatform.Of(World);

    public void Initialize()
    {
        if (Platform.Device.Platform == DevicePlatform.IPhone)
        {
            World.Log.Info("TOLVANESDK GameAnalyticsSDKInitializer RequestTrackingAuthorization");
            Platform.GameAnalytics.RequestTrackingAuthorization(OnTrackingAuthorization);
            // Without this return the service would also be started below, without waiting for the
            // answer.
            return;
        }
        World.Log.Info("TOLVANESDK GameAnalyticsSDKInitializer Initialize");
        Platform.GameAnalytics.Initialize();
    }

    public void GameAnalyticsATTListenerNotDetermined()
    {
        World.Log.Info("TOLVANESDK GameAnalyticsATTListenerNotDetermined");
        Platform.GameAnalytics.Initialize();
    }

    public void GameAnalyticsATTListenerRestricted()
    {
        World.Log.Info("TOLVANESDK GameAnalyticsATTListenerRestricted");
        Platform.GameAnalytics.Initialize();
    }

    public void GameAnalyticsATTListenerDenied()
    {
        World.Log.Info("TOLVANESDK GameAnalyticsATTListenerDenied");
        Platform.GameAnalytics.Initialize();
    }

    public void GameAnalyticsATTListenerAuthorized()
    {
        World.Log.Info("TOLVANESDK GameAnalyticsATTListenerAuthorized");
        Platform.GameAnalytics.Initialize();
    }

    private void OnTrackingAuthorization(TrackingAuthorization answer)
    {
        switch (answer)
        {
            case TrackingAuthorization.NotDetermined:
                GameAnalyticsATTListenerNotDetermined();
                break;
            case TrackingAuthorization.Restricted:
                GameAnalyticsATTListenerRestricted();
                break;
            case TrackingAuthorization.Denied:
                GameAnalyticsATTListenerDenied();
                break;
            // Takes Authorized and any value not listed above, so every answer reaches a start; an
            // unlisted one is logged as authorized.
            default:
                GameAnalyticsATTListenerAuthorized();
                break;
        }
    }
}
