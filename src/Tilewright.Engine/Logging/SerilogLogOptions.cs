namespace Tilewright.Engine;

/// <summary>Where <see cref="SerilogLog"/> writes and how much.</summary>
public sealed class SerilogLogOptions
{
    public const long DefaultFileSizeLimitBytes = 10L * 1024 * 1024;
    public const int DefaultRetainedFileCount = 5;
    public const string FileName = "tilewright.log";

    /// <summary>Folder of the log files (usually <see cref="DataDirectory.LogsDirectory"/>); null writes no file.</summary>
    public string? LogDirectory { get; init; }

    /// <summary>Lowest level shown on the console; null turns the console off. Headless runs use Warning.</summary>
    public LogLevel? ConsoleLevel { get; init; } = LogLevel.Info;

    /// <summary>Lowest level written to the file.</summary>
    public LogLevel FileLevel { get; init; } = LogLevel.Info;

    /// <summary>A file that reaches this size is closed and a new one started.</summary>
    public long FileSizeLimitBytes { get; init; } = DefaultFileSizeLimitBytes;

    /// <summary>How many files are kept, the current one included; older ones are deleted.</summary>
    public int RetainedFileCount { get; init; } = DefaultRetainedFileCount;

    /// <summary>Writes the console lines here instead of the process console (tests, embedding).</summary>
    public TextWriter? ConsoleWriter { get; init; }
}
