namespace Tilewright.Game.Platform;

/// <summary>
/// What the SDK asks of the device itself: its kind, the advertising identifier, the installed
/// packages, the network and ending the app. Failures on the device side arrive as
/// <see cref="DeviceBridgeException"/>.
/// </summary>
public interface IDeviceBridge
{
    /// <summary>The kind of device the game runs on.</summary>
    DevicePlatform Platform { get; }

    /// <summary>Whether the device has an advertising-identifier service to ask at all.</summary>
    bool HasAdvertisingIdService { get; }

    /// <summary>Asks the device's advertising-identifier service; blocks until it answers. Null when it has none.</summary>
    string? QueryAdvertisingId();

    /// <summary>The package names of the installed apps, in the device's order.</summary>
    IReadOnlyList<string> GetInstalledPackages();

    /// <summary>Whether and how the network can be reached now.</summary>
    NetworkReachability Reachability { get; }

    /// <summary>Ends the app and removes it from the list of recent apps.</summary>
    void FinishAndRemoveTask();
}

/// <summary>The kinds of device the SDK tells apart.</summary>
public enum DevicePlatform
{
    Desktop,
    Android,
    IPhone,
}

/// <summary>How the network can be reached.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>A failure reported by the device side of the bridge.</summary>
public sealed class DeviceBridgeException(string message) : Exception(message);
