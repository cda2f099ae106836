/*
 * Validates the options of the events command, finds the event store and prints each event as one
 * line of text or JSON. Run checks the service filter, then the limit, then the path, and opens
 * nothing until all three pass. EventReader yields the events, and FormatJson or FormatText turns
 * each into a line. Both formatters parse the stored payload again and take its fields from
 * PayloadFields, which throws JsonException for anything but an object; Run turns that into exit
 * code 1. No state is kept between calls.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tilewright.Engine;
using Tilewright.Services.StandIns;

namespace Tilewright.Services.Events;

/// <summary>
/// <c>tilewright events</c>: prints the recorded analytics and attribution events, oldest first,
/// one a line, so the payloads can be checked offline.
/// </summary>
public static class EventsCommand
{
    /// <summary>Service names accepted by the service filter.</summary>
    public static IReadOnlyList<string> ServiceNames { get; } = [GameAnalyticsStandIn.ServiceName, AttributionStandIn.ServiceName, Ads.SimulatedAdNetwork.ServiceName, SocialStandIn.ServiceName, MakerRecordStore.ServiceName];

    private static readonly JsonWriterOptions LineOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static int Run(string? dataDir, bool json, string? service, int? limit, TextWriter output, TextWriter? error = null) =>
        Run(new EventsOptions(dataDir, json, service, limit), output, error);

    /// <summary>Prints the events; returns the process exit code: 0, 1 for an unreadable store, 2 for a bad option.</summary>
    public static int Run(EventsOptions options, TextWriter output, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        // With no separate error writer, messages land among the printed events.
        error ??= output;
        // Null means no filter. The comparison is ordinal, so a name in another letter case is
        // refused.
        if (options.Service is { } s && !ServiceNames.Contains(s, StringComparer.Ordinal))
        {
            // The last name is split off to read as a list: five names give "a, b, c, d or e".
            error.WriteLine("tilewright: unknown service '" + s + "': use " + string.Join(", ", ServiceNames.Take(ServiceNames.Count - 1)) + " or " + ServiceNames[^1] + ".");
            return 2;
        }
        // A null limit does not match this pattern and passes as no limit; 0 is accepted too.
        if (options.Limit is < 0)
        {
            error.WriteLine("tilewright: --limit must be 0 or more.");
            return 2;
        }
        // Declared outside the try because the read below and its error message need it as well.
        string path;
        try
        {
            // Read-only: a missing folder has no events and is not created.
            path = DataDirectory.Locate(options.DataDir).EventsPath;
            // A missing store goes on to the reader like a regular file. Any other kind, such as a
            // directory, is thrown to the catch just below and ends with exit code 2.
            var kind = DataFile.KindOf(path);
            if (kind is not (DataFileKind.Missing or DataFileKind.Regular))
            {
                throw new DataDirectoryException("'" + path + "' is " + DataFile.Describe(kind) + " where the event store should be.");
            }
        }
        catch (DataDirectoryException e)
        {
            error.WriteLine("tilewright: " + e.Message);
            return 2;
        }
        try
        {
            // Each line is written before the next event is formatted, so a damaged payload ends
            // the run with code 1 after the lines before it are already out.
            foreach (var e in EventReader.Read(path, options.Service, options.Limit))
            {
                output.WriteLine(options.Json ? FormatJson(e) : FormatText(e));
            }
        }
        catch (Exception e) when (e is SqliteException or JsonException or InvalidDataException)
        {
            error.WriteLine("tilewright: cannot read " + path + ": " + e.Message);
            return 1;
        }
        return 0;
    }

    /// <summary>One JSON object: seq, time, service, kind, then every payload field in its order.</summary>
    public static string FormatJson(StoredEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        using var stream = new MemoryStream();
        // This inner block must close before the stream is read: disposing the writer flushes its
        // buffered bytes into the stream.
        using (var writer = new Utf8JsonWriter(stream, LineOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("seq", e.Seq);
            writer.WriteString("time", e.Time);
            writer.WriteString("service", e.Service);
            writer.WriteString("kind", e.Kind);
            using var payload = TextJson.Parse(e.PayloadJson);
            foreach (var field in PayloadFields(payload))
            {
                field.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the decode is bounded by the stream's length.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// <c>seq time service kind field=value ...</c>; pair lists as <c>field=[k=v,k=v]</c>. Values
    /// with spaces or separators are quoted as JSON strings so the line stays splittable.
    /// </summary>
    public static string FormatText(StoredEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var sb = new StringBuilder(128);
        sb.Append(e.Seq).Append(' ').Append(e.Time).Append(' ').Append(e.Service).Append(' ').Append(e.Kind);
        using var payload = TextJson.Parse(e.PayloadJson);
        foreach (var field in PayloadFields(payload))
        {
            sb.Append(' ').Append(field.Name).Append('=');
            AppendValue(sb, field.Value);
        }
        return sb.ToString();
    }

    /// <summary>The fields of a payload, which the writers always make an object; anything else is a damaged row.</summary>
    private static JsonElement.ObjectEnumerator PayloadFields(JsonDocument payload) =>
        payload.RootElement.ValueKind == JsonValueKind.Object
            ? payload.RootElement.EnumerateObject()
            : throw new JsonException("a payload is " + payload.RootElement.ValueKind.ToString() + ", not an object");

    /// <summary>
    /// Calls itself for array items, so strings inside lists follow the same quoting rule as
    /// top-level ones.
    /// </summary>
    private static void AppendValue(StringBuilder sb, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                AppendText(sb, value.GetString()!);
                break;
            case JsonValueKind.Array:
                sb.Append('[');
                bool first = true;
                foreach (var item in value.EnumerateArray())
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }
                    first = false;
                    // A two-item array inside a list is taken as a pair: [["level",3],["mode","a
                    // b"]] prints as [level=3,mode="a b"]. A flat ["a","b"] holds no inner arrays
                    // and prints as [a,b].
                    if (item.ValueKind == JsonValueKind.Array && item.GetArrayLength() == 2)
                    {
                        AppendValue(sb, item[0]);
                        sb.Append('=');
                        AppendValue(sb, item[1]);
                    }
                    else
                    {
                        AppendValue(sb, item);
                    }
                }
                sb.Append(']');
                break;
            // A nested object also lands here and is copied as its raw JSON text.
            default:
                // Numbers, booleans and null as JSON writes them (invariant).
                sb.Append(value.GetRawText());
                break;
        }
    }

    private static void AppendText(StringBuilder sb, string text)
    {
        // Empty text is quoted as "", so the value stays visible after the equals sign.
        if (text.Length > 0 && !NeedsQuotes(text))
        {
            sb.Append(text);
            return;
        }
        // JSON escaping turns a line break into \n, which keeps the event on one line.
        sb.Append(JsonSerializer.Serialize(text, QuoteOptions));
    }

    private static readonly JsonSerializerOptions QuoteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static bool NeedsQuotes(string text)
    {
        foreach (char c in text)
        {
            // These are the characters the text format itself uses to separate fields, pairs and
            // list items, plus whitespace and control characters. A backslash alone does not cause
            // quoting, so a\b prints unchanged.
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '=' or ',' or '[' or ']')
            {
                return true;
            }
        }
        return false;
    }
}
