using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>The world of one run with its scenes registered and the first scene requested.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly CountingLog _log;

    private GameSession(World world, CountingLog log)
    {
        World = world;
        _log = log;
    }

    public World World { get; }

    public int ErrorCount => _log.Errors;

    /// <summary>True when an autoplay run has nothing left to do.</summary>
    public bool Finished => false;

    public static GameSession Create(RunOptions options, DataDirectory data, ILog log, IPreferenceStore prefs, IWorldServices? services)
    {
        ArgumentNullException.ThrowIfNull(data);
        var counting = new CountingLog(log);
        var world = new World(new WorldOptions
        {
            Log = counting,
            Prefs = prefs,
            Seed = options.Seed,
            Audio = services?.Audio ?? new SilentAudio(),
            Haptics = services?.Haptics ?? new NoHaptics(),
            Renderer = services?.Renderer ?? new NullRenderer(),
        });
        var session = new GameSession(world, counting);
        world.Scenes.Add(new DelegateScene("Empty", _ => { }));
        world.Scenes.LoadScene(0);
        return session;
    }

    public string SummarySuffix() => "";

    public void Dispose()
    {
    }
}
