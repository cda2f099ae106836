using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>Writes the package names of the apps installed on the device to the log when it starts.</summary>
public sealed class AppListFetcher : Component
{
    protected override void Start() => GetInstalledApps();

    /// <summary>Logs every installed package in the device's order; a failure of the device reaches the caller.</summary>
    public void GetInstalledApps()
    {
        World.Log.Info("[AppListFetcher] Getting installed apps...");
        var packages = SdkPlatform.Of(World).Device.GetInstalledPackages();
        for (int i = 0; i < packages.Count; i++)
        {
            World.Log.Info("[AppListFetcher] Installed Package: " + packages[i]);
        }
    }
}
