using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game;

/// <summary>
/// Puts the game's scenes in a world's build list: index 0 the loading scene (or the SDK test
/// scene of a test build), then the levels in the order of the levels folder's "order.txt".
/// Completing the last level wraps to the first; scenes registered after these (the sandbox) are
/// outside that chain.
/// </summary>
public static class GameScenes
{
    public const string LoadingSceneName = LoadingScene.SceneName;

    private static readonly Lazy<IReadOnlyList<string>> ShippedOrder = new(() => LevelOrder.Read(LevelLoader.ShippedFolder).Files);

    /// <summary>The level files of the shipped order, in play order.</summary>
    public static IReadOnlyList<string> LevelFiles => ShippedOrder.Value;

    /// <summary>The large level used by benchmarks; not part of the play order.</summary>
    public const string BenchLevelFile = "bench5000.json";

    /// <summary>
    /// Registers the scenes of the order. The listed files are read on worker threads, all at
    /// once, and waited for: a file that is missing or refused is named in the log (its problems as
    /// errors, then a warning that the chain goes without it), listed in
    /// <see cref="GameSceneSet.Errors"/> and left out, so the build list and the scene indices are
    /// those of the levels that load. With none left, the one scene shows why.
    /// </summary>
    public static GameSceneSet Register(World world, ISceneSource? loadingScene = null, string? levelsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        string folder = levelsFolder ?? LevelLoader.ShippedFolder;
        var (files, orderProblems) = LevelOrder.Read(folder);
        foreach (var problem in orderProblems)
        {
            world.Log.Warning($"Order of play: {problem}");
        }
        var read = files.Select(file => new LevelScene(Path.Combine(folder, file))).ToList();
        var levels = new List<LevelScene>();
        var errors = new List<LevelLoadError>();
        foreach (var scene in read)
        {
            if (scene.Result.Error is { } error)
            {
                errors.Add(error);
                foreach (var problem in error.Problems)
                {
                    world.Log.Error($"Level refused: {problem}");
                }
                world.Log.Warning($"Level file '{scene.FileName}' is left out of the order of play");
                continue;
            }
            levels.Add(scene);
        }
        if (levels.Count == 0)
        {
            var none = new LevelLoadError(LevelOrder.FileName, [.. orderProblems, .. errors.SelectMany(e => e.Problems), $"{LevelOrder.FileName}: no level of the order could be loaded"]);
            levels.Add(new LevelScene(LevelOrder.FileName, new LevelLoadResult(null, none)));
        }
        int loadingIndex = world.Scenes.SceneCount;
        int chain = 1 + levels.Count;
        world.Scenes.Add(loadingScene ?? new LoadingScene(chain));
        int first = world.Scenes.SceneCount;
        foreach (var scene in levels)
        {
            scene.ChainSceneCount = chain;
            world.Scenes.Add(scene);
        }
        return new GameSceneSet(loadingIndex, first, levels, errors);
    }

    /// <summary>The benchmark level from the shipped folder (or another), not registered anywhere.</summary>
    public static LevelScene BenchLevel(string? levelsFolder = null) =>
        new(Path.Combine(levelsFolder ?? LevelLoader.ShippedFolder, BenchLevelFile));
}

/// <summary>The registered scenes: where a run starts, the first level, and what was refused.</summary>
public sealed class GameSceneSet
{
    internal GameSceneSet(int loadingSceneIndex, int firstLevelIndex, IReadOnlyList<LevelScene> levels, IReadOnlyList<LevelLoadError> errors)
    {
        LoadingSceneIndex = loadingSceneIndex;
        FirstLevelIndex = firstLevelIndex;
        Levels = levels;
        Errors = errors;
    }

    public int LoadingSceneIndex { get; }

    public int FirstLevelIndex { get; }

    /// <summary>The levels of the chain, in play order.</summary>
    public IReadOnlyList<LevelScene> Levels { get; }

    /// <summary>The scene a run opens when nothing else is asked for: the loading scene.</summary>
    public int DefaultSceneIndex => LoadingSceneIndex;

    /// <summary>Every listed level file that was missing or refused, in the order's order.</summary>
    public IReadOnlyList<LevelLoadError> Errors { get; }
}
