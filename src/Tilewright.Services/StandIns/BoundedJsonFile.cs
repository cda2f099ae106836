using System.Text.Json;
using Tilewright.Engine;

namespace Tilewright.Services.StandIns;

/// <summary>
/// A small JSON file of the data directory, read as outside input through <see cref="DataFile"/>:
/// a regular file only, at most so many bytes read; a missing file is no error.
/// </summary>
internal static class BoundedJsonFile
{
    /// <summary>
    /// The parsed file, or null: missing (<paramref name="problem"/> null), or not usable
    /// (<paramref name="problem"/> says why). The caller disposes the document.
    /// </summary>
    public static JsonDocument? Read(string path, int maxBytes, out string? problem)
    {
        var read = DataFile.ReadBounded(path, maxBytes);
        problem = read.Problem;
        if (read.Bytes is not { } bytes)
        {
            return null;
        }
        try
        {
            return TextJson.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            problem = bytes.Length == 0 ? "it is empty" : "it is not valid JSON: " + e.Message;
            return null;
        }
    }
}
