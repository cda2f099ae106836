
namespace Tilewright.Engine.Tests;

/// <summary>
/// A world stepped by hand. Any exception a hook or routine throws fails the test at the next
/// <see cref="Step"/>, unless the test says it expects failures.
/// </summary>
internal sealed class WorldFixture
{
    public const float Frame = 1f / 60f;

    private readonly List<string> _failures = [];

    public WorldFixture(WorldOptions? options = null)
    {
        World = new World(options ?? new WorldOptions { Log = Log });
        World.HookFailed += (c, hook, e) => _failures.Add($"{c.GetType().Name}.{hook}: {e}");
    }

    public World World { get; }

    public RecordingLog Log { get; } = new();

    public bool ExpectFailures { get; set; }

    public IReadOnlyList<string> Failures => _failures;

    public void Step(float dt = Frame, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
            if (!ExpectFailures && _failures.Count > 0)
            {
                Assert.Fail(string.Join("\n", _failures));
            }
        }
    }

    /// <summary>Adds a scene to the build list and loads it now.</summary>
    public void Load(string name, Action<World> build)
    {
        World.Scenes.Add(new DelegateScene(name, build));
        World.Scenes.LoadScene(World.Scenes.SceneCount - 1);
        Step();
    }
}

internal sealed class RecordingLog : ILog
{
    public List<(string Level, string Text)> Lines { get; } = [];

    public void Info(string message) => Lines.Add(("info", message));

    public void Warning(string message) => Lines.Add(("warning", message));

    public void Error(string message) => Lines.Add(("error", message));
}
