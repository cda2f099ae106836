using System.Text.Json;
using System.Text.Json.Nodes;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Editor;

/// <summary>
/// A level file open in the editor: its JSON tree (field order as in the file), the comments kept,
/// and what the loader makes of the tree now (the level, or every problem).
/// </summary>
public sealed class LevelDocument
{
    /// <summary>A level file larger than this is not opened (the shipped ones are a few KB).</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false, MaxDepth = 32 };

    private LevelDocument(string path, JsonObject root, LevelComments comments)
    {
        Path = path;
        FileName = System.IO.Path.GetFileName(path);
        Root = root;
        Comments = comments;
        Check();
    }

    public string Path { get; }

    public string FileName { get; }

    public JsonObject Root { get; private set; }

    public LevelComments Comments { get; }

    /// <summary>The level as the loader reads the tree now; null while it has problems.</summary>
    public LevelDefinition? Level { get; private set; }

    /// <summary>Every problem the loader finds in the tree now ("file: field.path: what is wrong").</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>The file's text as saved: the kept comments and the tree in the writer's format.</summary>
    public string Text => LevelJsonWriter.Write(Root, Comments);

    /// <summary>Opens a level file, or a new level from the template when there is no file yet.</summary>
    public static (LevelDocument? Document, string? Error) Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = System.IO.Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                var stem = new string(System.IO.Path.GetFileNameWithoutExtension(path).Where(char.IsAsciiLetterOrDigit).ToArray());
                var (fresh, error) = FromText(path, LevelTemplate.Text);
                if (fresh is not null && stem.Length > 0)
                {
                    fresh.Root["name"] = stem;
                    fresh.Check();
                }
                return (fresh, error);
            }
            if (info.Length > MaxBytes)
            {
                return (null, $"{name}: the file is {info.Length} bytes; a level file is at most {MaxBytes}");
            }
            if (LevelLoader.ReadText(path, (int)MaxBytes, out string? problem) is not { } text)
            {
                return (null, $"{name}: cannot read the file: {problem}");
            }
            return FromText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"{name}: cannot read the file: {e.Message}");
        }
    }

    /// <summary>Reads <paramref name="text"/> as a level's tree; null and why when it is not a JSON object.</summary>
    public static (LevelDocument? Document, string? Error) FromText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string name = System.IO.Path.GetFileName(path);
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: Reading);
        }
        catch (JsonException e)
        {
            return (null, $"{name}: not valid JSON: {e.Message}");
        }
        if (node is not JsonObject root)
        {
            return (null, $"{name}: (root): expected an object");
        }
        return (new LevelDocument(path, root, LevelComments.Read(text)), null);
    }

    /// <summary>Replaces the tree (undo, redo) and checks it.</summary>
    internal void Restore(string json)
    {
        Root = (JsonObject)JsonNode.Parse(json, documentOptions: Reading)!;
        Check();
    }

    /// <summary>Runs the loader over the tree as it would be saved.</summary>
    public void Check()
    {
        var result = LevelLoader.Parse(FileName, Text);
        Level = result.Level;
        Problems = result.Error?.Problems ?? [];
    }

    /// <summary>
    /// What the view can draw while the tree has problems: the level without the items the
    /// problems name (when the loader then takes it); null when even that is refused.
    /// </summary>
    public LevelDefinition? BestEffortLevel()
    {
        if (Level is not null)
        {
            return Level;
        }
        var tree = (JsonObject)Root.DeepClone();
        var problems = Problems;
        // A few rounds: leaving an item out can bring a problem of its own (a list too short).
        for (int round = 0; round < 3 && problems.Count > 0; round++)
        {
            var named = problems.Select(ItemOfProblem).Where(i => i is { Kind.Removable: true }).Select(i => i!.Value).Distinct()
                .OrderByDescending(i => i.Index).ToList();
            if (named.Count == 0)
            {
                return null;
            }
            foreach (var item in named)
            {
                if (item.Index >= 0 && ItemKinds.At(tree, item.List) is JsonArray list && item.Index < list.Count)
                {
                    list.RemoveAt(item.Index);
                }
                else if (item.Index < 0)
                {
                    int dot = item.List.LastIndexOf('.');
                    (dot < 0 ? tree : ItemKinds.At(tree, item.List[..dot]) as JsonObject)?.Remove(item.List[(dot + 1)..]);
                }
            }
            var result = LevelLoader.Parse(FileName, tree.ToJsonString());
            if (result.Level is { } level)
            {
                return level;
            }
            problems = result.Error!.Problems;
        }
        return null;
    }

    /// <summary>The problems that name <paramref name="item"/> or a field of it.</summary>
    public IEnumerable<string> ProblemsOf(ItemRef item)
    {
        string prefix = FileName + ": " + item.Path;
        foreach (var p in Problems)
        {
            if (item.List == ItemKinds.Level ? ItemOfProblem(p) is null : p.StartsWith(prefix, StringComparison.Ordinal) && p.Length > prefix.Length && p[prefix.Length] is '.' or ':' or '[')
            {
                yield return p;
            }
        }
    }

    /// <summary>The item a problem names; null when it names the level itself (or a field of no item).</summary>
    public ItemRef? ItemOfProblem(string problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        string head = FileName + ": ";
        if (!problem.StartsWith(head, StringComparison.Ordinal))
        {
            return null;
        }
        string rest = problem[head.Length..];
        foreach (var item in ItemKinds.Enumerate(Root))
        {
            if (item.List == ItemKinds.Level)
            {
                continue;
            }
            string path = item.Path;
            if (rest.StartsWith(path, StringComparison.Ordinal) && rest.Length > path.Length && rest[path.Length] is '.' or ':' or '[')
            {
                // "puzzle.pieces[1]" is an item of its own; "puzzle.pieces" alone is the level's.
                if (item.Index < 0 || rest[path.Length] != '[')
                {
                    return item;
                }
            }
        }
        return null;
    }
}
