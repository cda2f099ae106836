using System.Diagnostics;
using Tilewright.Engine;
using Tilewright.Game;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;

namespace Tilewright.Bench;

/// <summary>
/// A level played by the built-in player, one frame at a time, with the player's own work timed
/// apart from the game's step: the game's figures are the world step alone.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly Stopwatch _sw = new();
    private readonly SqlitePreferenceStore? _store;
    private readonly BenchDirectory? _dir;

    private LevelPlay(World world, SqlitePreferenceStore? store, BenchDirectory? dir)
    {
        World = world;
        _store = store;
        _dir = dir;
        Player = AutoPlayer.Attach(world);
    }

    public World World { get; }

    public AutoPlayer Player { get; }

    /// <summary>Milliseconds of the last frame's world step, and of the player's decision before it.</summary>
    public double StepMs { get; private set; }

    public double PlayerMs { get; private set; }

    /// <summary>Bytes the last world step allocated on this thread (the player's decision not counted).</summary>
    public long StepBytes { get; private set; }

    /// <summary>The exit of the level being played completed it: the next frame belongs to loading.</summary>
    public bool LevelDone => Exit is { IsFinish: true } || Player.IsFinished;

    public NextLevelManager? Exit { get; private set; }

    /// <summary>
    /// The game from its loading scene to the first level, saving into a real SQLite store in a
    /// scratch folder as the game does, or into memory for a warm-up.
    /// </summary>
    public static LevelPlay FirstLevel(bool realStore, IRenderer? renderer = null)
    {
        var dir = realStore ? new BenchDirectory("level") : null;
        var store = dir is null ? null : new SqlitePreferenceStore(Path.Combine(dir.Path, "prefs.db"));
        var world = new World(new WorldOptions { Seed = 1, Prefs = store is null ? new MemoryPreferenceStore() : store, Renderer = renderer ?? new NullRenderer() });
        var scenes = GameScenes.Register(world);
        world.Scenes.LoadScene(scenes.DefaultSceneIndex);
        var play = new LevelPlay(world, store, dir);
        // Through the loading scene and the level's start steps.
        for (int i = 0; i < 300; i++)
        {
            play.Step();
        }
        play.Exit = world.FindObjectOfType<LevelLayout>()?.exitManager;
        return play;
    }

    /// <summary>A level made from <paramref name="scene"/> alone, in memory.</summary>
    public static LevelPlay Of(LevelScene scene)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Add(scene);
        world.Scenes.LoadScene(0);
        var play = new LevelPlay(world, null, null);
        play.Step();
        play.Exit = world.FindObjectOfType<LevelLayout>()?.exitManager;
        return play;
    }

    public void Step()
    {
        World.Input.BeginFrame();
        _sw.Restart();
        Player.BeforeFrame();
        PlayerMs = _sw.Elapsed.TotalMilliseconds;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _sw.Restart();
        World.Step(Frame);
        StepMs = _sw.Elapsed.TotalMilliseconds;
        StepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Plays throwaway copies of the first level for <paramref name="wall"/> of wall time, so the
    /// runtime has compiled the level's code fully whether the group runs alone or in the suite.
    /// <paramref name="afterStep"/> runs after every step (a group that draws warms its drawing too).
    /// </summary>
    public static void WarmUp(TimeSpan wall, Action<World>? afterStep = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < wall)
        {
            using var play = FirstLevel(realStore: true);
            while (!play.LevelDone && clock.Elapsed < wall)
            {
                play.Step();
                afterStep?.Invoke(play.World);
            }
        }
    }

    public void Dispose()
    {
        _store?.Dispose();
        _dir?.Dispose();
    }
}
