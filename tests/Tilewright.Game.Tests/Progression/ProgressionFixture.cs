using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// A world stepped by hand, as <see cref="CoreFixture"/>, that also keeps its log and can be
/// "relaunched": a new world over the same preference store. Any exception thrown inside a hook
/// or routine fails the test at the next step.
/// </summary>
internal sealed class ProgressionFixture
{
    public const float Frame = 0.02f;

    private readonly List<string> _failures = [];

    public ProgressionFixture(MemoryPreferenceStore? prefs = null, int seed = 1)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = new World(new WorldOptions { Prefs = Prefs, Audio = Audio, Haptics = Haptics, Log = Log, Seed = seed });
        World.HookFailed += (c, hook, e) => _failures.Add($"{c.GetType().Name}.{hook}: {e}");
        Vibration.ChangeStatus(true);
    }

    public World World { get; }

    public MemoryPreferenceStore Prefs { get; }

    public MemoryLog Log { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    /// <summary>A new world over the same store, as a later launch of the game.</summary>
    public ProgressionFixture Relaunch() => new(Prefs);

    public IEnumerable<string> Warnings =>
        Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>Builds a scene, loads it and runs its first frame (start steps).</summary>
    public void Load(Action<World> build)
    {
        World.Scenes.Add(new DelegateScene("Scene" + World.Scenes.SceneCount, build));
        World.Scenes.LoadScene(World.Scenes.SceneCount - 1);
        World.Step(0f);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
            ThrowIfFailed();
        }
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Delivers a trigger notification the way the physics step does.</summary>
    public void Trigger(Component target, TriggerPhase phase, Collider other)
    {
        CoreFixture.DeliverTrigger(target, phase, other);
        ThrowIfFailed();
    }

    public void ThrowIfFailed()
    {
        if (_failures.Count > 0)
        {
            Assert.Fail(string.Join("\n", _failures));
        }
    }
}
