namespace Tilewright.Game.Platform;

/// <summary>The outside ad-quality service: started once with the app key and the user id.</summary>
public interface IAdQualityService
{
    /// <summary>Starts the service; the outcome arrives later through the configuration's callback.</summary>
    void Initialize(string appKey, AdQualityConfig config);
}

/// <summary>Start-up settings of the ad-quality service.</summary>
public sealed class AdQualityConfig
{
    public string UserId { get; set; } = "";

    public IAdQualityInitCallback? InitCallback { get; set; }
}

/// <summary>The ad-quality service's start-up outcome.</summary>
public interface IAdQualityInitCallback
{
    void AdQualitySdkInitSuccess();

    void AdQualitySdkInitFailed(AdQualityInitError error, string message);
}

/// <summary>Why the ad-quality service did not start.</summary>
public enum AdQualityInitError
{
    Exception,
    NoConnection,
    AlreadyInitialized,
    IllegalAppKey,
    IllegalUserId,
}
