using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Reads a level file and checks it. A file that is not valid JSON, has an unknown or missing
/// field, a value of the wrong type or out of range, or names a kind that does not exist, is
/// refused with a message that names the file and the field ("level1.json: floor.groups[2].rows:
/// must be at least 1"). Nothing here throws for bad content.
/// </summary>
public static class LevelLoader
{
    /// <summary>Folder of the shipped level files, next to the game's assembly.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>A larger file is no level: the biggest a level may lay is a few hundred kilobytes.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public static LevelLoadResult Load(string path)
    {
        string fileName = Path.GetFileName(path);
        if (ReadText(path, MaxBytes, out string? problem) is not { } json)
        {
            return Refuse(fileName, $"{fileName}: cannot read the file: {problem}");
        }
        return Parse(fileName, json);
    }

    /// <summary>
    /// The text of a file of the levels folder (a level or the order of play), or null with why
    /// not: a folder given with --levels-dir is outside input, and a named pipe or a device there
    /// would hold the start-up for good.
    /// </summary>
    internal static string? ReadText(string path, int maxBytes, out string? problem)
    {
        DataFileRead read;
        try
        {
            read = DataFile.ReadBounded(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        if (read.Bytes is not { } bytes)
        {
            problem = read.IsMissing ? "it does not exist" : read.Problem;
            return null;
        }
        problem = null;
        var span = bytes.AsSpan();
        // An editor's "UTF-8 with BOM" is no damage.
        return System.Text.Encoding.UTF8.GetString(span.StartsWith("\uFEFF"u8) ? span[3..] : span);
    }

    /// <summary>Reads level text; <paramref name="fileName"/> is only used in messages.</summary>
    public static LevelLoadResult Parse(string fileName, string json)
    {
        LevelDefinition? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelDefinition);
        }
        catch (JsonException e)
        {
            return Refuse(fileName, Describe(fileName, e));
        }
        if (level is null)
        {
            return Refuse(fileName, $"{fileName}: (root): expected an object, found null");
        }
        // Validation needs a complete object, so it runs only after deserialization succeeds; a
        // file with a JSON error gets no range checks until that error is gone.
        var problems = LevelValidator.Validate(fileName, level);
        return problems.Count > 0 ? new LevelLoadResult(null, new LevelLoadError(fileName, problems)) : new LevelLoadResult(level, null);
    }

    private static LevelLoadResult Refuse(string fileName, string problem) =>
        new(null, new LevelLoadError(fileName, [problem]));

    private static string Describe(string fileName, JsonException e)
    {
        string path = FieldPath(e.Path);
        string message = e.Message;
        string where = path.Length == 0 ? "(root)" : path;
        // JsonReaderException is internal to System.Text.Json, so it can only be recognised by its
        // type name. It marks broken syntax, as opposed to well-formed JSON that does not fit the
        // model.
        if (e.InnerException?.GetType().Name == "JsonReaderException")
        {
            string reason = e.InnerException.Message;
            // The reader's message ends with its own position text, cut here because the position
            // is printed separately below.
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                reason = reason[..cut];
            }
            // Both positions count from zero, hence the + 1. The column counts UTF-8 bytes, so it
            // runs ahead of the visible column after non-ASCII characters.
            return $"{fileName}: {where}: not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason}";
        }
        int marker = message.IndexOf(VectorReader.Marker, StringComparison.Ordinal);
        if (marker >= 0)
        {
            string own = message[(marker + VectorReader.Marker.Length)..];
            // Drops any path text appended to the converter's message, since the field is already
            // named in front.
            int end = own.IndexOf(" Path:", StringComparison.Ordinal);
            return $"{fileName}: {where}: {(end >= 0 ? own[..end] : own)}";
        }
        // This test and those below match the serializer's English wording. If that wording
        // changes, the message falls through to the type-based text at the end: less exact, but
        // still a refusal.
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            return $"{fileName}: {where}: unknown field";
        }
        if (message.StartsWith("Duplicate property", StringComparison.Ordinal))
        {
            return $"{fileName}: {where}: the field appears twice";
        }
        if (message.Contains("missing required properties", StringComparison.Ordinal))
        {
            var names = QuotedNames(message);
            // The path here is that of the object lacking the fields, so each name gets it as a
            // prefix: "floor.groups[0]" without rows and cols reads "floor.groups[0].rows,
            // floor.groups[0].cols".
            string prefix = path.Length == 0 ? "" : path + ".";
            return names.Count == 0
                ? $"{fileName}: {where}: a required field is missing"
                : $"{fileName}: {prefix}{string.Join(", " + prefix, names)}: missing (required)";
        }
        if (message.Contains("null", StringComparison.OrdinalIgnoreCase) && message.Contains("allow", StringComparison.Ordinal))
        {
            return $"{fileName}: {where}: must not be null";
        }
        var target = ResolveType(e.Path);
        return target is null
            ? $"{fileName}: {where}: invalid value"
            : $"{fileName}: {where}: expected {Expected(target)}";
    }

    /// <summary>"$.floor.groups[2].rows" reads "floor.groups[2].rows".</summary>
    private static string FieldPath(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$")
        {
            return "";
        }
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    private static List<string> QuotedNames(string message)
    {
        var names = new List<string>();
        // The search starts after "including:" because the type name earlier in the message is
        // quoted too and would be taken for a field.
        int at = message.IndexOf("including:", StringComparison.Ordinal);
        if (at < 0)
        {
            return names;
        }
        // Quotes are taken in pairs, i opening and j closing; an unpaired last quote ends the
        // scan.
        for (int i = message.IndexOf('\'', at); i >= 0;)
        {
            int j = message.IndexOf('\'', i + 1);
            if (j < 0)
            {
                break;
            }
            names.Add(message[(i + 1)..j]);
            i = message.IndexOf('\'', j + 1);
        }
        return names;
    }

    /// <summary>The model type a JSON path leads to, following the strict reader's own metadata.</summary>
    private static Type? ResolveType(string? jsonPath)
    {
        // "$.floor.groups[2].rows" goes from LevelDefinition to FloorDef, to the list, to
        // PieceGroupDef and ends at int. An empty path stays at LevelDefinition.
        Type? type = typeof(LevelDefinition);
        foreach (var raw in FieldPath(jsonPath).Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            string segment = raw;
            int bracket = segment.IndexOf('[', StringComparison.Ordinal);
            int indexes = 0;
            if (bracket >= 0)
            {
                // Only the number of brackets counts, one list level each; the index inside is
                // ignored because all elements share a type.
                indexes = segment.Count(c => c == '[');
                segment = segment[..bracket];
            }
            if (segment.Length > 0)
            {
                type = PropertyType(type, segment);
            }
            for (int k = 0; k < indexes && type is not null; k++)
            {
                type = ElementType(type);
            }
            if (type is null)
            {
                return null;
            }
        }
        return type;
    }

    private static Type? PropertyType(Type? owner, string jsonName)
    {
        // Gives null for a type that the context does not know or that is not read as an object
        // with properties, such as a list or a vector with its own converter.
        if (owner is null || LevelJsonContext.Default.GetTypeInfo(owner) is not { Kind: JsonTypeInfoKind.Object } info)
        {
            return null;
        }
        foreach (var p in info.Properties)
        {
            // Metadata names already have the camel-case policy applied, so they compare exactly
            // with path segments.
            if (p.Name == jsonName)
            {
                return p.PropertyType;
            }
        }
        return null;
    }

    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    /// <summary>
    /// Vectors need their own arms: without them they would be described as objects, though files
    /// write them as lists.
    /// </summary>
    private static string Expected(Type type) => type switch
    {
        _ when type == typeof(int) => "a whole number",
        _ when type == typeof(float) || type == typeof(double) => "a number",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(string) => "a text in quotes",
        _ when type == typeof(Vector3) => "[x, y, z]: a list of 3 numbers",
        _ when type == typeof(Vector2) => "[x, y]: a list of 2 numbers",
        _ when ElementType(type) is not null => "a list [...]",
        _ => "an object {...}",
    };
}
