using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// A level of the build list, made from its level file. The file is read and checked once, on a
/// worker thread from the moment the scene is made, so start-up does not wait for levels it does
/// not show yet; the first use of the result (its name, building it) waits for it. A refused file
/// does not stop the game: loading the scene logs the reason and shows it on screen instead of the
/// level.
/// </summary>
public sealed class LevelScene : ISceneSource
{
    private readonly Task<LevelLoadResult>? _parse;
    private LevelLoadResult _result;
    private bool _parsed;

    public LevelScene(string path)
    {
        Path = path;
        FileName = System.IO.Path.GetFileName(path);
        _parse = Task.Run(() => LevelLoader.Load(path));
    }

    public LevelScene(string fileName, LevelLoadResult result)
    {
        FileName = fileName;
        _result = result;
        _parsed = true;
    }

    /// <summary>The level's own name; waits for the file to be read.</summary>
    public string Name => Result.Level?.Name ?? System.IO.Path.GetFileNameWithoutExtension(FileName);

    public string FileName { get; }

    /// <summary>The file the level was read from; null for a level made in memory.</summary>
    public string? Path { get; }

    /// <summary>Where the next build puts the player instead of the file's start (a reload in place), then forgotten.</summary>
    internal (System.Numerics.Vector3 At, float Facing)? StartOnce { get; set; }

    /// <summary>Takes a new reading of the file (a reload); the scene's next build uses it.</summary>
    internal void Replace(LevelLoadResult result)
    {
        _ = Result;
        _result = result;
    }

    /// <summary>True once the file has been read and checked (reading <see cref="Result"/> then never waits).</summary>
    public bool IsParsed => _parsed || _parse!.IsCompleted;

    /// <summary>The level or why it was refused; the first read waits for the worker if it is still reading.</summary>
    public LevelLoadResult Result
    {
        get
        {
            if (!_parsed)
            {
                _result = _parse!.GetAwaiter().GetResult();
                _parsed = true;
            }
            return _result;
        }
    }

    public LevelDefinition? Level => Result.Level;

    /// <summary>Scenes of the game's chain the level is part of, the loading scene included; 0 for the whole build list.</summary>
    public int ChainSceneCount { get; set; }

    public IEnumerable<float> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Result.Level is { } level)
        {
            var laid = level.At(Core.DisplayedLevel.Of(world.Prefs));
            if (StartOnce is var (at, facing))
            {
                StartOnce = null;
                laid = laid.WithStart(at, facing);
            }
            return new LevelBuilder(world, laid, ChainSceneCount).Build();
        }
        return BuildRefused(world);
    }

    private IEnumerable<float> BuildRefused(World world)
    {
        var error = Result.Error!;
        foreach (var problem in error.Problems)
        {
            world.Log.Error($"Level refused: {problem}");
        }
        int here = world.Scenes.SceneCount;
        for (int i = 0; i < world.Scenes.SceneCount; i++)
        {
            if (ReferenceEquals(world.Scenes.GetSource(i), this))
            {
                here = i;
                break;
            }
        }
        RefusedLevelView.Build(world, error, here);
        yield return 1f;
    }
}
