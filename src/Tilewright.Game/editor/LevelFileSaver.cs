using System.Text;

namespace Tilewright.Game.Editor;

public enum SaveOutcome
{
    Saved,
    /// <summary>The file on disk is not the one opened (or last saved): nothing was written; ask before overwriting.</summary>
    ChangedOnDisk,
    Failed,
}

/// <summary>
/// The file behind a document: what it held when opened or last saved, and the one way it is
/// written: the whole text to a temporary file beside it, flushed to disk, then renamed over it, so
/// the file is never half-written (an interrupted save leaves the old file whole).
/// </summary>
public sealed class LevelFileSaver
{
    private string? _known;

    /// <param name="path">The level file; it need not exist yet (a new level).</param>
    public LevelFileSaver(string path)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        _known = ReadOrNull(path);
    }

    public string Path { get; }

    /// <summary>What the file held when opened or last saved; null when there was no file.</summary>
    public string? Known => _known;

    /// <summary>Called once the temporary file is written, before it is renamed (a test stands in for a crash there).</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    /// <summary>True when the file on disk is no longer what was opened or last saved.</summary>
    public bool ChangedOnDisk() => !string.Equals(ReadOrNull(Path), _known, StringComparison.Ordinal);

    /// <summary>Writes <paramref name="text"/>; refuses when the file changed on disk unless <paramref name="overwrite"/> (the maker said so).</summary>
    public (SaveOutcome Outcome, string? Error) Save(string text, bool overwrite = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!overwrite && ChangedOnDisk())
        {
            return (SaveOutcome.ChangedOnDisk, $"{System.IO.Path.GetFileName(Path)} changed on disk since it was opened");
        }
        string full = System.IO.Path.GetFullPath(Path);
        string dir = System.IO.Path.GetDirectoryName(full) ?? ".";
        string temp = System.IO.Path.Combine(dir, "." + System.IO.Path.GetFileName(full) + ".saving-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            AfterTempWritten?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
            _known = text;
            return (SaveOutcome.Saved, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temp);
            return (SaveOutcome.Failed, $"{System.IO.Path.GetFileName(Path)}: not saved: {e.Message}");
        }
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }
            // Larger than any level: compared by size and time only would miss an edit; read it whole but bounded.
            return info.Length > LevelDocument.MaxBytes ? $"(a file of {info.Length} bytes, {info.LastWriteTimeUtc:O})" : File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"(unreadable: {e.Message})";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left beside the level; the next save writes another.
        }
    }
}
