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
        ["level1.json", "level2.json", "level3.json", "level4.json", "level5.json", "level6.json", "level7.json", "level8.json",
        "level9.json", "level10.json", "level11.json", "level12.json"];

    /// <summary>The large level used by benchmarks; not part of the play order.</summary>
    public const string BenchLevelFile = "bench5000.json";

    /// <summary>
    /// Registers the scenes; the level files are read on worker threads meanwhile. A refused level
    /// file is logged (at the end of the first frame after it was read, or when
    /// <see cref="GameSceneSet.Errors"/> is read) and listed there; its scene still exists and shows
    /// the reason when loaded.
    /// </summary>
    public static GameSceneSet Register(World world, ISceneSource? loadingScene = null, string? levelsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        string folder = levelsFolder ?? LevelLoader.ShippedFolder;
        int loadingIndex = world.Scenes.SceneCount;
        int chain = 1 + LevelFiles.Count;
        world.Scenes.Add(loadingScene ?? new LoadingScene(chain));
        var levels = new List<LevelScene>();
        int first = world.Scenes.SceneCount;
        foreach (var file in LevelFiles)
        {
            var scene = new LevelScene(Path.Combine(folder, file)) { ChainSceneCount = chain };
            levels.Add(scene);
            world.Scenes.Add(scene);
        }
        return new GameSceneSet(world, loadingIndex, first, levels);
    }

    /// <summary>The benchmark level from the shipped folder (or another), not registered anywhere.</summary>
    public static LevelScene BenchLevel(string? levelsFolder = null) =>
        new(Path.Combine(levelsFolder ?? LevelLoader.ShippedFolder, BenchLevelFile));
}

/// <summary>The registered scenes: where a run starts, the first level, and what was refused.</summary>
public sealed class GameSceneSet
{
    private readonly World _world;
    private readonly List<LevelLoadError> _errors = [];
    private int _reported;

    internal GameSceneSet(World world, int loadingSceneIndex, int firstLevelIndex, IReadOnlyList<LevelScene> levels)
    {
        _world = world;
        LoadingSceneIndex = loadingSceneIndex;
        FirstLevelIndex = firstLevelIndex;
        Levels = levels;
        world.FrameEnded += ReportRead;
    }

    public int LoadingSceneIndex { get; }

    public int FirstLevelIndex { get; }

    public IReadOnlyList<LevelScene> Levels { get; }

    /// <summary>The scene a run opens when nothing else is asked for: the loading scene.</summary>
    public int DefaultSceneIndex => LoadingSceneIndex;

    /// <summary>Every refused level file, in play order; waits for the files still being read.</summary>
    public IReadOnlyList<LevelLoadError> Errors
    {
        get
        {
            Report(wait: true);
            return _errors;
        }
    }

    private void ReportRead() => Report(wait: false);

    /// <summary>Logs the refusals of the files read so far, in play order, each once, on the world's own thread.</summary>
    private void Report(bool wait)
    {
        while (_reported < Levels.Count && (wait || Levels[_reported].IsParsed))
        {
            var level = Levels[_reported++];
            LevelLoadResult result;
            try
            {
                result = level.Result;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reading never throws for bad content; anything else is logged once here and
                // again by the scene's build when it is loaded.
                _world.Log.Error($"Level file '{level.FileName}' could not be read: {e.GetType().Name}: {e.Message}");
                continue;
            }
            if (result.Error is { } error)
            {
                _errors.Add(error);
                foreach (var problem in error.Problems)
                {
                    _world.Log.Error($"Level refused: {problem}");
                }
            }
        }
        if (_reported == Levels.Count)
        {
            _world.FrameEnded -= ReportRead;
        }
    }
}
