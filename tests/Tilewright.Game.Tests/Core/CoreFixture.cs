using System.Reflection;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

/// <summary>
/// Tests that touch process-wide switches (<see cref="Vibration"/>) run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CoreCollection
{
    public const string Name = "Core game";
}

/// <summary>
/// A world stepped by hand with an in-memory preference store and recording audio and haptics.
/// Any exception thrown inside a hook or routine fails the test at the next step.
/// </summary>
internal sealed class CoreFixture
{
    /// <summary>One frame of exactly one physics step.</summary>
    public const float Frame = 0.02f;

    private readonly List<string> _failures = [];

    public CoreFixture()
    {
        World = new World(new WorldOptions { Prefs = Prefs, Audio = Audio, Haptics = Haptics, Log = Log });
        World.HookFailed += (c, hook, e) => _failures.Add($"{c.GetType().Name}.{hook}: {e}");
        Vibration.ChangeStatus(true);
    }

    public World World { get; }

    public MemoryPreferenceStore Prefs { get; } = new();

    public MemoryLog Log { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
            ThrowIfFailed();
        }
    }

    /// <summary>Builds a scene and loads it; its objects are created (not yet started) when this returns.</summary>
    public void Load(Action<World> build)
    {
        World.Scenes.Add(new DelegateScene("Scene" + World.Scenes.SceneCount, build));
        World.Scenes.LoadScene(World.Scenes.SceneCount - 1);
        World.Step(0f);
        ThrowIfFailed();
    }

    /// <summary>Delivers a trigger notification the way the physics step does.</summary>
    public void Trigger(Component target, TriggerPhase phase, Collider other)
    {
        DeliverTrigger(target, phase, other);
        ThrowIfFailed();
    }

    /// <summary>Calls the trigger hook of <paramref name="target"/> for <paramref name="phase"/>.</summary>
    internal static void DeliverTrigger(Component target, TriggerPhase phase, Collider other)
    {
        string name = "OnTrigger" + phase;
        var method = target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no {name}.");
        method.Invoke(target, [other]);
    }

    private void ThrowIfFailed()
    {
        if (_failures.Count > 0)
        {
            Assert.Fail(string.Join("\n", _failures));
        }
    }
}

internal sealed class RecordingAudio : IAudio
{
    public List<SoundId> Played { get; } = [];

    public void PlayOneShot(SoundId sound, float volume = 1f) => Played.Add(sound);

    /// <summary>The music calls in order: "play Theme volume", "volume v", "stop".</summary>
    public List<string> Music { get; } = [];

    public void PlayMusic(MusicTheme theme, float volume) => Music.Add(FormattableString.Invariant($"play {theme} {volume:0.###}"));

    public void SetMusicVolume(float volume) => Music.Add(FormattableString.Invariant($"volume {volume:0.###}"));

    public void StopMusic() => Music.Add("stop");
}

internal sealed class RecordingHaptics : IHaptics
{
    public int Taps { get; private set; }

    public void Tap(HapticStrength strength)
    {
        Assert.Equal(HapticStrength.Light, strength);
        Taps++;
    }
}
