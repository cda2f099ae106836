using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tilewright.Game.Editor;

/// <summary>
/// Writes a level the way the shipped files are written, so a saved file reads and diffs like a
/// hand-written one: two-space indent, one field of the level a line, one item of a list a line
/// (each item on its one line), and objects and vectors inline ("[x, y, z]"). Comment lines
/// that stood before a field of the level are written before it again; the file's leading comment
/// comes first.
/// </summary>
public static class LevelJsonWriter
{
    public static string Write(JsonObject root, LevelComments comments)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(comments);
        var sb = new StringBuilder();
        foreach (var line in comments.BeforeRoot)
        {
            sb.Append(line).Append('\n');
        }
        sb.Append("{\n");
        int i = 0;
        foreach (var (key, value) in root)
        {
            if (comments.BeforeField.TryGetValue(key, out var lines))
            {
                foreach (var line in lines)
                {
                    sb.Append("  ").Append(line).Append('\n');
                }
            }
            sb.Append("  ").Append(Quote(key)).Append(": ");
            Value(sb, value, 1);
            sb.Append(++i < root.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void Value(StringBuilder sb, JsonNode? node, int depth)
    {
        // Lists of items one item a line, and what holds such a list; every item and the rest on one line.
        bool holdsItems = node is JsonArray a ? a.Any(c => c is JsonObject) : node is JsonObject o && o.Any(p => p.Value is JsonArray l && l.Any(c => c is JsonObject));
        if (!holdsItems)
        {
            sb.Append(Inline(node));
            return;
        }
        string pad = new(' ', (depth + 1) * 2);
        string close = new(' ', depth * 2);
        if (node is JsonArray array)
        {
            sb.Append("[\n");
            for (int i = 0; i < array.Count; i++)
            {
                sb.Append(pad);
                Value(sb, array[i], depth + 1);
                sb.Append(i + 1 < array.Count ? ",\n" : "\n");
            }
            sb.Append(close).Append(']');
            return;
        }
        var obj = (JsonObject)node!;
        sb.Append("{\n");
        int k = 0;
        foreach (var (key, value) in obj)
        {
            sb.Append(pad).Append(Quote(key)).Append(": ");
            Value(sb, value, depth + 1);
            sb.Append(++k < obj.Count ? ",\n" : "\n");
        }
        sb.Append(close).Append('}');
    }

    /// <summary>The value on one line: "{ "a": 1, "b": [1, 2] }".</summary>
    public static string Inline(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return "null";
            case JsonArray array:
                return "[" + string.Join(", ", array.Select(Inline)) + "]";
            case JsonObject obj:
                return obj.Count == 0 ? "{}" : "{ " + string.Join(", ", obj.Select(p => Quote(p.Key) + ": " + Inline(p.Value))) + " }";
            default:
                return Scalar((JsonValue)node);
        }
    }

    private static string Scalar(JsonValue value)
    {
        var element = value.GetValueKind();
        if (element == JsonValueKind.Number && value.TryGetValue<double>(out double d))
        {
            return Number(d);
        }
        return value.ToJsonString(Plain);
    }

    /// <summary>A number as the files write it: up to three decimals, no exponent, "-0" as "0".</summary>
    public static string Number(double d)
    {
        double r = Math.Round(d, 3, MidpointRounding.AwayFromZero);
        if (r == 0)
        {
            r = 0;
        }
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static readonly JsonSerializerOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Quote(string s) => JsonValue.Create(s).ToJsonString(Plain);
}

/// <summary>The comment lines of a level file that the editor keeps: those before the level and those before each of its fields.</summary>
public sealed class LevelComments
{
    public List<string> BeforeRoot { get; } = [];

    public Dictionary<string, List<string>> BeforeField { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The comment lines of <paramref name="text"/> outside the level and at its top (inside the first
    /// brace, between fields); comments deeper in are not kept.
    /// </summary>
    public static LevelComments Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var comments = new LevelComments();
        var pending = new List<string>();
        int depth = 0;
        bool inString = false;
        bool expectKey = true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\')
                {
                    i++;
                }
                else if (c == '"')
                {
                    inString = false;
                }
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                int end = text.IndexOf('\n', i);
                string line = text[i..(end < 0 ? text.Length : end)].TrimEnd('\r', ' ', '\t');
                if (depth == 0)
                {
                    comments.BeforeRoot.Add(line);
                }
                else if (depth == 1)
                {
                    pending.Add(line);
                }
                i = end < 0 ? text.Length : end;
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? text.Length : end + 1;
                continue;
            }
            switch (c)
            {
                case '{' or '[':
                    depth++;
                    expectKey = c == '{';
                    break;
                case '}' or ']':
                    depth--;
                    break;
                case ',' when depth == 1:
                    expectKey = true;
                    break;
                case '"':
                    if (depth == 1 && expectKey)
                    {
                        int close = KeyEnd(text, i);
                        string key = JsonNode.Parse(text[i..(close + 1)])?.GetValue<string>() ?? "";
                        if (pending.Count > 0)
                        {
                            comments.BeforeField[key] = [.. pending];
                            pending.Clear();
                        }
                        expectKey = false;
                        i = close;
                    }
                    else
                    {
                        inString = true;
                    }
                    break;
            }
        }
        return comments;
    }

    private static int KeyEnd(string text, int open)
    {
        for (int j = open + 1; j < text.Length; j++)
        {
            if (text[j] == '\\')
            {
                j++;
            }
            else if (text[j] == '"')
            {
                return j;
            }
        }
        return text.Length - 1;
    }
}
