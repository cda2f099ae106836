/*
 * Sets how level JSON becomes the model: a source-generated context carries the strict options,
 * and two converters read vectors from plain arrays. Both converters delegate to
 * VectorReader.Read, which fills a stack buffer whose length sets how many numbers are required. A
 * malformed vector raises a JsonException whose text starts with Marker, and LevelLoader searches
 * for that marker to recover the message.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tilewright.Game.Scenes;

/// <summary>Strict reading of level files: unknown and duplicate fields are refused, nulls are refused where a value is needed.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = false,
    Converters = [typeof(Vector3ArrayConverter), typeof(Vector2ArrayConverter)])]
[JsonSerializable(typeof(LevelDefinition))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}

/// <summary>A vector written as [x, y, z].</summary>
internal sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public const string Expected = "expected [x, y, z]: a list of 3 numbers";

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        VectorReader.Read(ref reader, v, Expected);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>A vector written as [x, y].</summary>
internal sealed class Vector2ArrayConverter : JsonConverter<Vector2>
{
    public const string Expected = "expected [x, y]: a list of 2 numbers";

    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        VectorReader.Read(ref reader, v, Expected);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

internal static class VectorReader
{
    /// <summary>Marks messages of our own converters, so the loader passes them on as they are.</summary>
    public const string Marker = "level-vector: ";

    /// <summary>
    /// Starts on the StartArray token and returns on its EndArray, which is where the serializer
    /// requires a converter to leave the reader.
    /// </summary>
    public static void Read(ref Utf8JsonReader reader, scoped Span<float> into, string expected)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException(Marker + expected);
        }
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The order of the tests matters: TryGetSingle throws on a token that is not a number,
            // and the length test keeps the write below inside the span. IsFinite refuses numbers
            // too large for a float, such as 1e39.
            if (reader.TokenType != JsonTokenType.Number || n >= into.Length || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
            {
                throw new JsonException(Marker + expected);
            }
            into[n++] = value;
        }
        // Catches short lists: [1, 2] read for a Vector3 leaves n at 2 against a length of 3.
        if (n != into.Length)
        {
            throw new JsonException(Marker + expected);
        }
    }
}
