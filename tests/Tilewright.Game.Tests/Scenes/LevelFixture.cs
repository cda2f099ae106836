using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>
/// A headless world with the game's scenes registered, stepped at 60 frames a second. Any exception
/// a hook or routine throws fails the test at the next step; an error logged fails it too unless
/// the test expects errors. Disposing destroys the objects that survive loads (the SDK's), so their
/// single-instance statics are clear for the next test.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<string> _failures = [];

    public LevelFixture(MemoryPreferenceStore? prefs = null, int seed = 1, IAudio? audio = null, IHaptics? haptics = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = new World(new WorldOptions { Prefs = Prefs, Log = Log, Seed = seed, Audio = audio ?? new SilentAudio(), Haptics = haptics ?? new NoHaptics() });
        World.HookFailed += (c, hook, e) => _failures.Add($"{c.GetType().Name}.{hook}: {e}");
        Scenes = GameScenes.Register(World);
    }

    public World World { get; }

    public MemoryPreferenceStore Prefs { get; }

    public ErrorLog Log { get; } = new();

    public GameSceneSet Scenes { get; }

    public bool ExpectErrors { get; set; }

    public LevelLayout Layout => World.FindObjectOfType<LevelLayout>() ?? throw new InvalidOperationException("No level is loaded.");

    /// <summary>Loads a scene now and runs its first frame (start steps).</summary>
    public void Load(int index)
    {
        World.Scenes.LoadScene(index);
        World.Step(0f);
        Step();
    }

    /// <summary>Adds a scene to the build list and loads it.</summary>
    public void Load(ISceneSource scene)
    {
        World.Scenes.Add(scene);
        Load(World.Scenes.SceneCount - 1);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
            ThrowIfFailed();
        }
    }

    public void Dispose()
    {
        foreach (var root in World.Scenes.Persistent.Roots.ToArray())
        {
            World.Destroy(root);
        }
        World.Step(0f);
    }

    public void ThrowIfFailed()
    {
        if (_failures.Count > 0)
        {
            Assert.Fail(string.Join("\n", _failures));
        }
        if (!ExpectErrors && Log.Errors.Count > 0)
        {
            Assert.Fail(string.Join("\n", Log.Errors));
        }
    }
}

internal sealed class ErrorLog : ILog
{
    public List<string> Errors { get; } = [];

    public void Info(string message)
    {
    }

    public void Warning(string message)
    {
    }

    public void Error(string message) => Errors.Add(message);
}
