using System.Runtime.CompilerServices;
using Tilewright.Engine;
using Tilewright.Game.Platform;

/// <summary>
/// Configures and starts the attribution service and forwards the revenue of every ad impression
/// to it as an ad-revenue record.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The SDK keeps its attribution initializer outside its namespace.")]
public sealed class TolvaneSDKAdjustInitializer : Component
{
    public const string AdRevenueSource = "ironsource_sdk";

    public const string AdRevenueCurrency = "USD";

    /// <summary>The app's token at the attribution service; set in the scene.</summary>
    internal string appToken = "";

    /// <summary>The app's identifier at the social network, handed to the attribution configuration; set in the scene.</summary>
    internal string facebookAppId = "";

    /// <summary>Which environment of the attribution service the app reports to; set in the scene.</summary>
    internal AttributionEnvironment environment = AttributionEnvironment.Sandbox;

    // The forwarder of each platform. The handler stays subscribed after the loading scene is
    // gone; a second start (the loading scene built again) replaces it instead of doubling every record.
    private static readonly ConditionalWeakTable<SdkPlatform, Action<ImpressionData>> Forwarders = [];

    // Kept from the start: impressions keep coming after the loading scene is gone.
    private SdkPlatform? _platform;

    public void Initialize()
    {
        if (string.IsNullOrEmpty(appToken))
        {
            World.Log.Error("Adjust App Token is not set. Please set the app token in the TolvaneAdjustInitializer component.");
            return;
        }
        _platform = SdkPlatform.Of(World);
        var config = new AttributionConfig(appToken, environment)
        {
            FbAppId = facebookAppId,
            IsCostDataInAttributionEnabled = true,
        };
        _platform.Attribution.InitSdk(config);
        if (Forwarders.TryGetValue(_platform, out var previous))
        {
            _platform.AdMediation.ImpressionDataReady -= previous;
        }
        Action<ImpressionData> forward = ImpressionDataReadyEvent;
        Forwarders.AddOrUpdate(_platform, forward);
        _platform.AdMediation.ImpressionDataReady += forward;
    }

    /// <summary>
    /// One ad-revenue record per impression that carries a revenue. A revenue that is not a finite
    /// number is dropped as well: it would poison every total the service keeps.
    /// </summary>
    public void ImpressionDataReadyEvent(ImpressionData impressionData)
    {
        ArgumentNullException.ThrowIfNull(impressionData);
        if (impressionData.Revenue is not { } revenue || !double.IsFinite(revenue) || _platform is null)
        {
            return;
        }
        var record = new AdRevenue(AdRevenueSource)
        {
            AdRevenueNetwork = impressionData.AdNetwork,
            AdRevenueUnit = impressionData.AdUnit,
            AdRevenuePlacement = impressionData.Placement,
        };
        record.SetRevenue(revenue, AdRevenueCurrency);
        try
        {
            _platform.Attribution.TrackAdRevenue(record);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Raised inside the ad service's notification: an error here would cost the
            // impression's other listeners theirs.
            World.Log.Error("TolvaneSDK Error sending Adjust ad revenue: " + e.Message);
        }
    }
}
