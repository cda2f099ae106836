using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tilewright.Services.StandIns;

/// <summary>
/// The device as a desktop is: no advertising identifier, no list of installed apps (a listing
/// of the user's software would end up in the log, so none is gathered), a network taken as
/// reachable (the game uses none) and "finish the task" as a clean exit of the game with every
/// save committed.
/// </summary>
public sealed class DeviceBridgeStandIn(World world, Action flush) : IDeviceBridge
{
    public DevicePlatform Platform => DevicePlatform.Desktop;

    public bool HasAdvertisingIdService => false;

    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Set once the game was asked to end; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public string? QueryAdvertisingId() => throw new DeviceBridgeException("a desktop has no advertising identifier");

    public IReadOnlyList<string> GetInstalledPackages() => [];

    public void FinishAndRemoveTask()
    {
        world.Prefs.Save();
        flush();
        QuitRequested = true;
    }
}
