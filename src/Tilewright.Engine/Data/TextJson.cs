using System.Text.Json;

namespace Tilewright.Engine;

/// <summary>
/// Parses JSON that came from outside (a file of the data directory, a stored payload) into a
/// document whose every string and name is text: an escape such as <c>"\ud800"</c> (half of a
/// surrogate pair) is valid JSON, but reading it as a string throws. Such a document counts as
/// damaged here, with a <see cref="JsonException"/> like any other broken JSON.
/// </summary>
public static class TextJson
{
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default) =>
        Checked(JsonDocument.Parse(utf8, options));

    public static JsonDocument Parse(string json, JsonDocumentOptions options = default) =>
        Checked(JsonDocument.Parse(json, options));

    private static JsonDocument Checked(JsonDocument document)
    {
        try
        {
            Check(document.RootElement);
            return document;
        }
        catch (InvalidOperationException)
        {
            document.Dispose();
            throw new JsonException("it holds a string that is not text (an unpaired surrogate escape such as \\ud800)");
        }
    }

    // Depth is bounded by the parse's own maximum depth.
    private static void Check(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Check(item);
                }
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    Check(property.Value);
                }
                break;
        }
    }
}
