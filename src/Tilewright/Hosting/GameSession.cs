using Tilewright.Engine;
using Tilewright.Game;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Sandbox;
using Tilewright.Game.Scenes;
using Tilewright.Services.StandIns;

namespace Tilewright.Hosting;

/// <summary>The world of one run with its scenes registered and the first scene requested.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly CountingLog _log;
    private readonly DesktopSdkServices _sdk;

    private readonly int? _levels;

    private GameSession(World world, CountingLog log, DesktopSdkServices sdk, int? levels)
    {
        World = world;
        _log = log;
        _sdk = sdk;
        _levels = levels;
    }

    public World World { get; }

    public int ErrorCount => _log.Errors;

    /// <summary>The built-in player of an --autoplay run.</summary>
    public AutoPlayer? Auto { get; private set; }

    private LevelReload? _reload;

    /// <summary>
    /// True when an autoplay run with a number of levels has completed them (without one it plays
    /// on), or the game asked the device to end it.
    /// </summary>
    public bool Finished => (Auto is not null && _levels is int n && Auto.Completed.Count >= n) || _sdk.Device.QuitRequested;

    public static GameSession Create(RunOptions options, DataDirectory data, CountingLog counting, IPreferenceStore prefs, IWorldServices? services)
    {
        ArgumentNullException.ThrowIfNull(data);
        var world = new World(new WorldOptions
        {
            Log = counting,
            Prefs = prefs,
            Seed = options.Seed,
            Audio = services?.Audio ?? new SilentAudio(),
            Haptics = services?.Haptics ?? new NoHaptics(),
            Renderer = services?.Renderer ?? new NullRenderer(),
        });
        StartupClock.Mark("world");
        var sdk = DesktopSdkServices.Install(world, data.Root, ads: new AdsOptions
        {
            Settings = options.Ads,
            Seed = options.Seed,
            PlaysOnItsOwn = options.Headless || options.Autoplay,
        }, options: new DesktopSdkOptions(ConsentOption.ModeFor(options)));
        try
        {
            StartupClock.Mark("sdk");
            var session = new GameSession(world, counting, sdk, options.Levels);
            var scenes = GameScenes.Register(world, options.SdkTest ? new SdkTestScene() : null, options.LevelsDir is { } dir ? Path.GetFullPath(dir) : null);
            if (options.WatchLevels)
            {
                session._reload = new LevelReload(world);
            }
            if (options.Autoplay)
            {
                session.Auto = AutoPlayer.Attach(world, options.Player, options.Seed);
            }
            // The engine's proving ground stays reachable with --scene Sandbox.
            StartupClock.Mark("scenes registered");
            world.Scenes.Add(new SandboxScene());
            world.Scenes.SceneLoaded += session.CollectAfterLoad;
            world.Scenes.LoadScene(ResolveScene(world, options.Scene, scenes.DefaultSceneIndex));
            return session;
        }
        catch
        {
            // An unknown --scene ends the run here: the event store must still be closed.
            sdk.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A scene load is the one moment a collection goes unnoticed (the frame is a load already): the
    /// scene just replaced is let go at once, so a long chain of levels does not pile up garbage
    /// between the collector's own, rarer, passes. Aggressive, so the memory the collector took
    /// for the scene before is given back instead of growing level by level.
    /// </summary>
    private void CollectAfterLoad(Scene scene)
    {
        // The first scene replaces none: nothing to let go, and that load is the start-up's.
        if (_firstLoadDone)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        _firstLoadDone = true;
    }

    private bool _firstLoadDone;

    public string SummarySuffix()
    {
        if (Auto is null)
        {
            return "";
        }
        string levels = Auto.Completed.Count == 0 ? "" : string.Concat(", levels: ", string.Join("; ", Auto.Completed));
        return string.Concat(", ", Auto.Summary.ToString(), levels);
    }

    /// <summary>The scene a run opens: by name or build index, else the game's default one.</summary>
    private static int ResolveScene(World world, string? requested, int defaultIndex)
    {
        if (requested is null)
        {
            return defaultIndex;
        }
        int byName = world.Scenes.IndexOf(requested);
        if (byName >= 0)
        {
            return byName;
        }
        if (int.TryParse(requested, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) && index < world.Scenes.SceneCount)
        {
            return index;
        }
        throw new UnknownSceneException(requested, world);
    }

    /// <summary>
    /// The end of a run, as a quit is on a phone: every component gets its pause hook (the play time
    /// and every store are saved), then the services write out what they queued.
    /// </summary>
    public void End()
    {
        World.SetPaused(true);
        Flush();
    }

    /// <summary>Writes out what the services queued; called on pause and before exit.</summary>
    public void Flush()
    {
        World.Prefs.Save();
        _sdk.Flush();
    }

    public void Dispose()
    {
        _reload?.Dispose();
        _sdk.Dispose();
    }
}
