using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>The device's advertising identifier.</summary>
public static class Utils
{
    /// <summary>
    /// The advertising identifier of the device <paramref name="world"/> runs on, or null when it
    /// cannot be read. A device without an advertising-identifier service (a desktop) has none
    /// and is not asked: that is no error.
    /// </summary>
    public static string? GetAdvertisingID(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var device = SdkPlatform.Of(world).Device;
        return device.HasAdvertisingIdService ? GetAndroidAdID(device, world.Log) : null;
    }

    private static string? GetAndroidAdID(IDeviceBridge device, ILog log)
    {
        try
        {
            var id = device.QueryAdvertisingId() ?? throw new DeviceBridgeException("the advertising-identifier service returned no identifier");
            return new string(id);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error("TOLVANESDK Failed to retrieve Android advertising ID: " + e.Message);
            return null;
        }
    }
}
