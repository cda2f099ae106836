using System.Buffers.Text;
using System.Text;
using System.Text.Json;

namespace Tilewright.Report;

/// <summary>
/// The top-level members of one JSON object, read without building a document: names and
/// values (strings unescaped) kept in one buffer that is reused for every payload. The whole text
/// is checked as JSON (nested values too, up to a depth of 8); a string that is no text (an
/// escaped lone surrogate) makes the payload unreadable.
/// </summary>
internal sealed class FlatJson
{
    private const int MaxMembers = 32;

    private readonly byte[] _bytes = new byte[EventRows.MaxPayloadChars];
    private readonly Member[] _members = new Member[MaxMembers];
    private int _count;

    private readonly record struct Member(int NameStart, int NameLength, JsonTokenType Type, int ValueStart, int ValueLength);

    /// <summary>Reads <paramref name="json"/>; false when it is not one well-formed JSON object of text.</summary>
    public bool Parse(ReadOnlySpan<byte> json)
    {
        _count = 0;
        int used = 0;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 8 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                int nameStart = used;
                used += Copy(ref reader, used);
                int nameLength = used - nameStart;
                reader.Read();
                var type = reader.TokenType;
                int valueStart = used;
                if (type is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    reader.Skip();
                }
                else
                {
                    used += Copy(ref reader, used);
                }
                // A payload of this game has a handful of members; past the bound they are checked, not kept.
                if (_count < MaxMembers)
                {
                    _members[_count++] = new Member(nameStart, nameLength, type, valueStart, used - valueStart);
                }
            }
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    // A name or scalar value into the buffer, unescaped; the unescaped text is never longer than the payload.
    private int Copy(ref Utf8JsonReader reader, int at)
    {
        if (reader.ValueIsEscaped)
        {
            return reader.CopyString(_bytes.AsSpan(at));
        }
        reader.ValueSpan.CopyTo(_bytes.AsSpan(at));
        return reader.ValueSpan.Length;
    }

    /// <summary>The last member of that name (as a document's lookup finds it); false when there is none.</summary>
    private bool Find(ReadOnlySpan<byte> name, out Member member)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var m = _members[i];
            if (_bytes.AsSpan(m.NameStart, m.NameLength).SequenceEqual(name))
            {
                member = m;
                return true;
            }
        }
        member = default;
        return false;
    }

    private ReadOnlySpan<byte> Value(Member m) => _bytes.AsSpan(m.ValueStart, m.ValueLength);

    public bool Has(ReadOnlySpan<byte> name) => Find(name, out _);

    /// <summary>A string member as text; null when it is missing or no string.</summary>
    public string? Text(ReadOnlySpan<byte> name) =>
        Find(name, out var m) && m.Type == JsonTokenType.String ? Encoding.UTF8.GetString(Value(m)) : null;

    /// <summary>A string member equal to <paramref name="value"/>.</summary>
    public bool Is(ReadOnlySpan<byte> name, ReadOnlySpan<byte> value) =>
        Find(name, out var m) && m.Type == JsonTokenType.String && Value(m).SequenceEqual(value);

    /// <summary>A string member's bytes; empty when it is missing or no string (<paramref name="found"/> tells).</summary>
    public ReadOnlySpan<byte> Utf8(ReadOnlySpan<byte> name, out bool found)
    {
        found = Find(name, out var m) && m.Type == JsonTokenType.String;
        return found ? Value(m) : default;
    }

    public bool IsTrue(ReadOnlySpan<byte> name) => Find(name, out var m) && m.Type == JsonTokenType.True;

    /// <summary>A true or false member; null when it is missing or neither.</summary>
    public bool? Bool(ReadOnlySpan<byte> name) =>
        Find(name, out var m) && m.Type is JsonTokenType.True or JsonTokenType.False ? m.Type == JsonTokenType.True : null;

    /// <summary>A number member that is a whole 32-bit number as written (no fraction, no exponent).</summary>
    public bool TryInt32(ReadOnlySpan<byte> name, out int value)
    {
        value = 0;
        return Find(name, out var m) && m.Type == JsonTokenType.Number && Utf8Parser.TryParse(Value(m), out value, out int used) && used == m.ValueLength;
    }

    public bool TryInt64(ReadOnlySpan<byte> name, out long value)
    {
        value = 0;
        return Find(name, out var m) && m.Type == JsonTokenType.Number && Utf8Parser.TryParse(Value(m), out value, out int used) && used == m.ValueLength;
    }

    public bool TryDouble(ReadOnlySpan<byte> name, out double value)
    {
        value = 0;
        return Find(name, out var m) && m.Type == JsonTokenType.Number && Utf8Parser.TryParse(Value(m), out value, out int used) && used == m.ValueLength;
    }
}
