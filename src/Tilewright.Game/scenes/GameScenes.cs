using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game;

/// <summary>
/// Puts the game's scenes in a world's build list: index 0 the loading scene (or the SDK test
/// scene of a test build), then the levels in their order. Completing the last level wraps to the
/// first; scenes registered after these (the sandbox) are outside that chain.
/// </summary>
public static class GameScenes
{
    public const string LoadingSceneName = LoadingScene.SceneName;

    /// <summary>The level files of the build, in play order.</summary>
    public static readonly IReadOnlyList<string> LevelFiles =
        ["level1.json", "level2.json", "level3.json", "level4.json", "level5.json", "level6.json", "level7.json", "level8.json"];

    /// <summary>The large level used by benchmarks; not part of the play order.</summary>
    public const string BenchLevelFile = "bench5000.json";

    /// <summary>
    /// Registers the scenes. A refused level file is logged and listed in
    /// <see cref="GameSceneSet.Errors"/>; its scene still exists and shows the reason when loaded.
    /// </summary>
    public static GameSceneSet Register(World world, ISceneSource? loadingScene = null, string? levelsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        string folder = levelsFolder ?? LevelLoader.ShippedFolder;
        int loadingIndex = world.Scenes.SceneCount;
        int chain = 1 + LevelFiles.Count;
        world.Scenes.Add(loadingScene ?? new LoadingScene(chain));
        var levels = new List<LevelScene>();
        var errors = new List<LevelLoadError>();
        int first = world.Scenes.SceneCount;
        foreach (var file in LevelFiles)
        {
            var scene = new LevelScene(Path.Combine(folder, file)) { ChainSceneCount = chain };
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
        return new GameSceneSet(loadingIndex, first, levels, errors);
    }

    /// <summary>The benchmark level from the shipped folder (or another), not registered anywhere.</summary>
    public static LevelScene BenchLevel(string? levelsFolder = null) =>
        new(Path.Combine(levelsFolder ?? LevelLoader.ShippedFolder, BenchLevelFile));
}

/// <summary>The registered scenes: where a run starts, the first level, and what was refused.</summary>
public sealed record GameSceneSet(int LoadingSceneIndex, int FirstLevelIndex, IReadOnlyList<LevelScene> Levels, IReadOnlyList<LevelLoadError> Errors)
{
    /// <summary>The scene a run opens when nothing else is asked for: the loading scene.</summary>
    public int DefaultSceneIndex => LoadingSceneIndex;
}
