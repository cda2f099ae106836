using System.Globalization;
using System.Text;
using System.Text.Json;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Hosting;

/// <summary>
/// The window's size, position and full-screen state between runs, kept as a small JSON file in
/// the data directory. The file is outside input: read only when it is a regular file of at most
/// <see cref="MaxBytes"/>, every field range-checked, and a record that puts the window off every
/// monitor is not used. Problems are warnings; the window then opens as if there were no record.
/// </summary>
internal static class WindowRecord
{
    public const string FileName = "window.json";
    public const int MaxBytes = 1024;
    public const int MaxSide = 16384;

    /// <summary>At least this much of the window must lie on one monitor to reach its title bar.</summary>
    public const int MinVisible = 64;

    /// <summary>Reads the record; null when there is none (no warning) or it cannot be used (<paramref name="problem"/> says why).</summary>
    public static WindowPlacement? Read(string path, out string? problem)
    {
        var read = DataFile.ReadBounded(path, MaxBytes);
        if (read.IsMissing)
        {
            problem = null;
            return null;
        }
        if (read.Bytes is null)
        {
            problem = read.Problem;
            return null;
        }
        return Parse(read.Bytes, out problem);
    }

    public static WindowPlacement? Parse(ReadOnlySpan<byte> json, out string? problem)
    {
        // The record as this game writes it is read without the JSON reader, whose first use
        // costs the start-up milliseconds before the window can be asked for; anything else
        // (another spacing, a value out of range, damage) goes through the full reader below.
        if (ParseOwnFormat(json) is { } own)
        {
            problem = null;
            return own;
        }
        return ParseJson(json, out problem);
    }

    /// <summary>Any JSON object of the record's fields, with the reason when it cannot be used.</summary>
    internal static WindowPlacement? ParseJson(ReadOnlySpan<byte> json, out string? problem)
    {
        try
        {
            // A byte-order mark (an editor's "UTF-8 with BOM") is no damage.
            using var doc = TextJson.Parse((json.StartsWith("\uFEFF"u8) ? json[3..] : json).ToArray(), new JsonDocumentOptions { MaxDepth = 2 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }
            if (!Int(root, "x", -MaxSide, MaxSide, out int x, out problem)
                || !Int(root, "y", -MaxSide, MaxSide, out int y, out problem)
                || !Int(root, "width", RaylibWindow.MinWidth, MaxSide, out int w, out problem)
                || !Int(root, "height", RaylibWindow.MinHeight, MaxSide, out int h, out problem))
            {
                return null;
            }
            if (!root.TryGetProperty("fullscreen", out var fs) || fs.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = "\"fullscreen\" is missing or not true/false";
                return null;
            }
            problem = null;
            return new WindowPlacement(x, y, w, h, fs.GetBoolean());
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            return null;
        }
    }

    public static string Format(WindowPlacement p) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"x\":{p.X},\"y\":{p.Y},\"width\":{p.Width},\"height\":{p.Height},\"fullscreen\":{(p.Fullscreen ? "true" : "false")}}}\n");

    /// <summary>
    /// Writes the record through a temporary file and a rename, so a crash leaves the old record or
    /// the new one, and whatever stood at the path (a pipe, a link) is replaced, never written into.
    /// </summary>
    public static bool Write(string path, WindowPlacement placement, out string? problem)
    {
        string temp = path + ".tmp";
        try
        {
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(Format(placement)));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next write starts by deleting it again.
            }
            return false;
        }
    }

    /// <summary>True when the window's rectangle shows at least <see cref="MinVisible"/> pixels each way on one monitor, and fits on it.</summary>
    public static bool IsOnScreen(WindowPlacement p, IReadOnlyList<MonitorArea> monitors)
    {
        foreach (var m in monitors)
        {
            long left = Math.Max(p.X, m.X);
            long top = Math.Max(p.Y, m.Y);
            long right = Math.Min((long)p.X + p.Width, (long)m.X + m.Width);
            long bottom = Math.Min((long)p.Y + p.Height, (long)m.Y + m.Height);
            bool visible = right - left >= MinVisible && bottom - top >= MinVisible && p.Y >= m.Y;
            if (visible && p.Width <= m.Width && p.Height <= m.Height)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Exactly what <see cref="Format"/> writes, every value in range; null for anything else.</summary>
    internal static WindowPlacement? ParseOwnFormat(ReadOnlySpan<byte> json)
    {
        json = json.TrimEnd("\n"u8);
        if (!Field(ref json, "{\"x\":"u8, -MaxSide, MaxSide, out int x)
            || !Field(ref json, ",\"y\":"u8, -MaxSide, MaxSide, out int y)
            || !Field(ref json, ",\"width\":"u8, RaylibWindow.MinWidth, MaxSide, out int w)
            || !Field(ref json, ",\"height\":"u8, RaylibWindow.MinHeight, MaxSide, out int h))
        {
            return null;
        }
        bool? fullscreen = json.SequenceEqual(",\"fullscreen\":true}"u8) ? true : json.SequenceEqual(",\"fullscreen\":false}"u8) ? false : null;
        return fullscreen is { } fs ? new WindowPlacement(x, y, w, h, fs) : null;
    }

    private static bool Field(ref ReadOnlySpan<byte> json, ReadOnlySpan<byte> name, int min, int max, out int value)
    {
        value = 0;
        if (!json.StartsWith(name))
        {
            return false;
        }
        json = json[name.Length..];
        int end = json.IndexOfAny(",}"u8);
        // JSON's own number shape only: no '+', no leading zero.
        int digits = end > 0 && json[0] == (byte)'-' ? 1 : 0;
        if (end <= digits || json[0] == (byte)'+' || (json[digits] == (byte)'0' && end > digits + 1) || !int.TryParse(json[..end], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            return false;
        }
        json = json[end..];
        return true;
    }

    private static bool Int(JsonElement root, string name, int min, int max, out int value, out string? problem)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out value))
        {
            problem = $"\"{name}\" is missing or not a whole number";
            return false;
        }
        if (value < min || value > max)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"\"{name}\" is {value}, outside {min}..{max}");
            return false;
        }
        problem = null;
        return true;
    }
}
