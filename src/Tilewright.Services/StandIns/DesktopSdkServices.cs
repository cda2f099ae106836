using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tilewright.Services.Ads;
using Tilewright.Services.Events;

namespace Tilewright.Services.StandIns;

/// <summary>
/// The desktop set-up of the SDK's outside services for one world: the event store in the data
/// directory, the game-analytics, attribution and social stand-ins on it, the simulated ad network
/// with its ad-quality service, consent, remote configuration and the device, the
/// <see cref="SdkPlatform"/> that hands them to the components, the frame their answers arrive
/// in, and the store's commit at the end of every frame.
/// Dispose at exit, after the last frame: it commits what is left and closes the store.
/// </summary>
public sealed class DesktopSdkServices : IDisposable
{
    private readonly World _world;
    private bool _disposed;

    private DesktopSdkServices(World world, EventStore events, TimeProvider clock, string dataDirectory, AdsOptions ads, DesktopSdkOptions options)
    {
        _world = world;
        Events = events;
        Platform = SdkPlatform.Install(world, NullGameAnalyticsService.Instance, NullAttributionService.Instance, clock);
        Pump = Platform.GameObject.AddComponent<StandInPump>();
        GameAnalytics = new GameAnalyticsStandIn(events, clock, Pump);
        Attribution = new AttributionStandIn(events, clock);
        Social = new SocialStandIn(events, clock, Pump);
        Consent = new ConsentStandIn(options.Consent, dataDirectory, Pump);
        RemoteConfig = new RemoteConfigStandIn(dataDirectory, world.Log, Pump);
        Device = new DeviceBridgeStandIn(world, events.CommitFrame);
        MakerRecord = new MakerRecordStore(events, clock);
        Platform.GameAnalytics = GameAnalytics;
        Platform.Attribution = Attribution;
        Platform.Social = Social;
        Platform.Consent = Consent;
        Platform.RemoteConfig = RemoteConfig;
        Platform.Device = Device;
        Platform.MakerRecord = MakerRecord;
        Ads = new SimulatedAdNetwork(world, events, clock, ads.Settings ?? AdNetworkSettings.Default, ads.Seed, ads.PlaysOnItsOwn);
        Platform.AdMediation = Ads;
        Platform.AdQuality = Ads.AdQuality;
        world.FrameEnded += events.CommitFrame;
    }

    public EventStore Events { get; }

    public GameAnalyticsStandIn GameAnalytics { get; }

    public AttributionStandIn Attribution { get; }

    public SocialStandIn Social { get; }

    public ConsentStandIn Consent { get; }

    public RemoteConfigStandIn RemoteConfig { get; }

    public DeviceBridgeStandIn Device { get; }

    /// <summary>The maker's own record of play (money and game time per level).</summary>
    public MakerRecordStore MakerRecord { get; }

    /// <summary>The frame the stand-ins answer in.</summary>
    public StandInPump Pump { get; }

    public SimulatedAdNetwork Ads { get; }

    public SdkPlatform Platform { get; }

    /// <summary>Opens <c>events.db</c> in <paramref name="dataDirectory"/> and installs the services in <paramref name="world"/>.</summary>
    /// <param name="world">The world whose SDK components report to the services.</param>
    /// <param name="dataDirectory">Folder of <c>events.db</c>.</param>
    /// <param name="clock">Wall clock for event times; the system clock when absent.</param>
    /// <param name="ads">How the simulated ad network behaves; its defaults when absent.</param>
    /// <param name="options">How the other services behave; a region without a consent form when absent.</param>
    public static DesktopSdkServices Install(World world, string dataDirectory, TimeProvider? clock = null, AdsOptions? ads = null, DesktopSdkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var events = EventStore.OpenInDirectory(dataDirectory, world.Log);
        try
        {
            return new DesktopSdkServices(world, events, clock ?? TimeProvider.System, dataDirectory, ads ?? new AdsOptions(), options ?? new DesktopSdkOptions());
        }
        catch
        {
            events.Dispose();
            throw;
        }
    }

    /// <summary>Commits the pending events now (pause, before the process may be ended).</summary>
    public void Flush() => Events.CommitFrame();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.FrameEnded -= Events.CommitFrame;
        _world.RemoveOverlay(Ads);
        Events.Dispose();
    }
}

/// <summary>The simulated ad network's part of a run: its settings, its seed and whether anyone is at the window.</summary>
public sealed record AdsOptions
{
    public AdNetworkSettings? Settings { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Ads play out by themselves (headless and autoplay runs).</summary>
    public bool PlaysOnItsOwn { get; init; }
}
