using Tilewright.Engine;

namespace Tilewright.Game.Platform;

/// <summary>
/// The outside services of one running world, as the SDK components reach them. The host installs
/// it once (<see cref="Install"/>) with the real services or their desktop stand-ins; components
/// resolve it from their own world (<see cref="Of"/>) and keep the reference, so nothing static
/// stands between a component and its services.
/// </summary>
public sealed class SdkPlatform : Component
{
    public const string ObjectName = "SdkPlatform";

    public IGameAnalyticsService GameAnalytics { get; set; } = NullGameAnalyticsService.Instance;

    public IAttributionService Attribution { get; set; } = NullAttributionService.Instance;

    public IAdMediationService AdMediation { get; set; } = NullAdMediationService.Instance;

    public IAdQualityService AdQuality { get; set; } = NullAdQualityService.Instance;

    public IConsentService Consent { get; set; } = NullConsentService.Instance;

    public ISocialService Social { get; set; } = NullSocialService.Instance;

    public IDeviceBridge Device { get; set; } = NullDeviceBridge.Instance;

    public IRemoteConfigSource RemoteConfig { get; set; } = NullRemoteConfigSource.Instance;

    /// <summary>The maker's local record of play; kept by the desktop build, never sent anywhere.</summary>
    public IMakerRecord MakerRecord { get; set; } = NullMakerRecord.Instance;

    /// <summary>Wall clock of the services (event times, identifiers built from the time); UTC.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The platform the host installed last, for the single-instance components that create
    /// themselves on first use from a static accessor and so have no world of their own to start
    /// from. Everything else resolves its platform from its own world with <see cref="Of"/>.
    /// </summary>
    public static SdkPlatform? Current { get; private set; }

    /// <summary>Creates the platform object in <paramref name="world"/>; it survives scene loads.</summary>
    public static SdkPlatform Install(World world, IGameAnalyticsService gameAnalytics, IAttributionService attribution, TimeProvider? clock = null)
    {
        var platform = Create(world, gameAnalytics, attribution, clock);
        Current = platform;
        return platform;
    }

    private static SdkPlatform Create(World world, IGameAnalyticsService gameAnalytics, IAttributionService attribution, TimeProvider? clock)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject(ObjectName);
        // Survive loads first: an object made while a scene is being built is created only once it is in a loaded scene.
        world.DontDestroyOnLoad(obj);
        var platform = obj.AddComponent<SdkPlatform>();
        platform.GameAnalytics = gameAnalytics;
        platform.Attribution = attribution;
        platform.Clock = clock ?? TimeProvider.System;
        return platform;
    }

    /// <summary>
    /// The platform of <paramref name="world"/>. A world without one gets a platform whose services
    /// drop every event, with a warning, so a missing setup never stops the game.
    /// </summary>
    public static SdkPlatform Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Current is { IsDestroyed: false } current && current.World == world)
        {
            return current;
        }
        var found = world.FindObjectOfType<SdkPlatform>();
        if (found is not null)
        {
            return found;
        }
        world.Log.Warning("No SDK platform installed: analytics and attribution events are dropped.");
        // Not made current: a world the host did not set up must not become the process's SDK world.
        return Create(world, NullGameAnalyticsService.Instance, NullAttributionService.Instance, null);
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
