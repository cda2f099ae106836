using Tilewright.Engine;

namespace Tolvane.SDK;

/// <summary>The liveness rule of the SDK's single-instance components.</summary>
internal static class SingleInstance
{
    /// <summary>True while <paramref name="registered"/> exists and its object is not on its way out.</summary>
    public static bool IsLive(Component? registered) =>
        registered is { IsDestroyed: false } && !registered.GameObject.IsDestroying;

    /// <summary>True when another live instance is registered in the world of <paramref name="self"/>: <paramref name="self"/> is a duplicate.</summary>
    public static bool IsDuplicate(Component? registered, Component self) =>
        registered is not null && registered != self && IsLive(registered) && registered.World == self.World;

    /// <summary>
    /// The creation step of a single-instance component: a duplicate destroys its own object and
    /// answers false; otherwise <paramref name="self"/> is registered and survives scene loads.
    /// </summary>
    public static bool Claim<T>(ref T? registered, T self) where T : Component
    {
        if (IsDuplicate(registered, self))
        {
            self.World.Destroy(self.GameObject);
            return false;
        }
        registered = self;
        self.World.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
