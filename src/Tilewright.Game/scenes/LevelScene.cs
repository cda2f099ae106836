using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// A level of the build list, made from its level file. The file is read once, when the scene is
/// made; a refused file does not stop the game: loading the scene logs the reason and shows it on
/// screen instead of the level.
/// </summary>
public sealed class LevelScene : ISceneSource
{
    public LevelScene(string path)
        : this(Path.GetFileName(path), LevelLoader.Load(path))
    {
    }

    public LevelScene(string fileName, LevelLoadResult result)
    {
        FileName = fileName;
        Result = result;
        Name = result.Level?.Name ?? Path.GetFileNameWithoutExtension(fileName);
    }

    public string Name { get; }

    public string FileName { get; }

    public LevelLoadResult Result { get; }

    public LevelDefinition? Level => Result.Level;

    /// <summary>Scenes of the game's chain the level is part of, the loading scene included; 0 for the whole build list.</summary>
    public int ChainSceneCount { get; init; }

    public IEnumerable<float> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Result.Level is { } level)
        {
            return new LevelBuilder(world, level, ChainSceneCount).Build();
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
        RefusedLevelView.Build(world, error);
        yield return 1f;
    }
}
