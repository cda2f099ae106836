namespace Tilewright.Game.Scenes;

/// <summary>
/// The order of play, read from "order.txt" in the levels folder: one level file name a line,
/// blank lines and "//" comments skipped. A line that does not name a plain ".json" file of the
/// folder is a problem of its own; the lines that do are the order.
/// </summary>
public static class LevelOrder
{
    public const string FileName = "order.txt";

    /// <summary>More entries than this is not an order of play; the rest is not read.</summary>
    public const int MaxEntries = 1000;

    /// <summary>A longer file is not an order of play.</summary>
    public const long MaxBytes = 256 * 1024;

    /// <summary>The listed files in order, and the lines that could not be used ("order.txt: line 3: ...").</summary>
    public static (List<string> Files, List<string> Problems) Read(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (LevelLoader.ReadText(path, (int)MaxBytes, out string? problem) is not { } text)
        {
            return ([], [$"{FileName}: cannot read the file: {problem}"]);
        }
        return Parse(text);
    }

    public static (List<string> Files, List<string> Problems) Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var files = new List<string>();
        var problems = new List<string>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }
            if (files.Count == MaxEntries)
            {
                problems.Add($"{FileName}: line {i + 1}: more than {MaxEntries} levels; the rest is not read");
                break;
            }
            if (line.IndexOfAny(['/', '\\', ':']) >= 0 || line.StartsWith('.') || !line.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                problems.Add($"{FileName}: line {i + 1}: '{Shorten(line)}' is not a level file of this folder (a name ending in .json, no folders)");
                continue;
            }
            files.Add(line);
        }
        if (files.Count == 0 && problems.Count == 0)
        {
            problems.Add($"{FileName}: lists no level file");
        }
        return (files, problems);
    }

    private static string Shorten(string line) => line.Length <= 60 ? line : line[..60] + "...";
}
