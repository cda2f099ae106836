using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>The ad-quality service's start-up outcome: it only logs, since nothing in ads depends on it.</summary>
public sealed class AdQualitySdkCallback(ILog log) : IAdQualityInitCallback
{
    public void AdQualitySdkInitSuccess() => log.Info("TOLVANESDK AdQuality SDK initialized successfully");

    public void AdQualitySdkInitFailed(AdQualityInitError error, string message) =>
        log.Warning("TOLVANESDK AdQuality SDK initialization failed: " + error + " - " + message);
}
