using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;

namespace Tilewright.Game;

/// <summary>
/// Puts the game's scenes in a world's build list: index 0 the loading scene, then the levels in
/// their order. Until the real loading scene exists a stand-in at index 0 goes straight on to the
/// first level.
/// </summary>
public static class GameScenes
{
    public const string LoadingSceneName = "Loading";

    /// <summary>The level files of the build, in play order.</summary>
    public static readonly IReadOnlyList<string> LevelFiles = ["level1.json"];

    /// <summary>The large level used by benchmarks; not part of the play order.</summary>
    public const string BenchLevelFile = "bench5000.json";

    /// <summary>
    /// Registers the scenes and points the vibration switch at the world's haptics. A refused level
    /// file is logged and listed in <see cref="GameSceneSet.Errors"/>; its scene still exists and
    /// shows the reason when loaded.
    /// </summary>
    public static GameSceneSet Register(World world, ISceneSource? loadingScene = null, string? levelsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        Vibration.Haptics = world.Haptics;
        string folder = levelsFolder ?? LevelLoader.ShippedFolder;
        world.Scenes.Add(loadingScene ?? new DelegateScene(LoadingSceneName, static w => w.CreateObject("Boot").AddComponent<BootToFirstLevel>()));
        var levels = new List<LevelScene>();
        var errors = new List<LevelLoadError>();
        int first = world.Scenes.SceneCount;
        foreach (var file in LevelFiles)
        {
            var scene = new LevelScene(Path.Combine(folder, file));
            if (scene.Result.Error is { } error)
            {
                errors.Add(error);
                foreach (var problem in error.Problems)
                {
                    world.Log.Error($"Level refused: {problem}");
                }
            }
            levels.Add(scene);
            world.Scenes.Add(scene);
        }
        return new GameSceneSet(first, levels, errors);
    }

    /// <summary>The benchmark level from the shipped folder (or another), not registered anywhere.</summary>
    public static LevelScene BenchLevel(string? levelsFolder = null) =>
        new(Path.Combine(levelsFolder ?? LevelLoader.ShippedFolder, BenchLevelFile));
}

/// <summary>The registered scenes: which to open first and what was refused.</summary>
public sealed record GameSceneSet(int FirstLevelIndex, IReadOnlyList<LevelScene> Levels, IReadOnlyList<LevelLoadError> Errors)
{
    /// <summary>The scene a run opens when nothing else is asked for: the first level, for now.</summary>
    public int DefaultSceneIndex => FirstLevelIndex;
}

/// <summary>The stand-in loading scene's only behaviour: go on to the first level at once.</summary>
internal sealed class BootToFirstLevel : Component
{
    protected override void Start()
    {
        if (World.Scenes.SceneCount > 1)
        {
            World.Scenes.LoadScene(1);
        }
    }
}
