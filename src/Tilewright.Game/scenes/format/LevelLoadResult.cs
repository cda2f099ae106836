namespace Tilewright.Game.Scenes;

/// <summary>Why a level file was refused: every problem found, each naming the file and the field.</summary>
public sealed class LevelLoadError
{
    public LevelLoadError(string fileName, IReadOnlyList<string> problems)
    {
        FileName = fileName;
        Problems = problems;
    }

    public string FileName { get; }

    /// <summary>Each as "file: field.path: what is wrong".</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The first problem, and how many more there are.</summary>
    public string Message => Problems.Count switch
    {
        0 => $"{FileName}: refused",
        1 => Problems[0],
        _ => $"{Problems[0]} (and {Problems.Count - 1} more)",
    };

    public override string ToString() => Message;
}

/// <summary>Either a level that can be built or the reason it cannot.</summary>
public readonly record struct LevelLoadResult(LevelDefinition? Level, LevelLoadError? Error)
{
    public bool Ok => Level is not null;
}
