using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tilewright.Services.Events;

/// <summary>
/// Builds the JSON object of one event's payload, fields in the order written, reusing one buffer.
/// Numbers are written in their shortest round-trip invariant form.
/// </summary>
internal sealed class PayloadBuilder
{
    private static readonly JsonWriterOptions Options = new()
    {
        // The store is read by people and tools, never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;

    public PayloadBuilder()
    {
        _writer = new Utf8JsonWriter(_buffer, Options);
    }

    public Utf8JsonWriter Begin()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        return _writer;
    }

    public string End()
    {
        _writer.WriteEndObject();
        _writer.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    /// <summary>A double as a JSON number; NaN and infinities, which JSON lacks, as their invariant text.</summary>
    public static void WriteNumber(Utf8JsonWriter writer, string name, double value)
    {
        writer.WritePropertyName(name);
        WriteNumberValue(writer, value);
    }

    /// <summary>Ordered pairs as <c>[[key, value], ...]</c>: keys may repeat and order matters.</summary>
    public static void WritePairs(Utf8JsonWriter writer, string name, IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        writer.WriteStartArray(name);
        for (int i = 0; i < pairs.Count; i++)
        {
            writer.WriteStartArray();
            writer.WriteStringValue(pairs[i].Key);
            writer.WriteStringValue(pairs[i].Value);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }

    /// <summary>Ordered pairs whose values are strings or numbers.</summary>
    public static void WritePairs(Utf8JsonWriter writer, string name, IReadOnlyList<KeyValuePair<string, object>> pairs)
    {
        writer.WriteStartArray(name);
        for (int i = 0; i < pairs.Count; i++)
        {
            writer.WriteStartArray();
            writer.WriteStringValue(pairs[i].Key);
            WriteValue(writer, pairs[i].Value);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                // Its own shortest form: 0.1f stays 0.1, not the widened 0.10000000149011612.
                writer.WriteNumberValue(f);
                break;
            case float f:
                WriteNumberValue(writer, f);
                break;
            case double d:
                WriteNumberValue(writer, d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void WriteNumberValue(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
