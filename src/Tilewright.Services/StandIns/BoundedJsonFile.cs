using System.Globalization;
using System.Text.Json;

namespace Tilewright.Services.StandIns;

/// <summary>
/// A small JSON file of the data directory, read as outside input: its size is bounded before
/// anything is read, and a missing file is no error.
/// </summary>
internal static class BoundedJsonFile
{
    /// <summary>
    /// The parsed file, or null: missing (<paramref name="problem"/> null), too big, or unreadable
    /// (<paramref name="problem"/> says why). The caller disposes the document.
    /// </summary>
    public static JsonDocument? Read(string path, int maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > maxBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"it is {stream.Length} bytes, more than {maxBytes}");
                return null;
            }
            return JsonDocument.Parse(stream, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
    }
}
