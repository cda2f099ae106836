namespace Tilewright.Game.Platform;

/// <summary>
/// The outside ad-mediation service. Every notification arrives on the main thread in a later
/// frame than the call that caused it, never inside that call.
/// </summary>
public interface IAdMediationService
{
    /// <summary>Raised once per shown ad that the service has impression data for.</summary>
    event Action<ImpressionData>? ImpressionDataReady;
}
